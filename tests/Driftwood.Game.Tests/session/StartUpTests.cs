/*
 * Runs the start-up of the game scene and checks its results: the island and entrance taken from
 * StaticData, the links between MainController and the island holder, the notice to the host, and
 * the timed saves. Where a test must change state first, it creates the fixture with start: false,
 * sets the statics or the host, and only then calls Begin. The save tests read the record back
 * from disk, so they check what was written and not what the game holds in memory.
 */
using Driftwood.Game.Scenes;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using Driftwood.Game.Session;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Session;

public class StartUpTests
{
    [Theory]
    [InlineData(3, 2, 3)] // a new island raises the highest one reached
    [InlineData(1, 2, 2)] // an earlier island leaves it
    [InlineData(2, 2, 2)]
    public void Entering_an_island_records_it_and_raises_the_highest_reached(int island, int highestBefore, int highestAfter)
    {
        using var game = GameFixture.Start(i => i.Level = island, start: false);
        // Has to be set before Begin, which weighs it against the island entered; set later, it
        // would overwrite the very result under test.
        StaticData.HigestLevel = highestBefore;
        game.Begin();
        Assert.Equal(island, StaticData.LevelID);
        Assert.Equal(highestAfter, StaticData.HigestLevel);
        Assert.Equal("", StaticData.LevelTag);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 0)]  // an entrance the island does not have starts at the first point
    [InlineData(-1, 0)]
    public void The_player_starts_at_the_start_point_of_the_entrance(int entrance, int expectedPoint)
    {
        using var game = GameFixture.Start(start: false);
        StaticData.Entrance = entrance;
        game.Begin();
        var expected = game.Main.Holder!.default_player_position[expectedPoint].position;
        Assert.True(System.Numerics.Vector3.Distance(expected, game.Player.transform.position) < 0.01f);
        // The warning is expected exactly when the entrance was replaced: 5 and -1 fall back to
        // point 0 and log, while 0 and 1 match their points and do not.
        Assert.Equal(expectedPoint != entrance, game.Ctx.Log.Contains("entrance", LogLevel.Warning));
    }

    [Fact]
    public void Start_up_wires_the_island_and_hands_over_to_the_game_camera()
    {
        using var game = GameFixture.Start();
        var holder = game.Main.Holder!;
        Assert.False(holder.camera_to_destroy.Alive());
        Assert.Same(game.Main.main_camera, Driftwood.Engine.Camera.main);
        Assert.Same(holder.default_scene_objects, game.Main.default_content_parent);
        Assert.Same(holder.realtime_scene_objects, game.Main.io_collection.world);
        Assert.Same(holder.enemy_parent, game.Main.enemy_controller.parent);
        Assert.Equal("0", game.Main.coins!.text);
        Assert.True(IOCollection.Count >= 60);
        Assert.Equal(1f, game.Ctx.Time.timeScale);

        // An item built after start-up must hang under the holder's realtime objects, which shows
        // that the world parent is used and not just assigned.
        var built = IOCollection.Build(11, new System.Numerics.Vector3(20, 1, 20));
        Assert.Same(holder.realtime_scene_objects, built.transform.parent);
    }

    [Fact]
    public void The_host_is_told_the_game_scene_started_and_a_missing_host_does_not_stop_start_up()
    {
        using (var game = GameFixture.Start())
            Assert.Contains("2", game.Host.Sent("onReqOperate"));

        using var failing = GameFixture.Start(start: false);
        // Set before Begin, so the failure hits the first host call that start-up makes.
        failing.Host.FailNextCall = true;
        failing.Begin();
        Assert.NotNull(MainController.Instance);
    }

    /// <summary>The player position in the island record on disk, or null before the first save.</summary>
    private static System.Numerics.Vector3? SavedPosition(GameFixture game)
    {
        // Opens the file with a new Prefs, so unsaved values in the running game cannot leak into
        // the answer.
        var file = Path.Combine(game.DataDir, Content.PrefsFileName);
        if (!File.Exists(file)) return null;
        var data = PlayerPrefsSerializer.LoadPrefData<LevelData>(new Prefs(file), "Level9Data");
        return data?.player_position;
    }

    [Fact]
    public void The_game_saves_a_minute_after_start_up_then_every_minute_and_on_quit()
    {
        using var game = GameFixture.Start();
        var player = game.Player.transform;

        // 59.5 seconds is just short of the first save and 60.5 just past it; 60 more reach 120.5,
        // past the second. No time is stepped before Quit, so the last write cannot come from the
        // timer.
        game.Step(59.5f);
        Assert.Null(SavedPosition(game));
        game.Step(1f);
        Assert.Equal(player.position, SavedPosition(game));

        player.position += new System.Numerics.Vector3(2, 0, 0);
        game.Step(60f);
        Assert.Equal(player.position, SavedPosition(game));

        player.position += new System.Numerics.Vector3(0, 0, 2);
        game.Ctx.App.Quit();
        Assert.Equal(player.position, SavedPosition(game));
    }

    [Fact]
    public void The_save_timer_pauses_with_the_game()
    {
        using var game = GameFixture.Start();
        game.Ctx.Time.timeScale = 0f;
        // Two minutes would bring two saves if the timer ignored timeScale.
        game.Step(120f);
        Assert.Null(SavedPosition(game));
    }

    [Fact]
    public void The_game_scene_without_an_island_still_starts_and_says_why_it_has_no_island()
    {
        using var game = GameFixture.Start(start: false);
        // Loading the scene by name, without Begin, leaves it with no island holder; the item
        // collection must fill all the same.
        game.Ctx.Scenes.LoadScene(LoadControllers.GameSceneName);
        Assert.NotNull(MainController.Instance);
        Assert.Null(MainController.Instance!.Holder);
        Assert.True(game.Ctx.Log.Contains("no island holder", LogLevel.Warning));
        Assert.True(IOCollection.Count >= 60);
    }
}
