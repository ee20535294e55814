/*
 * Checks the island map window against a running game on the test island: when its button shows,
 * how keys open and close it, and where its icons land. WithMap prepares the carried items before
 * the session begins, Map finds the window in the scene, and Press sends one key stroke through
 * real frames. Opening the map stops the game clock and closing it starts it again, which the
 * tests read from timeScale.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Tests.Session;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Menus;

public sealed class MapTests
{
    /// <summary>The test island with the player carrying a map in from the start.</summary>
    private static GameFixture WithMap()
    {
        // The session is created without starting, because the transfer list and its flag are
        // static and have to be filled before Begin. The extra frame lets the game run once with
        // the map already in the backpack.
        var game = GameFixture.Start(start: false);
        StaticData.backpack_transfer = [new IORef(ItemIds.IslandMap), new IORef(ItemIds.Log)];
        StaticData.transfer = true;
        game.Begin();
        game.Frame();
        return game;
    }

    private static MapScript Map(GameFixture game) => game.Ctx.Scenes.FindObjectOfType<MapScript>()!;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so a second Press of the same key
    /// counts as a new stroke. M followed by M depends on this.
    /// </summary>
    private static void Press(GameFixture game, KeyCode key)
    {
        game.Ctx.Input.SetKey(key, true);
        game.Frame();
        game.Ctx.Input.SetKey(key, false);
        game.Frame();
    }

    [Fact]
    public void The_button_follows_the_map_in_the_backpack_any_map_leaving_hides_it()
    {
        using var game = WithMap();
        var map = Map(game);
        Assert.True(map.ButtonShown);
        Assert.True(map.map_button.activeSelf);

        game.Player.backpack.Add(new IORef(ItemIds.IslandMap));
        // The backpack held the map from the start plus the one just added. Taking out one hides
        // the button, and the next Add shows it again.
        game.Player.backpack.Remove(new IORef(ItemIds.IslandMap));
        Assert.False(map.map_button.activeSelf);
        game.Player.backpack.Add(new IORef(ItemIds.IslandMap));
        Assert.True(map.map_button.activeSelf);
    }

    [Fact]
    public void Without_a_map_there_is_no_button_and_M_opens_nothing()
    {
        using var game = GameFixture.Start();
        var map = Map(game);
        Assert.False(map.map_button.activeSelf);
        Press(game, KeyCode.M);
        Assert.False(map.IsOpen);
    }

    [Fact]
    public void M_opens_the_map_and_pauses_the_game_M_or_Esc_closes_it_and_the_game_goes_on()
    {
        using var game = WithMap();
        var map = Map(game);
        Press(game, KeyCode.M);
        Assert.True(map.IsOpen);
        Assert.Equal(0f, game.Ctx.Time.timeScale);
        Press(game, KeyCode.M);
        Assert.False(map.IsOpen);
        Assert.Equal(1f, game.Ctx.Time.timeScale);

        map.ShowMap();
        game.Frame();   // the map is up for a frame, as after its button, before Esc comes
        Press(game, KeyCode.Escape);
        Assert.False(map.IsOpen);
        Assert.Equal(1f, game.Ctx.Time.timeScale);
    }

    [Fact]
    public void The_Esc_that_closes_the_map_leaves_the_backpack_under_it_open()
    {
        using var game = WithMap();
        var map = Map(game);
        game.Player.backpack.Open();
        game.Frame();
        Press(game, KeyCode.M);
        Assert.True(map.IsOpen);

        // One stroke closes one window: the map is on top and goes first, and the backpack needs a
        // second Escape.
        Press(game, KeyCode.Escape);
        Assert.False(map.IsOpen);
        Assert.True(game.Player.backpack.gameObject.activeSelf);
        Press(game, KeyCode.Escape);
        Assert.False(game.Player.backpack.gameObject.activeSelf);
    }

    [Fact]
    public void Icons_stand_where_their_objects_are_and_the_player_arrow_turns_with_the_player()
    {
        using var game = WithMap();
        var map = Map(game);
        var mouth = ClickKit.Place(ItemIds.CaveMouth, 8f, -5f);
        ClickKit.Place(ItemIds.Log, 2f);   // not a landmark: no icon
        game.Player.transform.rotation = Mathf.Euler(0f, 90f, 0f);

        map.ShowMap();
        // Showing the map a second time must not leave a second set of icons; the count of two
        // below, landmark and player arrow, would become four.
        map.ShowMap();

        // The test island is 48 units across with its corner at the origin; the map keeps 540 units for it.
        Assert.Equal(MapScript.MapSide / TestIsland.Cells, map.Ratio, 4);
        Assert.Equal(2, map.ShownIcons.Count);
        var icon = map.ShownIcons[0];
        // The map's zero is the middle of the island, hence the 24, half of 48. The ratio is 540 /
        // 48 = 11.25, so an object at X 32 would stand 8 × 11.25 = 90 units right of the middle.
        // World Z becomes the map's Y.
        var expected = new Vector2(mouth.transform.position.X - 24f, mouth.transform.position.Z - 24f) * map.Ratio;
        Assert.Equal(expected.X, icon.rectTransform.anchoredPosition.X, 3);
        Assert.Equal(expected.Y, icon.rectTransform.anchoredPosition.Y, 3);
        Assert.Same(mouth.icon, icon.sprite);

        var arrow = map.ShownIcons[1];
        Assert.Same(map.player_icon, arrow.sprite);
        float turn = arrow.transform.localEulerAngles.Z;
        // A turn of 90° about the world's Y axis is clockwise seen from above, while a positive Z
        // angle turns the icon anticlockwise, so the arrow stands at -90°, which is 270°. The sum
        // above accepts either form of that angle.
        Assert.Equal(270f, turn < 0f ? turn + 360f : turn, 1);
        var p = game.Player.transform.position;
        Assert.Equal((p.X - 24f) * map.Ratio, arrow.rectTransform.anchoredPosition.X, 3);
    }
}
