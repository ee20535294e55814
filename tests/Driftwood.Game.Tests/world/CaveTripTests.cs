/*
 * Plays trips between a surface island and the cave under it in a running game. A test picks the
 * option of a cave mouth or exit, runs frames until Arrived says the change is over, and compares
 * the backpack, held item, position and built objects with what was left behind. WithCave adds the
 * cave scene to a started game, Carried makes backpacks comparable, and Store reads what was saved
 * to disk. The remaining tests cover saving and reloading the same island, and caves or scenes
 * that do not exist.
 */
using System.Text.Json;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Scenes;
using Driftwood.Game.Session;
using Driftwood.Game.Tests.Session;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.World;

/// <summary>Down the test island's cave mouth and back up its ladder, in the real game scene.</summary>
public sealed class CaveTripTests
{
    /// <summary>
    /// The cave's name is the surface's name followed by the tag that WithCave sets, and the save
    /// keys below begin with the same names.
    /// </summary>
    private const string Surface = "Level9", Cave = "Level9Underground";

    /// <summary>The test island with a cave under it: the same flat square, dark, with a ladder up at start point 0.</summary>
    private static GameFixture WithCave()
    {
        var game = GameFixture.Start();
        var cave = TestIsland.Make();
        cave.Tag = "Underground";
        cave.Name = "Test Cave";
        cave.Sea = false;
        cave.Palette = "Cave";
        cave.Objects.Add(new PlacedObject { Id = ItemIds.CaveExit, X = TestIsland.Centre.X - 4, Z = TestIsland.Centre.Y });
        var file = Path.Combine(game.DataDir, Cave + ".json");
        File.WriteAllText(file, JsonSerializer.Serialize(cave, IslandData.JsonOptions));
        // The lambda runs when the cave is loaded, not here, so the file has to stay in place for
        // later visits too.
        game.Ctx.Scenes.Register(Cave, scene => IslandScene.Build(game.Ctx, file, scene));
        return game;
    }

    /// <summary>
    /// The scene's name alone is not enough: the main controller must exist and belong to this
    /// game, the shared game scene must be loaded beside the island, and no change may still be
    /// running. Otherwise a test could look at the player halfway through the change.
    /// </summary>
    private static bool Arrived(GameFixture game, string scene)
        => game.Ctx.Scenes.ActiveScene?.name == scene && MainController.Instance is { } m && m.Context == game.Ctx
           && game.Ctx.Scenes.IsLoaded(LoadControllers.GameSceneName) && SceneChange.Running is null;

    /// <summary>
    /// Sorting makes the order of the slots irrelevant, while equal pairs stay in the array, so a
    /// doubled item shows up as well as a lost one.
    /// </summary>
    private static (int id, float value)[] Carried(GameFixture game)
        => game.Player.backpack.GetContainer().Select(r => (r.id, r.value)).Order().ToArray();

    [Fact]
    public void Into_the_cave_and_back_keeps_the_backpack_and_the_held_item_nothing_lost_nothing_doubled()
    {
        using var game = WithCave();
        game.Player.backpack.Add(new IORef(ItemIds.Log));
        game.Player.backpack.Add(new IORef(ItemIds.Stone));
        // The var pattern matches whatever Create returns and only gives it a name within the
        // expression. The value 17 lets the comparison see whether an item's value survives the
        // trip, not just its id.
        game.Player.backpack.Add(IOCollection.Create(ItemIds.StoneAxe) is var axe ? new IORef(axe).WithValue(17f) : default);
        var torch = game.Hold(ItemIds.Torch);
        // The expected durability is worked out before the wear is applied, so it does not depend
        // on what DecreaseDurability leaves behind.
        float torchLeft = torch.equipable_info.durability - 5f;
        game.Player.DecreaseDurability(5f);
        var before = Carried(game);
        var wentDown = game.Player.transform.position;

        var mouth = ClickKit.Place(ItemIds.CaveMouth, 4f);
        // Runs the option's method directly. Single also fails the test if the mouth has more than
        // one option.
        mouth.AdvancedOptions!.Single().Method();
        game.Frame();
        Assert.NotNull(game.Ctx.Scenes.FindObjectOfType<LoadingScreen>());
        Assert.True(game.RunUntil(() => Arrived(game, Cave), 600), "the cave did not come up");

        Assert.Equal("Underground", StaticData.LevelTag);
        Assert.Equal(before, Carried(game));
        Assert.Equal(ItemIds.Torch, game.Player.EquipedItem.ID);
        Assert.Equal(torchLeft, game.Player.EquipedItem.equipable_info.durability);
        // The flag is raised when a trip begins and must be down again once the player has
        // arrived.
        Assert.False(StaticData.transfer);
        // Arrived at the entrance the mouth names: start point 1.
        var starts = MainController.Instance!.Holder!.default_player_position;
        Assert.Equal(starts[1].position, game.Player.transform.position);
        Assert.Null(game.Ctx.Scenes.FindObjectOfType<LoadingScreen>());

        var exit = game.FindObject(ItemIds.CaveExit)!;
        Assert.Contains(exit.AdvancedOptions!, o => o.MethodName == "GoToCave" && AdvancedIOOptions.IsOffered(o));
        exit.AdvancedOptions!.Single().Method();
        Assert.True(game.RunUntil(() => Arrived(game, Surface), 600), "the surface did not come back");

        Assert.Equal("", StaticData.LevelTag);
        Assert.Equal(before, Carried(game));
        Assert.Equal(ItemIds.Torch, game.Player.EquipedItem.ID);
        // The surface was saved on the way down, so the player comes back up where they went down.
        Assert.True(System.Numerics.Vector3.Distance(wentDown, game.Player.transform.position) < 0.01f);
    }

