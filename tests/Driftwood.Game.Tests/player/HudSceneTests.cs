/*
 * Starts the real game scene through GameFixture and checks what the player would see: where the
 * panels lie, what their labels say and how they change over time. Panel and Label look elements
 * up by object name, so renaming one in the scene breaks these tests. Time moves only when a test
 * steps the game, which makes waits for hunger, bar animation and fading notices exact.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Player;

/// <summary>The head-up display as the real "Game" scene builds it, over the test island.</summary>
public sealed class HudSceneTests
{
    /// <summary>
    /// Throws with the panel's name, so a missing element is told apart from a wrong one.
    /// </summary>
    private static RectTransform Panel(string name)
        => GameObject.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no {name} on screen");

    /// <summary>
    /// Single also fails when two texts under the panel share the name.
    /// </summary>
    private static Text Label(string panel, string child)
        => Panel(panel).gameObject.GetComponentsInChildren<Text>().Single(t => t.name == child);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1600, 1200)]
    public void The_top_row_fits_the_window_without_crowding_and_scales_with_it(int width, int height)
    {
        using var game = GameFixture.Start();
        game.Ctx.Input.screenSize = new Vector2(width, height);
        // Lays the interface out for the new size at once, so the rectangles below are current
        // without running a frame.
        Canvas.ForceUpdateCanvases();

        var screen = new Rect(0, 0, width, height);
        var panels = new[] { "PlayerFrame", "HeldItem", "MessageQueue" }.Select(n => (n, r: Panel(n).screenRect)).ToArray();
        foreach (var (n, r) in panels)
            Assert.True(screen.Contains(r.min) && screen.Contains(r.max), $"{n} {r} leaves the {width}x{height} window");
        // Starting j after i compares each pair once and never a panel with itself.
        for (int i = 0; i < panels.Length; i++)
            for (int j = i + 1; j < panels.Length; j++)
                Assert.False(panels[i].r.Overlaps(panels[j].r), $"{panels[i].n} overlaps {panels[j].n}");

        // The scale follows the width alone: 1024x768 gives 0.8, so the player frame should be
        // 297.6 wide, and 1600x1200 gives 1.25, or 465.
        float scale = width / 1280f;
        Assert.Equal(372 * scale, panels[0].r.width, 1);
        Assert.Equal(width / 2f, panels[2].r.center.X, 1);
        // the smallest figures stay legible
        Assert.True(Label("PlayerFrame", "XpText").screenFontSize >= 13 * scale - 0.01f);
    }

    [Fact]
    public void The_bars_show_the_players_stats_and_hunger_wears_the_food_bar_down()
    {
        using var game = GameFixture.Start();
        game.Step(0.2f);
        Assert.Equal("200 / 200", game.Main.player_frame.hp_slider!.value_label!.text);
        Assert.Equal("1", game.Main.player_frame.level_label!.text);
        Assert.Equal("0 / 100", game.Main.player_frame.xp_text!.text);

        game.Step(2f);
        var food = game.Main.player_frame.food_slider!;
        Assert.Equal("124 / 125", food.value_label!.text);
        // One point of hunger has gone after 2.2 seconds, so the fill is 0.992.
        Assert.Equal(124f / 125f, food.Value, 4);
    }

    [Fact]
    public void A_hurt_flashes_the_screen_and_the_HP_bar_moves_in_two_layers()
    {
        using var game = GameFixture.Start();
        game.Step(0.2f);
        var bar = game.Main.player_frame.hp_slider!;

        game.Player.TakeDamage(100f);
        Assert.True(game.Main.overlay.damage_popup!.gameObject.activeSelf);
        game.Step(0.1f);
        Assert.True(bar.main_fill.fillAmount < 1f);
        // The back layer still shows the old health while the front one moves, which makes the
        // loss visible.
        Assert.Equal(1f, bar.aux_fill.fillAmount);

        game.RunUntil(() => !bar.animating);
        // 100 damage out of 200 leaves half. By the time the bar settles the red flash must have
        // gone as well.
        Assert.Equal(0.5f, bar.main_fill.fillAmount);
        Assert.Equal(0.5f, bar.aux_fill.fillAmount);
        Assert.False(game.Main.overlay.damage_popup.gameObject.activeSelf);
    }

    [Fact]
    public void A_stat_name_the_player_does_not_have_is_refused_with_a_logged_error()
    {
        using var game = GameFixture.Start();
        game.Player.SetStat("mana", 5);
        Assert.True(game.Ctx.Log.Contains("mana", LogLevel.Error));
        // A refused name must leave the real stats untouched; the valid name further down shows
        // that the same call does work.
        Assert.Equal(200f, game.Player.hp.CurrentValue);
        Assert.Equal(125f, game.Player.hunger.CurrentValue);

        game.Player.SetStat("hunger", 20);
        Assert.Equal(20f, game.Player.hunger.CurrentValue);
    }

    [Fact]
    public void A_notice_appears_at_the_top_centre_and_fades_away()
    {
        using var game = GameFixture.Start();
        var group = Panel("MessageQueue").gameObject.GetComponent<CanvasGroup>()!;
        MessageQueue.Add(new Message("Inventory full"));
        // One second is past the 0.75 of fading in, so the notice is at full strength.
        game.Step(1f);
        Assert.Equal("Inventory full", Label("MessageQueue", "Text").text);
        Assert.Equal(1f, group.alpha);
        // The total is now 4.2 seconds, just beyond the 4.0 that the whole notice lasts.
        game.Step(3.2f); // 0.75 in, 2.5 on show, 0.75 out
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void In_Chinese_the_captions_and_the_hunger_warning_are_Chinese()
    {
        using var game = GameFixture.Start(chinese: true);
        var captions = Panel("PlayerFrame").gameObject.GetComponentsInChildren<LanguageTextComponent>()
            .Select(c => c.mText!.text).ToHashSet();
        // Checks that these four are among the captions; others may be present.
        Assert.Superset(new HashSet<string> { "等级", "生命", "饱食", "经验" }, captions);

        // Sets the warning flag directly instead of starving the player, then runs one frame so
        // the notice can reach the screen.
        game.Main.player_frame.FoodIsLow = true;
        game.Frame();
        Assert.Equal("我太饿了", Label("MessageQueue", "Text").text);
    }
}
