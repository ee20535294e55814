using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>Loads the items and recipes of an assets folder and registers them in a running game.</summary>
public static class ItemContent
{
    public const string ItemsFolder = "Items";
    public const string RecipesPath = "Data/Recipes";

    /// <summary>
    /// Registers "Items/ITEM{n}" and "Data/Recipes" (a <see cref="RecipeBook"/>) in
    /// <paramref name="ctx"/>. The files are read once per process; later games reuse what was read.
    /// </summary>
    public static void Register(EngineContext ctx, string? assetsRoot = null)
    {
        var root = assetsRoot ?? ctx.Resources.AssetsRoot
                   ?? throw new ContentException("assets", "no assets folder was found for the item catalogue");
        var items = ItemCatalogue.Shared(Path.Combine(root, ItemsFolder));
        items.Register(ctx.Resources, ItemsFolder);
        ctx.Resources.Register(RecipesPath, RecipeBook.Shared(Path.Combine(root, "Data", "Recipes.json"), items));
    }
}
