/*
 * Plays whole drags in a running game and checks what is left in the backpack, in the world and in
 * the window under the pointer. DragDriver supplies the mouse steps, WindowController holds the
 * drag's state (Dragging, Collision, Ghost and the coloured marker), and IOCollection is searched
 * for what was built. A release over the world only starts the placement: the player has to walk
 * there first, so the tests run the game on before they look for a result. Tests that expect
 * nothing to happen also step on for a few seconds, so that a late placement would be caught.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>Dragging out of the backpack of the real game scene: onto the ground, onto water, onto other windows.</summary>
public class DragAndPlaceTests : IDisposable
{
    private const int Boulder = 5, Log = 10, Stone = 11, StoneAxe = 23, Campfire = 32;
    // The test island is dry up to x 42; standing at x 36 the player sees the shore and the sea, on the
    // side of the screen away from the window strip.
    private const float StartX = 36f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own game, and
    /// Dispose ends it. The callback moves the start point while the fixture is being started.
    /// </summary>
    private readonly GameFixture game = GameFixture.Start(island => island.StartPoints[0].X = StartX);
    private readonly DragDriver mouse;

    private Container Backpack => game.Player.backpack;
    private static WindowController Windows => WindowController.Instance!;
    private static SpriteRenderer Marker => Windows.collision_view!;
    private static readonly Color Good = new(0, 1, 0, 0.5f), Bad = new(1, 0, 0, 0.5f);

    /// <summary>
    /// The backpack is emptied first, so that the first item a test carries lies in slot 0. ToArray
    /// hands Remove a snapshot rather than the container's own collection. The window is opened
    /// before any slot is pressed, since the driver takes its press points from the slots' places
    /// on the screen.
    /// </summary>
    public DragAndPlaceTests()
    {
        mouse = new DragDriver(game);
        Backpack.Remove(Backpack.GetContainer().ToArray());
        Backpack.Open();
        game.Step(0.5f);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Fails the test at once if an item does not fit, then runs a frame before the slots are used.
    /// Items fill an empty backpack in the order given, so the second one is dragged from slot 1.
    /// </summary>
    private void Carry(params IORef[] items)
    {
        foreach (var item in items) Assert.True(Backpack.Add(item));
        game.Frame();
    }

    private static IORef Item(int id) => new(id);

    /// <summary>
    /// Finds placed objects by item id; an item still in a container is not counted, which lets the
    /// tests tell carried from built.
    /// </summary>
    private static List<InteractableObject> Built(int id) => IOCollection.AllInteractableObjectsOnScene.Where(o => o.ID == id).ToList();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_release_on_free_ground_places_the_item_at_the_snapped_spot_once_the_player_is_there()
    {
        Carry(Item(Campfire));
        var spot = new Vector3(33.7f, 1f, 20.8f);
        mouse.DragToWorld(Backpack, 0, spot);

        var ghost = Windows.Ghost!;
        Assert.True(ghost.gameObject.activeInHierarchy);
        // The ghost follows the pointer itself, while the marker below shows the snapped cell: x
        // 33.7 and z 20.8 go to 34 and 21. The marker's centre is half a unit above the ground
        // height of 1.
        Near(spot, ghost.position, 0.05f);
        Assert.Equal(Layers.Ghost, ghost.gameObject.layer);
        Assert.All(ghost.gameObject.GetComponentsInChildren<MeshRenderer>(), r =>
        {
            Assert.Equal("temp", r.sharedMaterial.name);
            Assert.Equal(0.5f, r.sharedMaterial.color.a);
        });
        Near(new Vector3(34f, 1.5f, 21f), Marker.transform.position, 0.05f);
        Near(new Vector3(0.45f, 0.45f, 0.45f), Marker.transform.localScale);
        Assert.Equal(Good, Marker.color);

        mouse.Release();

        Assert.Null(Windows.Ghost);
        Assert.False(Marker.gameObject.activeSelf);
        // Nothing is put down before the player arrives.
        Assert.Empty(Built(Campfire));
        // The item leaves the backpack only when it is built, so it is still there during the
        // walk.
        Assert.Contains(Item(Campfire), Backpack.GetContainer());

        Assert.True(game.RunUntil(() => Built(Campfire).Count > 0, 900));
        var placed = Built(Campfire).Single();
        Near(new Vector3(34f, 1f, 21f), placed.transform.position, 0.05f);
        Assert.DoesNotContain(Item(Campfire), Backpack.GetContainer());
        // The player builds from close by and need not stand on the exact spot.
        Assert.True(Vector3.Distance(game.Player.transform.position, placed.transform.position) < 2.5f);
    }

    [Fact]
    public void A_spot_over_water_is_red_and_a_release_there_places_nothing()
    {
        Carry(Item(Log));
        // At the shore the sea shows left of the middle of the screen, clear of the window strip on the right.
        game.Player.agent.Warp(new Vector3(44f, TestIsland.Ground, 24f));
        game.Step(1.5f);
        mouse.DragToWorld(Backpack, 0, new Vector3(44.8f, 0f, 22.7f));

        Assert.True(Windows.Collision);
        Assert.Equal(Bad, Marker.color);
        mouse.Release();
        // Three seconds give a wrongly accepted placement time to happen; the HasAction check
        // below also rules out one that is still pending.
        game.Step(3f);

        Assert.Empty(Built(Log));
        Assert.Equal(new[] { Item(Log) }, Backpack.GetContainer());
        Assert.False(game.Player.destiny.HasAction);
    }

    [Fact]
    public void A_spot_taken_by_something_is_red_and_a_release_there_places_nothing()
    {
        // The boulder fills the cell at (32, 23). The drop point (31.8, 22.9) snaps to that same
        // cell, so the two collide although the points differ.
        IOCollection.Build(Boulder, new Vector3(32f, 1f, 23f));
        Carry(Item(Log));
        mouse.DragToWorld(Backpack, 0, new Vector3(31.8f, 1f, 22.9f));

        Assert.True(Windows.Collision);
        Assert.Equal(Bad, Marker.color);

        // A free spot a few units on turns green again.
        mouse.MoveTo(DragDriver.Screen(new Vector3(35.8f, 1f, 19.9f)));
        Assert.False(Windows.Collision);
        Assert.Equal(Good, Marker.color);

        // Going back over the boulder after the green spot shows that the release is judged by
        // where the pointer is last, not by an earlier free spot.
        mouse.MoveTo(DragDriver.Screen(new Vector3(31.8f, 1f, 22.9f)));
        mouse.Release();
        game.Step(3f);
        Assert.Empty(Built(Log));
        Assert.Equal(new[] { Item(Log) }, Backpack.GetContainer());
    }

    [Fact]
    public void A_drag_from_an_empty_slot_ends_at_once()
    {
        Carry(Item(Log));
        // Only slot 0 holds something, so pressing slot 5 gives the drag nothing to carry, even
        // though the pointer then moves over free ground.
        mouse.DragToWorld(Backpack, 5, new Vector3(33.7f, 1f, 20.8f));

        Assert.False(Windows.Dragging);
        Assert.Null(Windows.Ghost);
        mouse.Release();
        game.Step(2f);

        Assert.Equal(new[] { Item(Log) }, Backpack.GetContainer());
        Assert.Empty(Built(Log));
        Assert.False(game.Player.destiny.HasAction);
    }

    /// <summary>
    /// The window already holds one stone in each case. Six slots leave room, so the axe moves;
    /// take-only refuses it despite the room; with a single slot the stone has filled the window.
    /// </summary>
    public static TheoryData<int, bool, bool> Chests => new()
    {
        // slots, take-only, moves
        { 6, false, true },
        { 6, true, false },
        { 1, false, false },
    };

    [Theory, MemberData(nameof(Chests))]
    public void Dragging_onto_a_loot_window_moves_the_item_only_when_it_takes_it(int slots, bool takeOnly, bool moves)
    {
        var worn = new IORef(StoneAxe).WithValue(12);
        var loot = new LootV2 { max_size = slots, only_get = takeOnly, list = { Item(Stone) } };
        var window = game.Main.container_menu;
        window.max_size = loot.max_size;
        window.Drop();
        window.Fill(loot.list.ToArray());
        window.Open();
        // The window gets its contents first and its owner last. From here on, an item the window
        // accepts has to appear in loot.list as well, which the checks below rely on.
        window.ovner = loot;
        Carry(worn);

        mouse.Drag(Backpack, 0, DragDriver.Centre(window));
        mouse.Release();

        // The three checks together show that the axe ends up on one side only: in the window and
        // its loot, or still in the backpack.
        Assert.Equal(moves, loot.list.Contains(worn));
        Assert.Equal(moves, window.GetContainer().Contains(worn));
        Assert.Equal(!moves, Backpack.GetContainer().Contains(worn));
        Assert.Contains(Item(Stone), loot.list);
        Assert.Null(Windows.Ghost);
    }

    [Fact]
    public void Opening_the_crafting_window_mid_drag_ends_it_as_a_release_where_the_pointer_is()
    {
        Carry(Item(Log));
        mouse.DragToWorld(Backpack, 0, new Vector3(33.7f, 1f, 20.8f));

        // The mouse button is still held at this point. Opening the window has to end the drag by
        // itself, so the later Release finds no drag to finish.
        game.Main.craft_menu.ShowDefaultCraftMenu();

        Assert.False(Windows.Dragging);
        Assert.Null(Windows.Ghost);
        mouse.Release();
        Assert.True(game.RunUntil(() => Built(Log).Count > 0, 900));
        // The extra second leaves time for a second log to appear, in which case Single below
        // would throw.
        game.Step(1f);
        Near(new Vector3(34f, 1f, 21f), Built(Log).Single().transform.position, 0.05f);
        Assert.Empty(Backpack.GetContainer());
    }

    [Fact]
    public void A_second_drag_before_the_player_arrives_leaves_the_first_placement_in_place()
    {
        // The log stays in slot 0 until it is built, so the stone can still be picked up from slot
        // 1 during the walk.
        Carry(Item(Log), Item(Stone));
        mouse.DragToWorld(Backpack, 0, new Vector3(33.7f, 1f, 20.8f));
        mouse.Release();

        // The stone is picked up and held over the world while the player walks.
        mouse.DragToWorld(Backpack, 1, new Vector3(37.8f, 1f, 25.1f));
        Assert.True(Windows.Dragging);
        Assert.True(game.RunUntil(() => Built(Log).Count > 0, 900));
        Near(new Vector3(34f, 1f, 21f), Built(Log).Single().transform.position, 0.05f);

        // Letting go over the backpack itself places nothing and leaves the stone where it came
        // from.
        mouse.MoveTo(DragDriver.Centre(Backpack));
        mouse.Release();
        Assert.Equal(new[] { Item(Stone) }, Backpack.GetContainer());
        Assert.Empty(Built(Stone));
    }
}
