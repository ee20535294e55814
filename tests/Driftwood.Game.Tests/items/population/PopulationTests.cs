/*
 * Covers what fills the island: felled trees that stay felled, the starting kit, the garden bed's
 * crop and objects that settle on the ground. Each test makes a fresh engine context, builds the
 * one component it needs and moves time forward with Run. The list of felled trees is static, so
 * the tests read it from the TreeLoader type and set its contents through Init. Expected times sit
 * a few steps either side of a deadline, as the loop advances by a tenth of a second.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Tests.Items;

public sealed class PopulationTests
{
    /// <summary>
    /// The coarse step keeps hundreds of simulated seconds quick, but no deadline can be checked
    /// more finely than 0.1 seconds.
    /// </summary>
    private static void Run(float seconds) => EngineContext.Current.Loop.Run(seconds, 0.1f);

    /// <summary>
    /// The trees become children of the loader before Init is called, since a felled tree is known
    /// by its child index.
    /// </summary>
    private static TreeLoader Forest(int trees)
    {
        var loader = new GameObject("Trees").AddComponent<TreeLoader>();
        for (int i = 0; i < trees; i++) IOCollection.Create(ItemIds.OakTree).transform.SetParent(loader.transform, false);
        return loader;
    }

    [Fact]
    public void Trees_felled_before_are_removed_again_and_new_fellings_are_added_in_order()
    {
        ItemFixture.RealCatalogue();
        var loader = Forest(6);
        var children = Enumerable.Range(0, 6).Select(i => loader.transform.GetChild(i).gameObject).ToArray();

        loader.Init([2, 5]);
        Run(0.1f);
        Assert.True(!children[2].IsAlive && !children[5].IsAlive);
        Assert.True(children[0].IsAlive);
        Assert.Equal([2, 5], TreeLoader.DestroyedTreesIDs);

        GameObject.Destroy(children[0]);
        Run(0.1f);
        // The new index goes at the end and the list is not sorted: 0 comes after 2 and 5.
        Assert.Equal([2, 5, 0], TreeLoader.DestroyedTreesIDs);
        // Felled trees still count here, so all six are listed after three have gone.
        Assert.Equal(6, TreeLoader.all_trees.Count);
    }

    [Fact]
    public void Leaving_the_island_records_no_tree_as_felled()
    {
        var ctx = ItemFixture.RealCatalogue();
        TreeLoader? loader = null;
        // The forest is built inside the scene's own callback, so that loading another scene takes
        // its trees away.
        ctx.Context.Scenes.Register("Island", _ => { loader = Forest(3); return [1f]; });
        ctx.Context.Scenes.Register("Elsewhere", _ => [1f]);
        ctx.Context.Scenes.LoadScene("Island");
        loader!.Init([1]);

        ctx.Context.Scenes.LoadScene("Elsewhere");
        Run(0.1f);
        // The trees vanished with their scene and not by felling, so only the index given to Init
        // remains.
        Assert.Equal([1], TreeLoader.DestroyedTreesIDs);
    }

    [Theory]
    [InlineData(3, 4, false)] // a kit of 4 with 3 free slots adds nothing
    [InlineData(4, 4, true)]
    public void A_starting_kit_goes_in_whole_or_not_at_all(int free, int kit, bool added)
    {
        ItemFixture.RealCatalogue();
        var backpack = new List<IORef>();
        var start = new GameObject("Kit").AddComponent<StartItemsInBackPack>();
        start.start_items_ids = Enumerable.Repeat(ItemIds.StoneAxe, kit).ToArray();
        // The delegate accepts the whole array or refuses it with false; with 3 slots free, a kit
        // of 4 leaves the list empty.
        start.add_to_backpack = items =>
        {
            if (items.Length > free) return false;
            backpack.AddRange(items);
            return true;
        };
        Run(0.1f);

        Assert.Equal(added ? kit : 0, backpack.Count);
        // Made from the template: an axe comes with its full durability.
        Assert.All(backpack, r => Assert.Equal(IOCollection.GetInfo(ItemIds.StoneAxe).equipable_info.max_durability, r.value));
    }

    [Fact]
    public void A_garden_bed_grows_its_crop_again_a_growing_time_after_each_harvest()
    {
        ItemFixture.RealCatalogue();
        var bed = IOCollection.Create(ItemIds.GardenBed).GetComponent<GardenBed>()!;
        Assert.Equal(ItemIds.Berries, bed.product);
        Assert.Equal(240f, bed.time_to_grow);
        // Skipping destroyed objects keeps a crop that was just picked from passing for a new one.
        InteractableObject? Crop() => GameObject.FindObjectsOfType<InteractableObject>()
            .FirstOrDefault(o => o.ID == ItemIds.Berries && !o.IsDestroyed);

        // 239.8 seconds is just short of the 240 needed, and 0.4 more passes it.
        Run(239.8f);
        Assert.Null(Crop());
        Run(0.4f);
        var first = Crop();
        Assert.NotNull(first);
        Assert.Equal(bed.transform.position, first!.transform.position);

        Run(60f);                 // picked up at 300 s
        GameObject.Destroy(first.gameObject);
        // The crop went at about 300.2 seconds, so the next is due near 540.2. This run ends at
        // 539.9, and the one after it at 540.4.
        Run(239.7f);
        Assert.Null(Crop());
        Run(0.5f);                // about 540 s
        Assert.NotNull(Crop());
    }

    [Fact]
    public void A_ground_follower_stands_on_the_ground_from_above_or_below_and_stays_put_without_ground()
    {
        EngineContext.CreateCurrent();
        Layers.Register();
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(10, 1, 10);
        ground.transform.position = new Vector3(0, 1.5f, 0); // top at 2

        var above = new GameObject("Above").AddComponent<Generator>();
        above.transform.position = new Vector3(1, 5, 1);
        var sunk = new GameObject("Sunk").AddComponent<Generator>();
        sunk.transform.position = new Vector3(-1, -50, -1); // below the first ray's reach: only the upward ray finds it
        var adrift = new GameObject("Adrift").AddComponent<Generator>();
        // The box reaches only 5 units from the origin on X and Z, so neither ray can meet it from
        // here.
        adrift.transform.position = new Vector3(40, 3, 40);
        Run(0.1f);

        Assert.Equal(2f, above.transform.position.Y, 3);
        // The box is 1 high and centred at 1.5, which puts its underside at 1.
        Assert.Equal(1f, sunk.transform.position.Y, 3); // the upward ray meets the box's underside
        Assert.Equal(new Vector3(40, 3, 40), adrift.transform.position);
    }
}
