/*
 * Checks on which days the daily bonus opens and how its chests are paid for. The window opens as
 * an island starts, depending on the calendar day, the date of the last save and the last day the
 * bonus was seen. Those dates come from replaceable sources on GameDate, which must be set after
 * the fixture is made and before Begin. Later days are played by changing the captured variables,
 * loading the level again and waiting for a new MainController.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Tests.Menus;

public sealed class DailyBonusTests
{
    /// <summary>A game whose calendar reads <paramref name="today"/> and whose island was last saved on <paramref name="saved"/>.</summary>
    private static GameFixture Game(Func<DateTime> today, Func<string> saved)
    {
        // The fixture is held back so that both date sources are in place before Begin, when the
        // bonus is decided. They are delegates, so a test can change its variables later and the
        // next start sees the new values.
        var game = GameFixture.Start(start: false);
        GameDate.TodaySource = today;
        GameDate.LastSaveSource = (_, _) => saved();
        game.Begin();
        return game;
    }

    private static bool BonusShown() => SpecialUIController.Instance!.ShownNames.Contains(DailyBonusWindow.Name);

    [Fact]
    public void The_bonus_opens_on_a_new_day_once_and_never_again_that_day_nor_when_the_date_goes_back()
    {
        var day = new DateTime(2026, 3, 10);
        string saved = "";
        using var game = Game(() => day, () => saved);
        // Never saved before: the chests come up, and the game waits behind them.
        Assert.True(BonusShown());
        Assert.Equal(0f, game.Ctx.Time.timeScale);
        game.Step(1f);
        var bonus = (DailyBonusWindow)SpecialUIController.dictionary[DailyBonusWindow.Name];
        // After a second of stepping the backdrop has reached half opacity, although the time
        // scale is 0.
        Assert.Equal(0.5f, bonus.back!.color.a, 3);

        // The rows run in order in one game and build on each other. The start above marked 10
        // March as seen, and the third row moves that to 11 March, which is why 9 March is refused
        // although its save is a day older.
        var cases = new (DateTime today, string saved, bool shows)[]
        {
            (new DateTime(2026, 3, 10), "", false),            // offered already today
            (new DateTime(2026, 3, 10), "2026-03-09", false),
            (new DateTime(2026, 3, 11), "2026-03-10", true),    // the next day after a save
            (new DateTime(2026, 3, 11), "2026-03-11", false),   // saved today
            (new DateTime(2026, 3, 9), "2026-03-08", false),    // the clock was set back: not before the last day seen
            (new DateTime(2026, 3, 12), "garbled", true),       // an unreadable date counts as none
        };
        foreach (var (today, lastSave, shows) in cases)
        {
            day = today;
            saved = lastSave;
            game.Main.special_ui!.LoadLevel(SpecialUIController.CurrentLevel);
            // The old controller is remembered because Instance may still be the old one just
            // after LoadLevel; the wait ends when a different one stands in a loaded Game scene.
            var before = game.Main;
            Assert.True(game.RunUntil(() => Driftwood.Game.Session.MainController.Instance is { } m && m != before && game.Ctx.Scenes.IsLoaded("Game"), 600));
            Assert.Equal(shows, BonusShown());
        }
    }

    [Fact]
    public void The_first_chest_is_free_the_next_need_a_video_and_each_pays_a_prize_into_the_backpack()
    {
        using var game = Game(() => new DateTime(2026, 1, 1), () => "");
        var bonus = (DailyBonusWindow)SpecialUIController.dictionary[DailyBonusWindow.Name];
        // A fixed seed makes the prizes the same on each run.
        bonus.random = new Rng(2);
        game.Step(1f);
        int before = game.Player.backpack.GetContainer().Count;

        // The second chest is opened first, which shows that the free opening belongs to the first
        // press and not to a certain chest.
        bonus.Press(bonus.slots[1]);
        Assert.True(bonus.slots[1].opened);
        var prize = Assert.Single(bonus.Paid);
        // Each item takes its own entry in the container, so a prize of 3 adds 3 to the count.
        Assert.Equal(before + prize.count, game.Player.backpack.GetContainer().Count);
        Assert.All(bonus.slots.Where(s => !s.opened), s => Assert.True(s.open_ads!.activeSelf));
        Assert.True(bonus.bonus_window!.IsShown);

        // A video closed early opens nothing and pays nothing.
        game.Host.VideoAnswer = false;
        bonus.Press(bonus.slots[0]);
        // The video's answer is acted on by the next frame, so the chest is checked only after it.
        game.Frame();
        Assert.False(bonus.slots[0].opened);
        Assert.Single(bonus.Paid);

        game.Host.VideoAnswer = true;
        bonus.Press(bonus.slots[0]);
        game.Frame();
        Assert.True(bonus.slots[0].opened);
        Assert.Equal(2, bonus.Paid.Count);
    }

    [Fact]
    public void With_the_real_store_a_save_today_keeps_the_chests_shut_until_tomorrow()
    {
        var day = new DateTime(2026, 5, 1, 9, 0, 0);
        var game = GameFixture.Start(start: false);
        using var _ = game;
        // One variable drives both clocks: StaticData.Today, and through it GameDate. The last
        // save date is taken from the restored record, not made up by the test.
        StaticData.Today = () => day;
        GameDate.TodaySource = () => StaticData.Today();
        GameDate.LastSaveSource = GameDate.LastSaveOfRestoredArea;
        game.Begin();
        Assert.True(BonusShown());   // never saved
        game.Main.special_ui!.Resume();
        game.Step(1f);

        // Saved today, then the island entered again: the record carries today's date.
        Prefs.Current!.DeleteKey(GameDate.BonusKey(StaticData.LevelID, StaticData.LevelTag));
        Restart(game, save: true);
        Assert.False(BonusShown());
        Assert.False(string.IsNullOrEmpty(StaticData.level_data_v2?.date));

        day = day.AddDays(1);
        // The next day starts without a new save, so the record still carries 1 May while the
        // calendar reads 2 May, and the bonus opens.
        Restart(game, save: false);
        Assert.True(BonusShown());
    }

    /// <summary>
    /// Enters the level again, with or without saving first, and returns only once a new controller
    /// is running; until then BonusShown could still describe the old session.
    /// </summary>
    private static void Restart(GameFixture game, bool save)
    {
        var before = game.Main;
        if (save) before.special_ui!.LoadLevelAndSave(SpecialUIController.CurrentLevel);
        else before.special_ui!.LoadLevel(SpecialUIController.CurrentLevel);
        Assert.True(game.RunUntil(() => Driftwood.Game.Session.MainController.Instance is { } m && m != before && game.Ctx.Scenes.IsLoaded("Game"), 600));
    }
}
