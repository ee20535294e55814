namespace Driftwood.Game.Items;

/// <summary>A list of templates and recipes kept as an asset for tools; the running game asks the catalogue instead.</summary>
public sealed class ItemsInfo
{
    public List<InteractableObject> objects = new();
    public List<CraftRecipe> recipes = new();

    public InteractableObject? GetObject(int id) => objects.FirstOrDefault(o => o.ID == id);

    public InteractableObject? GetObject(string name) => objects.FirstOrDefault(o => o.io_name == name);

    public CraftRecipe? GetRecipe(int id) => recipes.FirstOrDefault(r => r.ID == id);
}