    [Fact]
    public void The_surface_and_the_cave_each_come_back_as_they_were_left()
    {
        using var game = WithCave();
        // Each place is marked with its own object, a campfire above and a chest below, so a place
        // that comes back empty, doubled or mixed with the other fails one of the checks.
        var near = game.Player.transform.position + new System.Numerics.Vector3(3, 0, 0);
        IOCollection.Build(ItemIds.Campfire, near);                        // built on the surface

        ClickKit.Place(ItemIds.CaveMouth, 4f).AdvancedOptions!.Single().Method();
        Assert.True(game.RunUntil(() => Arrived(game, Cave), 600), "the cave did not come up");
        Assert.DoesNotContain(IOCollection.AllInteractableObjectsOnScene, o => o.ID == ItemIds.Campfire);
        IOCollection.Build(ItemIds.WoodenChest, game.Player.transform.position + new System.Numerics.Vector3(0, 0, 3));

        game.FindObject(ItemIds.CaveExit)!.AdvancedOptions!.Single().Method();
        Assert.True(game.RunUntil(() => Arrived(game, Surface), 600), "the surface did not come back");
        Assert.Single(IOCollection.AllInteractableObjectsOnScene, o => o.ID == ItemIds.Campfire);
        Assert.DoesNotContain(IOCollection.AllInteractableObjectsOnScene, o => o.ID == ItemIds.WoodenChest);

        // No new mouth is placed here: the one from the first trip must itself have come back with
        // the surface.
        game.FindObject(ItemIds.CaveMouth)!.AdvancedOptions!.Single().Method();
        Assert.True(game.RunUntil(() => Arrived(game, Cave), 600), "the cave did not come up again");
        Assert.Single(IOCollection.AllInteractableObjectsOnScene, o => o.ID == ItemIds.WoodenChest);
        Assert.DoesNotContain(IOCollection.AllInteractableObjectsOnScene, o => o.ID == ItemIds.Campfire);
    }

    [Fact]
    public void The_backpack_is_saved_before_the_scene_goes_so_a_crash_on_the_way_loses_nothing()
    {
        using var game = WithCave();
        game.Player.backpack.Add(new IORef(ItemIds.Log));
        var torch = game.Hold(ItemIds.Torch);

        // No frame is run after this call, so everything checked below was done within the call
        // itself.
        ClickKit.Place(ItemIds.CaveMouth, 4f).AdvancedOptions!.Single().Method();

        // The save ran while the surface was still up, under the surface's key, with the held torch in the backpack.
        var saved = PlayerPrefsSerializer.LoadPrefData<LevelDataV2>(Store(game), "Level9Data2");
        Assert.Equal(new[] { ItemIds.Log, ItemIds.Torch }, saved!.player_loot.Select(r => r.id).Order());
        // A key for the cave at this point would mean that the save had gone under the name of the
        // destination.
        Assert.False(Store(game).HasKey("Level9UndergroundData2"));
        Assert.True(StaticData.transfer);
    }

    [Fact]
    public void Leaving_for_Current_saves_once_and_the_island_comes_back_in_a_new_game_scene()
    {
        using var game = GameFixture.Start();
        // The island has the same name before and after, so a different controller is what shows
        // that the game scene was built anew.
        var before = game.Main;
        var file = Path.Combine(game.DataDir, Driftwood.Game.Scenes.Content.PrefsFileName);
        SceneChange.LoadLevelAndSave(SceneChange.Current);
        // The bytes are read before any frame runs, so a later save that changes the file shows up
        // in the last comparison.
        var written = File.ReadAllBytes(file);
        Assert.NotNull(PlayerPrefsSerializer.LoadPrefData<LevelData>(Store(game), "Level9Data"));
        Assert.True(game.RunUntil(() => Arrived(game, Surface) && game.Main != before, 600), "the island did not come back");
        // Arriving saves nothing more: the file is the one written on the way out.
        Assert.Equal(written, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_cave_mouth_over_a_cave_the_game_does_not_ship_offers_no_way_down()
    {
        using var game = GameFixture.Start();
        var mouth = ClickKit.Place(ItemIds.CaveMouth, 4f);
        // This game was started without WithCave, so no scene exists for the mouth to lead to and
        // the option must be left out.
        Assert.DoesNotContain(game.Main.OptionsFor(mouth), o => o.MethodName == "GoToCave");
    }

    [Fact]
    public void Loading_a_scene_that_is_not_shipped_stays_where_it_is()
    {
        using var game = GameFixture.Start();
        Assert.Null(SceneChange.Load("Level7Underground"));
        // Running on for 0.2 seconds gives a change that was started after all the time to show
        // itself.
        game.Step(0.2f);
        Assert.Equal(Surface, game.Ctx.Scenes.ActiveScene!.name);
        Assert.True(game.Ctx.Log.Contains("there is no scene \"Level7Underground\""));
    }

    /// <summary>
    /// Opens the preferences file anew on each call, so the tests see what has reached the disk and
    /// not what the game holds in memory.
    /// </summary>
    private static Prefs Store(GameFixture game) => new(Path.Combine(game.DataDir, Driftwood.Game.Scenes.Content.PrefsFileName));
}
