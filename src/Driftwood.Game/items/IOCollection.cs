using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>
/// The item catalogue of the game scene: turns an id back into its template, or into a new object placed in
/// the world, and keeps the list of objects placed at run time that the saved game stores.
/// </summary>
public sealed partial class IOCollection : Component
{
    /// <summary>Resource folder of the item templates ("Items" holds Items/ITEM1, Items/ITEM2, ...).</summary>
    public string path = ItemContent.ItemsFolder;
    /// <summary>Parent of every object <see cref="Build"/> places.</summary>
    public Transform? world;
    /// <summary>The recipes; left empty, <see cref="Init"/> takes those of "Data/Recipes".</summary>
    public CraftRecipe[] recipes = Array.Empty<CraftRecipe>();
    /// <summary>The templates, item 1 first; filled by <see cref="Init"/>.</summary>
    public InteractableObject[] Collection = Array.Empty<InteractableObject>();

    private static readonly ContextLocal<InteractableObject[]> collectionLocal = new(() => Array.Empty<InteractableObject>());
    private static InteractableObject[] _collection { get => collectionLocal.Value; set => collectionLocal.Value = value; }
    private static readonly ContextLocal<Template[]> templatesLocal = new(() => Array.Empty<Template>());
    private static Template[] _templates { get => templatesLocal.Value; set => templatesLocal.Value = value; }
    private static readonly ContextLocal<CraftRecipe[]> recipesLocal = new(() => Array.Empty<CraftRecipe>());
    private static CraftRecipe[] _recipes { get => recipesLocal.Value; set => recipesLocal.Value = value; }
    private static readonly ContextLocal<Transform?> worldLocal = new();
    private static Transform? _world { get => worldLocal.Value; set => worldLocal.Value = value; }

    private static readonly ContextLocal<IOCollection?> instanceLocal = new();
    public static IOCollection? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    private static readonly ContextLocal<List<InteractableObject>> allInteractableObjectsOnSceneLocal = new(() => new List<InteractableObject>());
    /// <summary>Every object placed by <see cref="Build"/> that is still in the world.</summary>
    public static List<InteractableObject> AllInteractableObjectsOnScene { get => allInteractableObjectsOnSceneLocal.Value; private set => allInteractableObjectsOnSceneLocal.Value = value; }

    /// <summary>Raised by <see cref="Build"/> for every object it places.</summary>
    public event Action<InteractableObject>? OnBuild;

    /// <summary>Number of items in the catalogue.</summary>
    public static int Count => _collection.Length;

    /// <summary>
    /// The template of the item named <paramref name="name"/>, read straight from the resources under
    /// <see cref="path"/>, so views built before <see cref="Init"/> can show its icon. Null when no item has that name.
    /// </summary>
    public InteractableObject? FindTemplate(string name)
    {
        var resources = Context.Resources;
        for (int n = 1; ; n++)
        {
            if (resources.Load<Template>($"{path}/ITEM{n}")?.Data is not ItemTemplate item) return null;
            if (item.Prototype.io_name == name) return item.Prototype;
        }
    }

    /// <summary>Loads the templates: Items/ITEM1, Items/ITEM2, ... up to the first number that is not there.</summary>
    public void Init()
    {
        Instance = this;
        AllInteractableObjectsOnScene = new List<InteractableObject>();

        var resources = Context.Resources;
        if (resources.Load($"{path}/ITEM1") is null && path == ItemContent.ItemsFolder && resources.AssetsRoot is not null)
            ItemContent.Register(Context);

        var items = new List<ItemTemplate>();
        for (int n = 1; ; n++)
        {
            var resource = $"{path}/ITEM{n}";
            var template = resources.Load<Template>(resource);
            if (template is null) break;
            if (template.Data is not ItemTemplate item)
                throw new InvalidOperationException($"{resource} is a template but not an item");
            items.Add(item);
        }

        Collection = items.Select(i => i.Prototype).ToArray();
        _collection = Collection;
        _templates = items.Select(i => i.Template).ToArray();
        if (recipes.Length == 0 && resources.Load<RecipeBook>(ItemContent.RecipesPath) is { } book) recipes = book.Recipes;
        _recipes = recipes;
        _world = world;
    }

    public static bool Contains(int id) => id >= 1 && id <= _collection.Length;

    /// <summary>The template of item <paramref name="id"/>, to read only.</summary>
    public static InteractableObject GetInfo(int id) => _collection[CheckedIndex(id)];

    /// <summary>
    /// The first template whose lower-case English name is <paramref name="name"/>, else the first whose
    /// lower-case name contains it. The argument is not lower-cased, and one letter finds nothing.
    /// </summary>
    public static InteractableObject? GetInfo(string name)
    {
        if (name is null || name.Length <= 1) return null;
        foreach (var io in _collection)
            if (io.io_name.ToLowerInvariant() == name) return io;
        foreach (var io in _collection)
            if (io.io_name.ToLowerInvariant().Contains(name, StringComparison.Ordinal)) return io;
        return null;
    }

    public static CraftRecipe GetRecipe(int id)
    {
        if (id < 1 || id > _recipes.Length)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"there are recipes 1..{_recipes.Length}");
        return _recipes[id - 1];
    }

    /// <summary>The recipes of <paramref name="ids"/>, in the order given.</summary>
    public static CraftRecipe[] GetRecipe(int[] ids) => ids.Select(GetRecipe).ToArray();

    /// <summary>The first recipe that makes <paramref name="io"/>'s item, or none.</summary>
    public CraftRecipe? FindIORecipe(InteractableObject io) => _recipes.FirstOrDefault(r => r.result_item_id == io.ID);

    private static int CheckedIndex(int id)
    {
        if (!Contains(id))
            throw new ArgumentOutOfRangeException(nameof(id), id, $"the catalogue holds items 1..{_collection.Length}");
        return id - 1;
    }
}
