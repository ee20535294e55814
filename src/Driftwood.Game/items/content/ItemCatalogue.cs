using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>
/// Every item file of a folder, ITEM1.json, ITEM2.json, ... up to the first missing number, checked and built.
/// A bad file throws <see cref="ContentException"/> naming the file and all of its faults.
/// </summary>
public sealed class ItemCatalogue
{
    private static readonly Dictionary<string, ItemCatalogue> Loaded = new(StringComparer.Ordinal);
    private static readonly object LoadLock = new();

    private readonly ItemTemplate[] _items;

    public string Folder { get; }
    public int Count => _items.Length;
    /// <summary>Item 1 first.</summary>
    public IReadOnlyList<ItemTemplate> Items => _items;

    private ItemCatalogue(string folder, ItemTemplate[] items)
    {
        Folder = folder;
        _items = items;
    }

    public bool Contains(int id) => id >= 1 && id <= _items.Length;

    public ItemTemplate this[int id] => Contains(id)
        ? _items[id - 1]
        : throw new ArgumentOutOfRangeException(nameof(id), id, $"the catalogue holds items 1..{_items.Length}");

    public static string FileOf(string folder, int n) => Path.Combine(folder, $"ITEM{n}.json");

    /// <summary>The catalogue of <paramref name="folder"/>, read once per process: templates never change while the game runs.</summary>
    public static ItemCatalogue Shared(string folder)
    {
        var full = Path.GetFullPath(folder);
        lock (LoadLock)
        {
            if (!Loaded.TryGetValue(full, out var catalogue)) Loaded[full] = catalogue = Load(full);
            return catalogue;
        }
    }

    /// <summary>Reads and checks the folder afresh.</summary>
    public static ItemCatalogue Load(string folder)
    {
        var definitions = new List<ItemDefinition>();
        int last = LastNumber(folder);
        for (int n = 1; n <= last; n++)
        {
            var file = FileOf(folder, n);
            // Ids are places in the list, so a gap would renumber every item after it.
            if (FileKind.Of(file) == FileKindOf.Missing)
                throw new ContentException(file, $"is missing, but ITEM{last}.json is there: the items must be numbered 1..{last} without a gap");
            var definition = Read(file);
            Fail(file, ItemChecks.Own(definition, n));
            definitions.Add(definition);
        }
        for (int i = 0; i < definitions.Count; i++)
            Fail(FileOf(folder, i + 1), ItemChecks.References(definitions[i], definitions.Count));

        var items = definitions.Select(d => new ItemTemplate(d)).ToArray();
        foreach (var item in items) item.ResolveLoot(id => items[id - 1].Prototype);
        return new ItemCatalogue(folder, items);
    }

    private static ItemDefinition Read(string file) => Json.Deserialize<ItemDefinition>(ContentFile.ReadText(file), file);

    /// <summary>The highest n of the folder's ITEM{n}.json entries, files or not; 0 when there are none.</summary>
    internal static int LastNumber(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int last = 0;
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "ITEM*.json"))
        {
            var digits = Path.GetFileNameWithoutExtension(entry)[4..];
            if (digits.Length is > 0 and < 7 && digits.All(char.IsAsciiDigit) && digits[0] != '0') last = Math.Max(last, int.Parse(digits));
        }
        return last;
    }

    internal static void Fail(string file, List<string> problems)
    {
        if (problems.Count > 0) throw new ContentException(file, string.Join("; ", problems));
    }

    /// <summary>Puts every item under "<paramref name="folder"/>/ITEM{n}", where the catalogue component looks for them.</summary>
    public void Register(Resources resources, string folder = "Items")
    {
        foreach (var item in _items) resources.Register($"{folder}/{item.ResourceName}", item.Template);
    }
}
