/*
 * Plays expeditions in the game scene and follows them from the goal card to the win or lose
 * panel. The helper On prepares the list, the number of opened expeditions and the chosen one,
 * then begins the game; the tests reach the goal, show the win panel directly or kill the player.
 * BrawnManager carries the state between the panels: Levels is how many are open, tempLevelId
 * which one is chosen, and tempModeId whether it was set off on as an expedition. The result
 * panels wait for the game's own windows, so a test has to close those before it can expect a win
 * or a loss.
 */
using Driftwood.Engine;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Shell;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Shell;

/// <summary>An expedition played on the island: its goal card, the win that opens the next, the loss to a death.</summary>
public sealed class ExpeditionTests
{
    /// <summary>Three expeditions on the test island (number 9).</summary>
    private const string List = """
        { "expeditions": [
          { "island": 9, "goal": "level", "amount": 3, "name": "Reach level 3" },
          { "island": 9, "goal": "kills", "amount": 2, "name": "Hunt 2 creatures" },
          { "island": 9, "goal": "hours", "amount": 1, "name": "Survive an hour" } ] }
        """;

    /// <summary>
    /// Starts the test island with the given expedition chosen and the given number opened. With
    /// chosen false the mode is 0, which means playing freely, without a goal card. The list, the
    /// stored count and the choice all have to be in place before Begin; the second stepped
    /// afterwards gives the card time to appear.
    /// </summary>
    private static GameFixture On(int level, int opened, bool chosen = true)
    {
        var game = GameFixture.Start(start: false);
        game.Ctx.Resources.Register(Expeditions.Path, List);
        Prefs.Current!.SetInt(BrawnManager.levelSaveName, opened);
        BrawnManager.Instance.tempLevelId = level;
        BrawnManager.Instance.tempModeId = chosen ? Expeditions.ExpeditionMode : 0;
        game.Begin();
        game.Step(1f);
        return game;
    }

    /// <summary>Levels the player up and closes the level-up window that brings.</summary>
    private static void LevelUp(GameFixture game)
    {
        // Enough experience to pass level 3 in one go. The window it raises must be closed, since
        // the win panel does not come while it is open.
        game.Main.AddXP(100_000);
        game.Frame();
        SpecialUIController.Instance!.Resume();
    }

    [Fact]
    public void Reaching_the_goal_wins_opens_the_next_expedition_and_next_sets_off_on_it()
    {
        using var game = On(level: 1, opened: 1);
        var card = UIManager.Instance.Find<GamePanel>();
        Assert.NotNull(card);
        Assert.Equal("Expedition 1: Reach level 3", card!.goal_label!.text);
        Assert.Equal("Progress 1 / 3", card.progress_label!.text);
        Assert.Null(UIManager.Instance.Find<WinPanel>());

        LevelUp(game);
        Assert.True(game.RunUntil(() => UIManager.Instance.Find<WinPanel>() is { Showing: true }, 120));
        // The win moved the count from 1 to 2, both in memory and in the store, before the player
        // pressed anything.
        Assert.Equal(2, BrawnManager.Instance.Levels);
        Assert.Equal(2, Prefs.Current!.GetInt(BrawnManager.levelSaveName));
        Assert.Equal(0f, game.Ctx.Time.timeScale);
        game.Step(1f);
        // The card is gone within a second although timeScale is 0, so the win panel's pause does
        // not keep it on screen.
        Assert.Null(UIManager.Instance.Find<GamePanel>());

        // Read after the win, so the difference below is the price of setting off on the next
        // expedition alone.
        int energy = BrawnManager.Instance.Brawns;
        UIManager.Instance.Find<WinPanel>()!.OnNext();
        Assert.Equal(1f, game.Ctx.Time.timeScale);
        Assert.Equal(energy - 1, BrawnManager.Instance.Brawns);
        Assert.Equal(2, BrawnManager.Instance.tempLevelId);
        Assert.True(game.RunUntil(() => game.Ctx.Scenes.IsLoaded(LoadScene.SceneName), 60));
    }

