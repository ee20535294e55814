/*
 * Checks where experience comes from and what it sets off: crafting, played hours and reward
 * videos add to the totals, and the player frame turns them into levels, notices and the level-up
 * window. Sleep is covered too, because it moves the same clock that pays out the hourly
 * experience. Rewards that pass through the host arrive after a frame, so those tests step one
 * before reading the totals.
 */
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Tests.Session;

public sealed class ExperienceTests
{
    /// <summary>
    /// Crafts one log per reward by clicking the recipe's card on the screen, so the amounts go
    /// through the real menu path. All recipes share the same ID and differ only in their reward.
    /// </summary>
    private static void Craft(GameFixture game, params int[] rewards)
    {
        var menu = game.Main.craft_menu;
        var backpack = game.Player.backpack;
        // The backpack is emptied first, so the sticks added below are the only components at
        // hand.
        backpack.Remove(backpack.GetContainer().ToArray());
        for (int i = 0; i < rewards.Length; i++)
        {
            backpack.Add(new IORef(ItemIds.Stick));
            menu.Show(new[] { new CraftRecipe { ID = 1, result_item_id = ItemIds.Log, components_id = new[] { ItemIds.Stick }, reward = rewards[i] } });
            // The menu has a cooldown between crafts; a click made before craft_cd has passed
            // could be ignored and its reward would be missing from the sum.
            game.Step(menu.craft_cd + 0.1f);
            var card = menu.ActiveCards[0].GetComponent<RectTransform>()!;
            game.ClickScreen(card.screenRect.center.X, card.screenRect.center.Y);
        }
    }

    [Fact]
    public void Crafting_grants_each_recipes_reward_to_the_totals_and_the_bar()
    {
        using var game = GameFixture.Start();
        Craft(game, 5, 5, 10);
        Assert.Equal(20, game.Main.total_xp);
        Assert.Equal(20, game.Main.total_xp_this_try);
        Assert.Equal(20, game.Main.player_frame.xp);
        // The first level needs 100, so 5 + 5 + 10 = 20 fills a fifth of the bar.
        Assert.Equal(0.2f, game.Main.player_frame.xp_slider!.fillAmount, 3);
    }

    [Theory]
    // The display counts levels by its own rule (a level's experience is kept as it moves on).
    [InlineData(99, 1, 0)]
    [InlineData(100, 2, 1)]
    [InlineData(199, 2, 1)]
    [InlineData(250, 3, 2)]
    public void Experience_crosses_the_thresholds_at_their_edges_with_a_notice_and_the_window(int xp, int level, int notices)
    {
        using var game = GameFixture.Start();
        // A single grant may cross several thresholds: 250 goes from level 1 to 3 and queues two
        // notices, but only one window is shown, carrying the last level.
        game.Main.AddXP(xp);
        Assert.Equal(level, game.Main.player_frame.lvl);
        Assert.Equal(notices, MessageQueue.queue.Count(m => m.text.StartsWith("Level Up: ")));
        var windows = game.Main.special_ui!;
        // Without a level-up there is no window to look up, so the remaining checks don't apply.
        if (notices == 0) { Assert.Empty(windows.ShownNames); return; }
        Assert.Contains($"Level Up: {level}", MessageQueue.queue.Select(m => m.text));
        Assert.Equal(new[] { LevelUpWindow.Name }, windows.ShownNames);
        var window = (LevelUpWindow)SpecialUIController.dictionary[LevelUpWindow.Name];
        Assert.Equal($"Level {level} reached", window.label!.text);
        // The open window stops game time.
        Assert.Equal(0f, game.Ctx.Time.timeScale);
    }

    [Fact]
    public void The_top_level_is_twenty_after_the_nineteen_thresholds()
    {
        using var game = GameFixture.Start();
        // Starts at level 19 with 4900 of the 5000 it needs: 99 more makes 4999 and changes
        // nothing, and one more reaches the top.
        game.Main.player_frame.Init(DefaultValues.XPValues, 19, 4900);
        game.Main.AddXP(99);
        Assert.Equal(19, game.Main.player_frame.lvl);
        game.Main.AddXP(1);
        Assert.Equal(20, game.Main.player_frame.lvl);
        Assert.True(game.Main.player_frame.maxed);
        Assert.Contains("Level Up: 20", MessageQueue.queue.Select(m => m.text));
        // At the top there is no further level, and the quarter-level video grants nothing.
        int before = game.Main.total_xp;
        game.Main.Add25PercentXP();
        game.Frame();
        Assert.Equal(before, game.Main.total_xp);
    }

    [Fact]
    public void A_level_up_in_chinese_has_no_space_before_the_number()
    {
        using var game = GameFixture.Start(chinese: true);
        game.Main.AddXP(100);
        Assert.Contains("等级提升：2", MessageQueue.queue.Select(m => m.text));
        var window = (LevelUpWindow)SpecialUIController.dictionary[LevelUpWindow.Name];
        Assert.Equal("升级到了2级", window.label!.text);
    }

