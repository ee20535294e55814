/*
 * Exercises the static IOCollection interface over a catalogue that is either a small one written
 * to a temporary folder or the shipped one. Setting up a catalogue comes first, since the static
 * calls then answer from it. Build places an object in the world, lists it and announces it, while
 * Create only makes an instance. The tests follow both paths from an id or IORef to the finished
 * object, and check that instances do not share changeable data with the catalogue.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;

namespace Driftwood.Game.Tests.Items;

public class IOCollectionTests
{
    /// <summary>1 Driftwood Log, 2 Axe, 3 Log, 4 Pickaxe, 5 Lamp (equipable that never wears out).</summary>
    private static IOCollection Fixture(ItemFixture.Folder folder)
    {
        folder.Write(1, ItemFixture.Item(1, "Driftwood Log"));
        folder.Write(2, ItemFixture.Equipable(2, "Axe"));
        folder.Write(3, ItemFixture.Item(3, "Log"));
        folder.Write(4, ItemFixture.Equipable(4, "Pickaxe"));
        folder.Write(5, ItemFixture.Equipable(5, "Lamp", hasDurability: false));
        return ItemFixture.CatalogueOf(folder.Path);
    }

    /// <summary>
    /// The lookup makes two passes over lower-cased names, first for an equal name and then for one
    /// that contains the text. "log" therefore gives item 3 although "driftwood log" comes earlier,
    /// and "kax" reaches "pickaxe" in the second pass.
    /// </summary>
    [Theory]
    [InlineData("ax", 2)]      // second pass: the first name that contains it
    [InlineData("axe", 2)]
    [InlineData("log", 3)]     // first pass wins over an earlier name that only contains it
    [InlineData("kax", 4)]
    [InlineData("Axe", 0)]     // the argument is not lower-cased
    [InlineData("a", 0)]       // one letter finds nothing
    [InlineData("", 0)]
    [InlineData("rope", 0)]
    public void Looking_up_by_name(string name, int expected)
    {
        using var folder = new ItemFixture.Folder();
        Fixture(folder);
        // Ids start at 1, so 0 can stand for a lookup that returned null.
        Assert.Equal(expected, IOCollection.GetInfo(name)?.ID ?? 0);
    }

    [Fact]
    public void Built_equipables_take_the_references_value_and_created_ones_only_when_they_wear_out()
    {
        using var folder = new ItemFixture.Folder();
        Fixture(folder);

        // No value was given, so Build passes on the unset value, positive infinity, in place of
        // the catalogue's 60.
        Assert.Equal(float.PositiveInfinity, IOCollection.Build(2, Vector3.Zero).equipable_info.durability);
        Assert.Equal(37.5f, IOCollection.Build(new IORef(2) { value = 37.5f }, Vector3.Zero).equipable_info.durability);
        Assert.Equal(37.5f, IOCollection.Create(new IORef(2) { value = 37.5f }).equipable_info.durability);

        // The lamp has no durability, so Create ignores the 37.5 and keeps the catalogue's figure,
        // whereas Build copies the value regardless.
        var lamp = IOCollection.Create(new IORef(5) { value = 37.5f });
        Assert.Equal(IOCollection.GetInfo(5).equipable_info.durability, lamp.equipable_info.durability);
        Assert.Equal(37.5f, IOCollection.Build(new IORef(5) { value = 37.5f }, Vector3.Zero).equipable_info.durability);
    }

    [Fact]
    public void Build_names_parents_places_lists_and_announces_the_object()
    {
        using var folder = new ItemFixture.Folder();
        var catalogue = Fixture(folder);
        // Moves the parent off the origin so that world and local positions differ: treating (4,
        // 1, -2) as local would put the log at x = 14.
        catalogue.world!.position = new Vector3(10, 0, 0);
        var built = new List<InteractableObject>();
        catalogue.OnBuild += built.Add;

        var log = IOCollection.Build(3, new Vector3(4, 1, -2));

        Assert.Equal("ITEM3", log.name);
        Assert.Same(catalogue.world, log.transform.parent);
        Assert.Equal(new Vector3(4, 1, -2), log.transform.position);
        Assert.Equal(new[] { log }, IOCollection.AllInteractableObjectsOnScene);
        Assert.Equal(new[] { log }, built);
    }

    /// <summary>
    /// Create differs from Build in three ways seen here: the name is the item's own and not
    /// "ITEM2", there is no parent, and the scene list stays empty.
    /// </summary>
    [Fact]
    public void Created_objects_are_named_after_the_item_and_stay_out_of_the_list()
    {
        using var folder = new ItemFixture.Folder();
        Fixture(folder);
        var axe = IOCollection.Create(2);
        Assert.Equal("Axe", axe.name);
        Assert.Null(axe.transform.parent);
        Assert.Empty(IOCollection.AllInteractableObjectsOnScene);
    }

    [Fact]
    public void Destroyed_and_picked_up_objects_leave_the_list()
    {
        using var folder = new ItemFixture.Folder();
        Fixture(folder);
        var a = IOCollection.Build(3, Vector3.Zero);
        var b = IOCollection.Build(3, Vector3.One);
        var c = IOCollection.Build(1, Vector3.One);

        GameObject.Destroy(a.gameObject);
        // The destroyed object is expected to be gone after a step of the loop, so one frame runs
        // before the list is read.
        EngineContext.Current.Loop.Step(1f / 60f);
        IOCollection.PutInBag(c, null);

        Assert.Equal(new[] { b }, IOCollection.AllInteractableObjectsOnScene);
    }

    [Fact]
    public void Each_instance_wears_its_own_copy_of_the_tool_data()
    {
        using var folder = new ItemFixture.Folder();
        Fixture(folder);
        var first = IOCollection.Create(2);
        var second = IOCollection.Create(2);

        first.equipable_info.durability -= 10;
        // Replaces an element of the array itself; if the instances shared one array, the 99 would
        // show up in the catalogue's item, which must still answer 2.
        first.equipable_info.damage_values[0] = new AttackTypeValue(AttackType.NONE, 99);

        Assert.Equal(60f, second.equipable_info.durability);
        Assert.Equal(60f, IOCollection.GetInfo(2).equipable_info.durability);
        Assert.Equal(2f, IOCollection.GetInfo(2).equipable_info.GetDamage(AttackType.NONE));
        Assert.Equal(8f, second.equipable_info.GetDamage(AttackType.AXE));
    }

    [Theory]
    [InlineData(28, GameServiceSettings.BuildHut)]
    [InlineData(54, GameServiceSettings.BuildWoodenWalls)]
    [InlineData(55, GameServiceSettings.BuildWoodenWalls)]
    [InlineData(56, GameServiceSettings.BuildWoodenWalls)]
    [InlineData(53, null)]
    [InlineData(27, null)]
    public void Building_the_hut_or_the_wooden_walls_reports_its_achievement(int id, string? key)
    {
        ItemFixture.RealCatalogue();
        var service = new RecordingGameService();
        GameServices.Current = service;

        IOCollection.Build(id, Vector3.Zero);

        // A null key stands for an item without an achievement and expects no report at all;
        // otherwise exactly one report at 100 percent is expected, under the id the settings give
        // for the key.
        var expected = key is null ? Array.Empty<(string, double)>() : new[] { (GameServiceSettings.Current!.Id(key)!, 100.0) };
        Assert.Equal(expected, service.Reports);
    }

    [Fact]
    public void Recipes_come_by_id_in_the_order_asked_and_by_product()
    {
        var catalogue = ItemFixture.RealCatalogue();
        var book = EngineContext.Current.Resources.Load<RecipeBook>(ItemContent.RecipesPath)!;

        Assert.Same(book.Recipes, catalogue.recipes);
        Assert.Equal(new[] { 3, 1 }, IOCollection.GetRecipe(new[] { 3, 1 }).Select(r => r.ID));
        var axeRecipe = catalogue.FindIORecipe(IOCollection.GetInfo(23))!;
        Assert.Equal(23, axeRecipe.result_item_id);
        Assert.Null(catalogue.FindIORecipe(IOCollection.GetInfo(1)));
        // When several recipes make the same product, the first in book order is the one returned.
        Assert.Equal(book.Recipes.First(r => r.result_item_id == 48).ID, catalogue.FindIORecipe(IOCollection.GetInfo(48))!.ID);
    }

    [Fact]
    public void Scenery_is_static_and_loot_is_every_instances_own()
    {
        ItemFixture.RealCatalogue();
        Assert.True(IOCollection.Create(1).gameObject.isStatic);
        Assert.True(IOCollection.Create(28).gameObject.isStatic);
        Assert.False(IOCollection.Create(23).gameObject.isStatic);

        var crate = IOCollection.Create(38);
        // Counted before the removal, because the catalogue's own list is what must stay
        // unchanged; a crate created later also starts with the full loot.
        int before = IOCollection.GetInfo(38).loot_info.list.Count;
        crate.loot_info.Remove(crate.loot_info.list[0]);
        Assert.Equal(before, IOCollection.GetInfo(38).loot_info.list.Count);
        Assert.Equal(before, IOCollection.Create(38).loot_info.list.Count);
    }
}