    [Theory]
    [InlineData(1, 1, 2, 2)]  // the furthest one won: the next opens
    [InlineData(1, 3, 3, 2)]  // an earlier one played again: nothing more opens
    [InlineData(3, 3, 4, 1)]  // the last one: the list starts over
    public void Winning_opens_the_next_only_from_the_furthest_and_next_goes_round_after_the_last(int level, int opened, int openedAfter, int next)
    {
        using var game = On(level, opened, chosen: false);
        // Showing the panel is enough to count the win; no goal has to be reached first. With 3 of
        // 3 open the count still rises to 4, past the end of the list, while the next choice wraps
        // from 3 to 1.
        var win = UIManager.Instance.ShowPanel<WinPanel>();
        Assert.Equal(openedAfter, BrawnManager.Instance.Levels);
        win.OnNext();
        Assert.Equal(next, BrawnManager.Instance.tempLevelId);
    }

    [Fact]
    public void Next_without_energy_opens_the_energy_panel_and_stays()
    {
        using var game = On(level: 1, opened: 1);
        BrawnManager.Instance.Brawns = 0;
        var win = UIManager.Instance.ShowPanel<WinPanel>();
        win.OnNext();
        game.Frame();
        Assert.NotNull(UIManager.Instance.Find<BrawnPanel>());
        // The choice must not move on to 2 when the energy for it is missing, or the player would
        // hold an expedition that was not paid for.
        Assert.Equal(1, BrawnManager.Instance.tempLevelId);
        Assert.False(game.Ctx.Scenes.IsLoaded(LoadScene.SceneName));
    }

    [Fact]
    public void A_death_on_an_expedition_shows_the_lose_panel_once_the_player_is_up_again()
    {
        using var game = On(level: 2, opened: 2);
        game.Player.TakeDamage(10_000f);
        Assert.True(game.RunUntil(() => SpecialUIController.Instance!.ShownNames.Contains(DeathScreen.Name), 200));
        game.Step(1f);
        // The death screen is still up, so the loss has to wait; it may only show after Continue
        // has closed that screen.
        Assert.Null(UIManager.Instance.Find<LostPanel>());

        ((DeathScreen)SpecialUIController.dictionary[DeathScreen.Name]).Continue();
        Assert.True(game.RunUntil(() => UIManager.Instance.Find<LostPanel>() is { Showing: true }, 120));
        Assert.Contains(ShellPanelKit.NativeAd.Lose, game.Host.Sent("Test" + ShellPanelKit.NativeCommand));
        // A loss opens nothing: the count stays at the 2 it started with.
        Assert.Equal(2, BrawnManager.Instance.Levels);

        // Playing on: the panel goes, the island runs, and no expedition is under way.
        UIManager.Instance.Find<LostPanel>()!.Close();
        game.Step(1f);
        Assert.Equal(1f, game.Ctx.Time.timeScale);
        Assert.Null(UIManager.Instance.Find<LostPanel>());
        Assert.Equal(0, BrawnManager.Instance.tempModeId);
    }

    [Fact]
    public void Played_freely_the_furthest_expedition_still_counts_without_a_goal_card()
    {
        // Level 3 is chosen but only expedition 1 is open, and the mode is free play. The goal
        // that counts comes from the opened count and not from the choice, so reaching level 3
        // wins expedition 1 and raises the count to 2.
        using var game = On(level: 3, opened: 1, chosen: false);
        BrawnManager.Instance.tempLevelId = 3;
        Assert.Null(UIManager.Instance.Find<GamePanel>());
        LevelUp(game);
        Assert.True(game.RunUntil(() => UIManager.Instance.Find<WinPanel>() is { Showing: true }, 120));
        Assert.Equal(2, BrawnManager.Instance.Levels);
        Assert.Equal("Expedition 1: Reach level 3", UIManager.Instance.Find<WinPanel>()!.goal_label!.text);
    }

    [Fact]
    public void The_win_waits_for_the_games_own_window_to_close()
    {
        using var game = On(level: 1, opened: 1);
        game.Main.AddXP(100_000);
        Assert.True(game.RunUntil(() => SpecialUIController.Instance!.ShownNames.Contains(LevelUpWindow.Name), 60));
        // Two seconds with the level-up window open give a win that does not wait ample time to
        // show itself wrongly.
        game.Step(2f);
        Assert.Null(UIManager.Instance.Find<WinPanel>());
        SpecialUIController.Instance!.Resume();
        Assert.True(game.RunUntil(() => UIManager.Instance.Find<WinPanel>() is { Showing: true }, 120));
    }
}
