using System.Globalization;
using Driftwood.Engine;

namespace Driftwood.Game.Shell;

/// <summary>
/// The outfits of the skin shop (assets/Data/Skins.json) and their states in the store: 0 not owned, 1 owned,
/// 2 worn. One skin is worn at a time; skin 0 is worn from the first start.
/// </summary>
public sealed class Skins
{
    public const string Path = "Data/Skins";
    public const string ItemKey = "KeldaItemSkin";
    public const string CurrentKey = "CurrentKeldaSkinNum";
    public const int NotOwned = 0, Owned = 1, InUse = 2;

    public List<Skin> skins = new();

    public sealed class Skin
    {
        public int id;
        public string name = "";
        public string name_CN = "";
        public int price;
        public Color shirt = Color.White;
        public Color shorts = Color.White;
        /// <summary>The gift-pack key that gives this skin away, if any.</summary>
        public string? pack;
    }

    private static Prefs Store => Prefs.Current ?? throw new InvalidOperationException("the preference store is not open");

    public static Skins Load(Resources resources) => resources.LoadJson<Skins>(Path) ?? new Skins();

    public static string Key(int id) => ItemKey + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A skin's state; a skin the gift pack handed over counts as owned until it is worn.</summary>
    public int State(Skin skin)
    {
        int stored = Store.GetInt(Key(skin.id), NotOwned);
        if (stored == NotOwned && skin.pack is { } key && Store.GetInt(key, 0) == 1) return Owned;
        return stored;
    }

    /// <summary>Skin 0 is worn when nothing was ever chosen.</summary>
    public void EnsureDefault()
    {
        if (skins.Count == 0 || Store.GetInt(Key(skins[0].id), NotOwned) != NotOwned) return;
        Store.SetInt(Key(skins[0].id), InUse);
        Store.SetInt(CurrentKey, skins[0].id);
        Store.Save();
    }

    /// <summary>Buys a skin with shell coins. False, changing nothing, when the coins do not reach its price.</summary>
    public bool Buy(int id)
    {
        if (Find(id) is not { } skin || State(skin) != NotOwned) return false;
        var shell = BrawnManager.Instance;
        if (shell.Coins < skin.price) return false;
        shell.DelCoins(skin.price);
        Store.SetInt(Key(id), Owned);
        Store.Save();
        return true;
    }

    /// <summary>Wears an owned skin; the one worn before stays owned.</summary>
    public bool Use(int id)
    {
        if (Find(id) is not { } skin || State(skin) == NotOwned) return false;
        foreach (var s in skins)
            if (Store.GetInt(Key(s.id), NotOwned) == InUse) Store.SetInt(Key(s.id), Owned);
        Store.SetInt(Key(id), InUse);
        Store.SetInt(CurrentKey, id);
        Store.Save();
        return true;
    }

    public Skin? Find(int id) => skins.FirstOrDefault(s => s.id == id);

    /// <summary>The skin worn now: the stored choice when it is a known, owned skin, else the first.</summary>
    public Skin? Current()
    {
        if (skins.Count == 0) return null;
        var chosen = Find(Store.GetInt(CurrentKey, skins[0].id));
        return chosen is not null && State(chosen) == InUse ? chosen : skins[0];
    }
}
