/*
 * Presses B and C in a running game and checks that the backpack and crafting windows open and
 * close independently, whichever is already open.
 */
using Driftwood.Engine;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Inventory;

public class CraftKeyTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so the next Press counts as a new
    /// one.
    /// </summary>
    private static void Press(GameFixture game, KeyCode key)
    {
        game.Ctx.Input.SetKey(key, true);
        game.Frame();
        game.Ctx.Input.SetKey(key, false);
        game.Frame();
    }

    [Fact]
    public void B_and_C_each_toggle_only_their_own_window()
    {
        using var game = GameFixture.Start();
        var craft = game.Main.craft_menu;
        var backpack = game.Player.backpack;

        Press(game, KeyCode.B);
        Press(game, KeyCode.C);
        Assert.True(craft.Opened && backpack.IsOpened);
        Press(game, KeyCode.C);
        Assert.False(craft.Opened);
        Assert.True(backpack.IsOpened);

        Press(game, KeyCode.B);
        Assert.False(backpack.IsOpened);
        Press(game, KeyCode.C);
        Assert.True(craft.Opened);
        Assert.False(backpack.IsOpened);
    }
}
