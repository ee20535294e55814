/*
 * Drives the inventory windows through a running GameFixture: simulated keys or direct calls open
 * and close them, frames let the layout follow, and the tests then read the strip's width and the
 * windows' screen rectangles. WindowController is reached through its static Instance, so the
 * fixture has to start before a test reads it; xUnit builds the class anew for each test and
 * disposes it afterwards.
 */
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Tests.Inventory;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>The strip of windows of the real game scene and its desktop keys.</summary>
public class WindowStripTests : IDisposable
{
    private readonly GameFixture game = GameFixture.Start();

    public void Dispose() => game.Dispose();

    private static WindowController Windows => WindowController.Instance!;
    private float StripWidth => Windows.parent!.rect.width;

    /// <summary>
    /// Runs one frame with the key down and one with it up, so the next call with the same key
    /// counts as a new press; B relies on this to open and later close the backpack.
    /// </summary>
    private void Key(KeyCode key)
    {
        game.Ctx.Input.SetKey(key, true);
        game.Frame();
        game.Ctx.Input.SetKey(key, false);
        game.Frame();
    }

    [Fact]
    public void The_strip_is_as_wide_as_the_open_windows_and_Esc_closes_the_last_opened()
    {
        var backpack = game.Player.backpack;
        var craft = game.Main.craft_menu;
        Assert.Equal(0f, StripWidth);

        Key(KeyCode.B);
        Assert.True(backpack.IsOpened);
        Assert.Equal(backpack.width, StripWidth);

        Key(KeyCode.C);
        Assert.True(craft.Opened);
        Assert.Equal(backpack.width + craft.width, StripWidth);

        Key(KeyCode.Escape);
        Assert.False(craft.Opened);
        Assert.True(backpack.IsOpened);

        Key(KeyCode.B);
        Assert.False(backpack.IsOpened);
        Assert.Equal(0f, StripWidth);
        Key(KeyCode.Escape);
        Assert.Empty(Windows.OpenWindows);
    }

    [Fact]
    public void The_open_windows_stand_side_by_side_inside_the_screen()
    {
        game.Player.backpack.Open();
        game.Main.craft_menu.ShowDefaultCraftMenu();
        var loot = game.Main.container_menu;
        loot.Open();
        game.Frame();

        // Listed in the expected order from left to right, which differs from the order of
        // opening, because the loop compares only neighbours.
        var rects = new[] { game.Main.craft_menu.window!, loot.GetComponent<RectTransform>()!, game.Player.backpack.GetComponent<RectTransform>()! }
            .Select(w => w.screenRect).ToArray();
        for (int i = 1; i < rects.Length; i++) Assert.True(rects[i - 1].xMax <= rects[i].x + 0.5f, $"window {i - 1} overlaps window {i}");
        var screen = game.Ctx.Input.screenSize;
        Assert.All(rects, r => Assert.True(r.x >= 0 && r.xMax <= screen.X && r.y >= 0 && r.yMax <= screen.Y, $"{r} leaves the screen"));
    }
}
