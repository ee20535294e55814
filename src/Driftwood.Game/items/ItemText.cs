using Driftwood.Game.Localisation;

namespace Driftwood.Game.Items;

/// <summary>How an item is named to the player: in the display language, with what is left of a thing that wears.</summary>
public static class ItemText
{
    public static string Name(int id)
    {
        if (id < 1 || id > IOCollection.Count) return "";
        var t = IOCollection.GetInfo(id);
        return Translator.Translate(LanguageManager.IsChinese && t.io_name_CN.Length > 0 ? t.io_name_CN : t.io_name);
    }

    /// <summary>"Stone Axe  73 %" for a worn tool, the bare name for everything else.</summary>
    public static string Describe(IORef item)
    {
        var name = Name(item.id);
        if (name.Length == 0) return "";
        var info = IOCollection.GetInfo(item.id).equipable_info;
        if (IOCollection.GetInfo(item.id).is_equipable && info.has_durability && float.IsFinite(item.value) && info.max_durability > 0)
            return $"{name}  {MathF.Round(100f * item.value / info.max_durability):0} %";
        return name;
    }
}
