using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>Loads the items, recipes and achievement settings of an assets folder and registers them in a running game.</summary>
public static class ItemContent
{
    public const string ItemsFolder = "Items";
    public const string RecipesPath = "Data/Recipes";

    /// <summary>
    /// Registers "Items/ITEM{n}", "Data/Recipes" (a <see cref="RecipeBook"/>) and "Data/GameService" in
    /// <paramref name="ctx"/>. The files are read once per process; later games reuse what was read.
    /// </summary>
    public static void Register(EngineContext ctx, string? assetsRoot = null)
    {
        var root = assetsRoot ?? ctx.Resources.AssetsRoot
                   ?? throw new ContentException("assets", "no assets folder was found for the item catalogue");
        var items = ItemCatalogue.Shared(Path.Combine(root, ItemsFolder));
        items.Register(ctx.Resources, ItemsFolder);
        ctx.Resources.Register(RecipesPath, RecipeBook.Shared(Path.Combine(root, "Data", "Recipes.json"), items));
        var settings = Path.Combine(root, "Data", "GameService.json");
        if (File.Exists(settings)) ctx.Resources.Register(GameServiceSettings.ResourcePath, SharedSettings(settings));
    }

    private static readonly Dictionary<string, GameServiceSettings> Settings = new(StringComparer.Ordinal);

    private static GameServiceSettings SharedSettings(string file)
    {
        lock (Settings)
        {
            var full = Path.GetFullPath(file);
            if (!Settings.TryGetValue(full, out var s)) Settings[full] = s = GameServiceSettings.Load(full);
            return s;
        }
    }
}
