/*
 * Drives the modal windows of a running game through SpecialUIController and checks their effect
 * on time, sound and display. Show stops the clock at once, and the following steps let the window
 * open; Resume closes one window and lets time run again only when none is left. The later tests
 * cover leaving for another scene with or without a save, and the Esc key, which goes through the
 * input state and not through a direct call.
 */
using Driftwood.Engine;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Tests.Persistence;

public sealed class ModalWindowTests
{
    [Fact]
    public void A_window_pauses_the_game_and_its_sounds_and_fades_the_display_and_resume_restores_them()
    {
        using var game = GameFixture.Start();
        var windows = game.Main.special_ui!;
        game.Step(0.5f);
        var music = MainMusic.me!.source;
        Assert.True(music.isPlaying);
        float clockBefore = TimeController.Instance!.GameTime.GetGameTime();

        var menu = windows.Show(LevelUpWindow.Name)!;
        Assert.Equal(0f, game.Ctx.Time.timeScale);
        Assert.True(music.isPaused);
        // Taken while paused, so that the same position after a whole second proves the music
        // stood still.
        float musicAt = music.time;
        game.Step(1f);
        // Time scale is 0 during this step, yet the window must finish opening, so its animation
        // cannot depend on scaled time.
        Assert.True(menu.Shown);
        Assert.Equal(Vector3One, menu.window!.localScale);
        Assert.Equal(0.5f, menu.back!.color.a, 3);
        Assert.All(windows.GameUI, g => Assert.Equal(0f, g.alpha));
        Assert.Equal(musicAt, music.time);
        // The game's own clock is compared as well as timeScale, because it is what day and night
        // follow.
        Assert.Equal(clockBefore, TimeController.Instance.GameTime.GetGameTime());
        Assert.Equal(new[] { LevelUpWindow.Name }, windows.ShownNames);

        windows.Resume();
        // The sound is back right after Resume, while the closing of the window and the time scale
        // are checked after a step.
        Assert.False(music.isPaused);
        game.Step(1f);
        Assert.False(menu.Shown);
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(1f, game.Ctx.Time.timeScale);
        Assert.All(windows.GameUI, g => Assert.Equal(1f, g.alpha));
        Assert.True(music.time > musicAt);
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void An_unknown_name_opens_nothing_and_a_second_window_stays_paused_until_the_last_closes()
    {
        using var game = GameFixture.Start();
        var windows = game.Main.special_ui!;
        Assert.Null(windows.Show("no_such_window"));
        Assert.Equal(1f, game.Ctx.Time.timeScale);
        Assert.True(game.Ctx.Log.Contains("no window named 'no_such_window'"));

        windows.Show(DeathScreen.Name);
        windows.Show(LevelUpWindow.Name);
        game.Step(1f);
        // The names come in registration order and not in the order of opening: the death screen
        // was shown first but is listed second.
        Assert.Equal(new[] { LevelUpWindow.Name, DeathScreen.Name }, windows.ShownNames);
        // The first shown in registration order closes; the one under it keeps the game paused.
        windows.Resume();
        game.Step(1f);
        Assert.Equal(new[] { DeathScreen.Name }, windows.ShownNames);
        Assert.Equal(0f, game.Ctx.Time.timeScale);
        windows.Resume();
        game.Step(1f);
        Assert.Empty(windows.ShownNames);
        Assert.Equal(1f, game.Ctx.Time.timeScale);
        // With nothing shown, resuming changes nothing.
        windows.Resume();
        Assert.Equal(1f, game.Ctx.Time.timeScale);
    }

    /// <summary>
    /// The save count is read straight after the call, before any frame runs, which shows that
    /// saving is not left until after the scene change. CurrentLevel reloads the active island.
    /// </summary>
    [Fact]
    public void Leaving_with_a_save_saves_first_and_current_restarts_the_island()
    {
        using var game = GameFixture.Start();
        int saves = 0;
        StaticData.Saved += () => saves++;
        var first = game.Main;
        game.Main.special_ui!.LoadLevelAndSave(SpecialUIController.CurrentLevel);
        Assert.Equal(1, saves);
        // IsLoaded alone could be true for the scene being left, so the wait also asks for a
        // controller other than the one before.
        Assert.True(game.RunUntil(() => MainController_Instance() is { } m && m != first && game.Ctx.Scenes.IsLoaded("Game"), 600));
        Assert.Equal(game.Island.SceneName, game.Ctx.Scenes.ActiveScene!.name);

        var second = game.Main;
        second.special_ui!.LoadLevel(SpecialUIController.CurrentLevel);
        Assert.True(game.RunUntil(() => MainController_Instance() is { } m && m != second && game.Ctx.Scenes.IsLoaded("Game"), 600));
        // Leaving through LoadLevel writes nothing, so the count stays at 1.
        Assert.Equal(1, saves);
    }

    private static Game.Session.MainController? MainController_Instance() => Game.Session.MainController.Instance;
}

/// <summary>
/// Presses Esc as a player would, with the key down for one frame and then released, and checks
/// which windows it may close.
/// </summary>
public sealed class EscapeKeyTests
{
    [Fact]
    public void Esc_closes_the_window_in_front_but_never_the_death_screen()
    {
        using var game = GameFixture.Start();
        var windows = game.Main.special_ui!;
        windows.Show(SettingsWindow.Name);
        // Gives the window time to open before the key arrives. The step after the release gives
        // it time to close.
        game.Step(0.6f);
        game.Ctx.Input.SetKey(KeyCode.Escape, true);
        game.Frame();
        game.Ctx.Input.SetKey(KeyCode.Escape, false);
        game.Step(1f);
        Assert.Empty(windows.ShownNames);
        Assert.Equal(1f, game.Ctx.Time.timeScale);

        windows.Show(DeathScreen.Name);
        game.Step(0.6f);
        game.Ctx.Input.SetKey(KeyCode.Escape, true);
        game.Frame();
        game.Ctx.Input.SetKey(KeyCode.Escape, false);
        game.Step(1f);
        // The same press that closed the settings leaves this window in place.
        Assert.Equal(new[] { DeathScreen.Name }, windows.ShownNames);
    }
}
