/*
 * Turns the JSON recipe file into a book after comparing it with the item catalogue, which must
 * therefore be loaded first. Shared is the cached way in; Load does the work and can be called
 * alone for a fresh book. Load reads and deserializes the text, passes the problems found by Check
 * and then CheckWorkspace to ItemCatalogue.Fail, and builds the book last. Both checks collect
 * messages in a list instead of stopping at the first, so one run can show several mistakes.
 */
using System.Text.Json.Serialization;
using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>
/// The recipes of assets/Data/Recipes.json (recipe n carries ID n), with the list the hand-craft window shows.
/// Checked against the item catalogue: every id named exists, every workspace's recipes exist, and every
/// recipe is offered somewhere.
/// </summary>
public sealed class RecipeBook
{
    private static readonly Dictionary<string, RecipeBook> Loaded = new(StringComparer.Ordinal);
    private static readonly object LoadLock = new();

    public string File { get; }
    /// <summary>
    /// Recipe n sits at index n - 1; Check reports an ID that breaks this.
    /// </summary>
    public CraftRecipe[] Recipes { get; }
    /// <summary>Recipe ids of the hand-craft window, in the order it lists them.</summary>
    public int[] HandCraft { get; }

    private RecipeBook(string file, CraftRecipe[] recipes, int[] handCraft)
    {
        File = file;
        Recipes = recipes;
        HandCraft = handCraft;
    }

    /// <summary>
    /// A key with no matching property makes deserializing fail, so a misspelt name is not silently
    /// dropped. A key left out keeps its empty array.
    /// </summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    internal sealed class RecipeFile
    {
        public int[] hand_craft { get; set; } = Array.Empty<int>();
        public CraftRecipe[] recipes { get; set; } = Array.Empty<CraftRecipe>();
    }

    /// <summary>Read once per process for each file and catalogue.</summary>
    public static RecipeBook Shared(string file, ItemCatalogue items)
    {
        // A book is checked against one catalogue, so the same file with another item folder gets
        // its own entry. The full path lets relative and absolute spellings share one.
        var key = Path.GetFullPath(file) + "|" + items.Folder;
        lock (LoadLock)
        {
            // Loading inside the lock makes simultaneous first callers wait for one book. If Load
            // throws, nothing is stored and the next call tries again.
            if (!Loaded.TryGetValue(key, out var book)) Loaded[key] = book = Load(file, items);
            return book;
        }
    }

    public static RecipeBook Load(string file, ItemCatalogue items)
    {
        if (!System.IO.File.Exists(file)) throw new ContentException(file, "the recipe file is missing");
        string text;
        try { text = System.IO.File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "cannot be read: " + e.Message, e);
        }
        var data = Json.Deserialize<RecipeFile>(text, file);
        ItemCatalogue.Fail(file, Check(data, items));
        // A workspace's bad recipe ids are reported under that item's own file, where they are
        // written.
        foreach (var item in items.Items)
            ItemCatalogue.Fail(ItemCatalogue.FileOf(items.Folder, item.ID), CheckWorkspace(item.Definition, data.recipes.Length, file));
        return new RecipeBook(file, data.recipes, data.hand_craft);
    }

    private static List<string> Check(RecipeFile data, ItemCatalogue items)
    {
        var p = new List<string>();
        var recipes = data.recipes;
        if (recipes.Length == 0) p.Add("there are no recipes");
        for (int i = 0; i < recipes.Length; i++)
        {
            var r = recipes[i];
            string at = $"recipes[{i}]";
            if (r.ID != i + 1) p.Add($"{at} has ID {r.ID}; recipe {i + 1} must carry ID {i + 1}");
            if (!items.Contains(r.result_item_id)) p.Add($"{at}.result_item_id {r.result_item_id} is not in the catalogue 1..{items.Count}");
            // The component checks below would fail on a null array, so this recipe's remaining
            // checks are skipped.
            if (r.components_id is null || r.components_id.Length == 0) { p.Add($"{at} uses up nothing"); continue; }
            foreach (var id in r.components_id.Where(id => !items.Contains(id)).Distinct())
                p.Add($"{at}.components_id names item {id}, not in the catalogue 1..{items.Count}");
            // The crafting window counts runs of equal ids, so a split run would ask for the item twice over.
            var runs = new List<int>();
            // Keeps one entry per run: 4,4,7 becomes 4,7 and passes, while 4,7,4 stays as it is
            // and item 4 is reported as split.
            foreach (var id in r.components_id)
                if (runs.Count == 0 || runs[^1] != id) runs.Add(id);
            foreach (var split in runs.GroupBy(id => id).Where(g => g.Count() > 1))
                p.Add($"{at}.components_id: the units of item {split.Key} must stand next to each other");
            if (r.reward < 0) p.Add($"{at}.reward {r.reward} is below 0");
        }
        foreach (var id in data.hand_craft.Where(id => id < 1 || id > recipes.Length).Distinct())
            p.Add($"hand_craft names recipe {id}, outside 1..{recipes.Length}");
        foreach (var twice in data.hand_craft.GroupBy(id => id).Where(g => g.Count() > 1))
            p.Add($"hand_craft lists recipe {twice.Key} twice");

        // Out-of-range ids may enter this set without harm, because only 1 to the recipe count is
        // looked up.
        var offered = new HashSet<int>(data.hand_craft);
        foreach (var item in items.Items) offered.UnionWith(item.Definition.craft_recipes_id);
        for (int id = 1; id <= recipes.Length; id++)
            if (!offered.Contains(id)) p.Add($"recipe {id} is offered neither by hand_craft nor by any workspace");
        return p;
    }

    private static List<string> CheckWorkspace(ItemDefinition d, int recipeCount, string recipeFile)
    {
        var p = new List<string>();
        foreach (var id in d.craft_recipes_id.Where(id => id < 1 || id > recipeCount).Distinct())
            p.Add($"craft_recipes_id names recipe {id}, outside 1..{recipeCount} of {Path.GetFileName(recipeFile)}");
        foreach (var twice in d.craft_recipes_id.GroupBy(id => id).Where(g => g.Count() > 1))
            p.Add($"craft_recipes_id lists recipe {twice.Key} twice");
        return p;
    }
}
