/*
 * Checks the loading screen that covers a scene load: its percentage text, its bar, its fade and
 * its rotating tips. Rig builds a fresh engine context, registers a scene whose load yields one
 * progress value per step, and shows the screen over that load. The tests then drive the engine
 * loop frame by frame and compare the screen with the operation's own progress.
 */
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;

namespace Driftwood.Game.Tests.Menus;

public sealed class LoadingScreenTests
{
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.125f, "12 %")]   // a half goes to the even neighbour
    [InlineData(0.375f, "38 %")]
    [InlineData(0.999f, "100 %")]
    [InlineData(1f, "100 %")]
    public void The_percentage_is_a_whole_number(float progress, string text)
        => Assert.Equal(text, LoadingScreen.PercentText(progress));

    /// <summary>A screen following a load of <paramref name="steps"/> steps, one a frame.</summary>
    private static (EngineContext ctx, LoadingScreen screen, AsyncOperation op) Rig(int steps, bool chinese = false)
    {
        var ctx = EngineContext.CreateCurrent(seed: 3);
        LanguageManager.mLanguage = chinese ? Language.Chinese : Language.English;
        // Step i of n yields i/n, so 8 steps give 0.125, 0.25 and so on up to 1. The float cast
        // matters: integer division would give 0 until the last step.
        ctx.Scenes.Register("Far", _ => Enumerable.Range(1, steps).Select(i => i / (float)steps));
        var screen = LoadingScreen.Build(ctx, "Far");
        screen.tips = ["one", "two", "three"];
        screen.tips_CN = ["一", "二"];
        var op = ctx.Scenes.LoadSceneAsync("Far", LoadSceneMode.Additive);
        screen.Show(op);
        return (ctx, screen, op);
    }

    [Fact]
    public void The_bar_follows_the_load_and_the_screen_fades_in_on_real_time_while_the_game_is_paused()
    {
        var (ctx, screen, op) = Rig(steps: 8);
        // With game time stopped, the alpha of 0.5 after two steps of 0.25 s can come from
        // unscaled time alone.
        ctx.Time.timeScale = 0f;
        Assert.Equal(0f, screen.group!.alpha);
        ctx.Loop.Step(0.25f);
        ctx.Loop.Step(0.25f);
        Assert.Equal(op.progress, screen.fill_bar.fillAmount);
        Assert.True(op.progress is > 0f and < 1f);
        Assert.Equal(LoadingScreen.PercentText(op.progress), screen.percent_label.text);
        Assert.Equal(0.5f, screen.group.alpha, 3);
        ctx.Loop.Step(0.5f);
        ctx.Loop.Step(0.5f);
        Assert.Equal(1f, screen.group.alpha);
    }

    [Fact]
    public void A_new_tip_comes_every_6_seconds_and_a_Chinese_player_sees_only_Chinese_tips()
    {
        // 1000 steps outlast the 600 frames below, so the load is still running while tips change.
        // Those 60 seconds leave room for about ten changes.
        var (ctx, screen, _) = Rig(steps: 1000, chinese: true);
        var seen = new HashSet<string> { screen.tip_label.text };
        for (int i = 0; i < 600; i++)
        {
            string before = screen.tip_label.text;
            ctx.Loop.Step(0.1f);
            // A tip stays at least its 6 seconds; a change can only come with the timer.
            if (screen.tip_label.text != before) Assert.True(screen.cur_tip_time < 0.11f);
            seen.Add(screen.tip_label.text);
        }
        Assert.Subset(new HashSet<string> { "一", "二" }, seen);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Shown_at_once_it_is_already_opaque()
    {
        var (ctx, screen, op) = Rig(steps: 4);
        screen.ShowInstant(op);
        Assert.Equal(1f, screen.group!.alpha);
        ctx.Loop.Step(0.1f);
        Assert.Equal(1f, screen.group.alpha);
    }
}