    [Fact]
    public void Every_played_hour_grants_its_experience_and_after_120_hours_reports_survival_each_hour()
    {
        using var game = GameFixture.Start();
        var clock = game.Main.time_controller!;
        // An hour now lasts half a second. The steps end at 0.6, 1.15, 1.7 and 2.25 seconds,
        // passing the marks at 0.5, 1, 1.5 and 2, so each step completes exactly one hour.
        clock.ratio_1h_sec = 0.5f;
        game.Step(0.6f);
        Assert.Equal(1, game.Main.total_hours_this_try);
        Assert.Equal(clock.xp_per_hour, game.Main.total_xp);
        Assert.Contains(MessageQueue.queue, m => m.text == "Another hour survived" && m.xp == clock.xp_per_hour);

        string survival = GameServiceSettings.Current!.Id(GameServiceSettings.Survival)!;
        // Set just below the limit to avoid playing 119 hours. Reaching 120 reports nothing yet;
        // hours 121 and 122 each report once, which gives the two reports counted below.
        game.Main.total_hours_this_try = 119;
        game.Step(0.55f);
        Assert.Equal(120, game.Main.total_hours_this_try);
        Assert.DoesNotContain(game.GameService.Reports, r => r.id == survival);
        game.Step(0.55f);
        game.Step(0.55f);
        Assert.Equal(122, game.Main.total_hours_this_try);
        Assert.Equal(2, game.GameService.Reports.Count(r => r.id == survival && r.percent == 100));
    }

    /// <summary>
    /// A quarter is taken of the current level's whole need, whatever has been earned so far: 100
    /// gives 25, 1000 gives 250 and 5000 gives 1250.
    /// </summary>
    [Theory]
    [InlineData(1, 25)]
    [InlineData(10, 250)]
    [InlineData(19, 1250)]
    public void The_quarter_level_video_grants_a_quarter_of_this_levels_need(int level, int granted)
    {
        using var game = GameFixture.Start();
        game.Main.player_frame.Init(DefaultValues.XPValues, level, 0);
        game.Main.Add25PercentXP();
        game.Frame();
        Assert.Equal(granted, game.Main.total_xp);
        Assert.Contains("Free25XP", game.Host.Sent(ClientIdeSystem.TestVideo));
    }

    [Fact]
    public void Videos_closed_early_grant_nothing_and_say_why_and_the_coin_video_shows_its_coins_at_once()
    {
        using var game = GameFixture.Start();
        // The host now answers that the video was not watched to its end. Each of the two requests
        // must raise its own alert and leave experience and coins at zero.
        game.Host.VideoAnswer = false;
        game.Main.Add25PercentXP();
        game.Frame();
        game.Main.CoinForAds();
        game.Frame();
        Assert.Equal(0, game.Main.total_xp);
        Assert.Equal(0, StaticData.Coins);
        Assert.Equal(2, game.Host.Sent(ClientIdeSystem.Alert).Count(a => a == "Watch the full video to get rewarded!"));

        game.Host.VideoAnswer = true;
        game.Main.CoinForAds();
        game.Frame();
        Assert.Equal(30, StaticData.Coins);
        // The label is read as well as the balance, since it has to follow without the scene being
        // reloaded.
        Assert.Equal("30", game.Main.coins!.text);
    }

    [Fact]
    public void Sleeping_moves_the_clock_eight_hours_and_the_light_with_it()
    {
        using var game = GameFixture.Start();
        var clock = game.Main.time_controller!;
        clock.AddTime(12, 0); // 08:00 + 12 = 20:00
        game.Frame();
        var before = clock.GameTime.ToString();
        // Hours slept through are not played hours: this count must be the same after waking,
        // although the clock has moved on by eight.
        int hours = game.Main.total_hours_this_try;
        float evening = game.Ctx.Render.ambientIntensity;
        bool woke = false;
        game.Main.OnSleep += () => woke = true;
        game.Main.Sleep();
        Assert.True(game.RunUntil(() => woke, 60 * 20));
        // Only the hour is compared. The clock goes on running during the sleep, so the rest of
        // the text is taken from the earlier reading on both sides; 20 + 8 = 28 wraps past
        // midnight to 04.
        Assert.Equal(before.Replace("20:", "04:"), clock.GameTime.ToString()[..3] + before[3..]);
        Assert.Equal(4, clock.GameTime.H);
        Assert.Equal(hours, game.Main.total_hours_this_try);
        Assert.True(game.Ctx.Render.ambientIntensity < evening, $"night {game.Ctx.Render.ambientIntensity} is not darker than evening {evening}");
    }
}
