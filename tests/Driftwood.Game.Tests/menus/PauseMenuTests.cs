/*
 * Checks the pause menu inside a running game: Escape opens and closes it, it stops game time, and
 * loss of window focus can open it. Tap sends a key stroke through real frames and Shown asks the
 * window controller which windows are up. The tests judge the pause by its effects, reading the
 * time scale, the fading of the display and the player's hunger. Windows stack, so one Escape
 * takes away the front one and leaves those below.
 */
using Driftwood.Engine;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Menus;

public sealed class PauseMenuTests
{
    private static void Tap(GameFixture game, KeyCode key)
    {
        // Down for a frame, then up for a frame: without the release, the next Tap of the same key
        // would not be a new press.
        game.Ctx.Input.SetKey(key, true);
        game.Frame();
        game.Ctx.Input.SetKey(key, false);
        game.Frame();
    }

    private static bool Shown(string name) => SpecialUIController.Instance!.ShownNames.Contains(name);

    [Fact]
    public void Esc_with_nothing_open_pauses_everything_and_Resume_lets_it_go_on()
    {
        using var game = GameFixture.Start();
        game.Step(1f);
        float hunger = game.Player.hunger.CurrentValue;

        Tap(game, KeyCode.Escape);
        Assert.True(Shown(PauseMenu.Name));
        // Ten seconds would cost several falls of hunger in play, so an unchanged value shows that
        // the clock really stands. The windows and fades still move during these steps.
        game.Step(10f);
        // The game's own display fades behind it, the lesson's panel too.
        Assert.Equal(0f, GameObject.Find("HUD")!.GetComponent<CanvasGroup>()!.alpha, 2);
        Assert.Equal(0f, GameObject.Find("Tutorial")!.GetComponent<CanvasGroup>()!.alpha, 2);
        Assert.Equal(0f, game.Ctx.Time.timeScale);
        Assert.Equal(hunger, game.Player.hunger.CurrentValue);   // hunger falls every 2 s of play: not now

        Tap(game, KeyCode.Escape);                               // Esc closes it again
        game.Step(1f);
        Assert.False(Shown(PauseMenu.Name));
        Assert.Equal(1f, game.Ctx.Time.timeScale);
        // Hunger falls every 2 s of play, so 5 s is long enough to see it drop once the clock runs
        // again.
        game.Step(5f);
        Assert.True(game.Player.hunger.CurrentValue < hunger);
    }

    [Fact]
    public void The_Esc_that_closes_a_window_does_not_also_pause()
    {
        using var game = GameFixture.Start();
        game.Player.backpack.Open();
        game.Frame();
        // The same stroke is seen by the backpack and by the pause logic; with the backpack open
        // it may close that and nothing more. The next stroke finds nothing open and pauses.
        Tap(game, KeyCode.Escape);
        Assert.False(game.Player.backpack.gameObject.activeSelf);
        Assert.False(Shown(PauseMenu.Name));
        Tap(game, KeyCode.Escape);
        Assert.True(Shown(PauseMenu.Name));
    }

    [Fact]
    public void The_settings_open_over_the_pause_menu_and_closing_them_leaves_the_game_paused()
    {
        using var game = GameFixture.Start();
        var windows = SpecialUIController.Instance!;
        Tap(game, KeyCode.Escape);
        windows.ShowVoid(SettingsWindow.Name);
        game.Step(1f);
        Assert.Equal(SettingsWindow.Name, windows.ShownNames.Last());   // in front

        Tap(game, KeyCode.Escape);                                      // closes the settings only
        game.Step(1f);
        Assert.False(Shown(SettingsWindow.Name));
        Assert.True(Shown(PauseMenu.Name));
        // Closing the settings must not restart the clock while the pause menu below is still up.
        Assert.Equal(0f, game.Ctx.Time.timeScale);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_window_focus_pauses_when_the_player_wants_it(bool wanted, bool paused)
    {
        using var game = GameFixture.Start();
        // The choice is a static property that is written through to the preferences, which the
        // last assertion reads back. Its fallback of -1 tells a stored 0 from no stored value.
        PauseMenu.PauseOnFocusLoss = wanted;
        game.Frame();
        game.Ctx.App.isFocused = false;
        game.Step(0.5f);
        Assert.Equal(paused, Shown(PauseMenu.Name));
        Assert.Equal(wanted ? 1 : 0, Prefs.Current!.GetInt(PauseMenu.PauseOnFocusLossKey, -1));
    }
}
