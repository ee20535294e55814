using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Creatures;

/// <summary>
/// The creature kinds of an assets folder (assets/Enemies/*.json), checked, ordered by kind and registered as
/// templates under "Enemies/{Name}". Read once per process; later games reuse what was read.
/// </summary>
public static class CreatureContent
{
    public const string Folder = "Enemies";

    private static readonly Dictionary<string, CreatureTemplate[]> Loaded = new(StringComparer.Ordinal);

    /// <summary>Registers every kind in <paramref name="ctx"/> and returns their templates, kind 1 first.</summary>
    public static Template[] Register(EngineContext ctx, string? assetsRoot = null)
    {
        var root = assetsRoot ?? ctx.Resources.AssetsRoot
                   ?? throw new ContentException(Folder, "no assets folder was found for the creatures");
        var kinds = Shared(Path.Combine(root, Folder));
        foreach (var kind in kinds) ctx.Resources.Register(kind.ResourcePath, kind.Template);
        return kinds.Select(k => k.Template).ToArray();
    }

    /// <summary>The kinds of <paramref name="folder"/>, read once per process.</summary>
    public static CreatureTemplate[] Shared(string folder)
    {
        var full = Path.GetFullPath(folder);
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(full, out var kinds)) Loaded[full] = kinds = Load(full);
            return kinds;
        }
    }

    /// <summary>Reads and checks the folder afresh; a bad file throws <see cref="ContentException"/> naming it and its faults.</summary>
    public static CreatureTemplate[] Load(string folder, Func<int, bool>? itemExists = null)
    {
        if (!Directory.Exists(folder)) throw new ContentException(folder, "the creature folder does not exist");
        itemExists ??= ItemChecker(folder);
        var files = Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var read = new List<(string file, CreatureDefinition d)>();
        foreach (var file in files)
        {
            var d = Json.Deserialize<CreatureDefinition>(ContentFile.ReadText(file), file);
            var problems = CreatureChecks.Own(d, Path.GetFileNameWithoutExtension(file), itemExists);
            if (problems.Count > 0) throw new ContentException(file, string.Join("; ", problems));
            read.Add((file, d));
        }
        read.Sort((a, b) => a.d.ID.CompareTo(b.d.ID));
        for (int i = 0; i < read.Count; i++)
            if (read[i].d.ID != i + 1)
                throw new ContentException(read[i].file, $"kinds must be numbered 1..{read.Count} without gaps; this one is {read[i].d.ID}");
        return read.Select(r => new CreatureTemplate(r.d)).ToArray();
    }

    /// <summary>Loot is checked against the item catalogue beside the creatures, when there is one.</summary>
    private static Func<int, bool>? ItemChecker(string folder)
    {
        var items = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(folder))!, ItemContent.ItemsFolder);
        if (!File.Exists(ItemCatalogue.FileOf(items, 1))) return null;
        var catalogue = ItemCatalogue.Shared(items);
        return catalogue.Contains;
    }

    /// <summary>A sound resource under "Sounds/", else one the audio device makes from the name; none for no name.</summary>
    internal static AudioClip? Clip(string? name, float seconds)
        => string.IsNullOrEmpty(name) ? null
            : EngineContext.Current.Resources.Load<AudioClip>("Sounds/" + name) ?? AudioClip.Generated(name, name, seconds);
}
