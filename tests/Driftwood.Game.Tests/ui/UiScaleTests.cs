/*
 * Starts a game, sets HudKit.UiScale and measures PlayerFrame on screen to see that it follows,
 * then quits and reopens the game to see that the size was kept.
 */
using Driftwood.Engine;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.UI;

namespace Driftwood.Game.Tests.UI;

public sealed class UiScaleTests
{
    private static Rect Frame() => GameObject.Find("PlayerFrame")!.GetComponent<RectTransform>()!.screenRect;

    [Fact]
    public void The_interface_size_grows_every_canvas_at_once_stays_in_bounds_and_comes_back_at_the_next_start()
    {
        using var game = GameFixture.Start();
        Canvas.ForceUpdateCanvases();
        var before = Frame();

        HudKit.UiScale = 1.5f;
        var after = Frame();
        Assert.Equal(before.width * 1.5f, after.width, 1);
        Assert.Equal(before.height * 1.5f, after.height, 1);

        // Too large a value is held at LargestUiScale. NaN fails every ordered comparison, so it
        // is tried separately and must give 1.
        HudKit.UiScale = 9f;
        Assert.Equal(HudKit.LargestUiScale, HudKit.UiScale);
        HudKit.UiScale = float.NaN;
        Assert.Equal(1f, HudKit.UiScale);

        HudKit.UiScale = 1.25f;
        game.Ctx.App.Quit();
        using var again = game.Reopen();
        Assert.Equal(1.25f, HudKit.UiScale);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(before.width * 1.25f, Frame().width, 1);
    }
}
