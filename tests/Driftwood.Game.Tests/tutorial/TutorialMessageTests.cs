/*
 * Plays queued actions on a message panel built on a bare canvas, without the game around it, and
 * checks text, icon, alpha and position at chosen times. xUnit creates the class anew for each
 * test, and the context field is set before the constructor builds the panel, so every test has
 * its own engine and an empty queue. Time passes only in Run.
 */
using Driftwood.Engine;
using Driftwood.Game.Tutorial;
using Driftwood.Game.UI;

namespace Driftwood.Game.Tests.Tutorial;

/// <summary>The message panel's queue: one animation at a time, each passing the turn when it ends.</summary>
public class TutorialMessageTests
{
    private const float Dt = 1f / 60f;
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    private readonly TutorialMessage _panel;

    public TutorialMessageTests() => _panel = TutorialMessage.Build(HudKit.Canvas("Tutorial", SortingOrders.Tutorial));

    private void Run(float seconds) => _ctx.Loop.Run(seconds, Dt);

    [Fact]
    public void Queued_actions_run_one_after_another_each_when_the_previous_animation_ends()
    {
        var icon = new Sprite("berries");
        _panel.AddAction(() => _panel.Show(icon, "first"));
        _panel.AddAction(() => _panel.SwapText("second"));
        _panel.AddAction(() => _panel.SwapText("third", null));
        // The queue was idle, so the first action ran inside AddAction, before any frame.
        Assert.Equal("first", _panel.label!.text);
        Assert.True(_panel.icon!.enabled);
        Assert.True(_panel.InQueue);

        // The show lasts two pops and the slide: 0.6 + 0.6 + 2 seconds.
        Run(3.1f);
        Assert.Equal("first", _panel.label.text);
        // Now 4.0 seconds in: the show ended at 3.2, so the second swap is 0.8 seconds old and its
        // text is up.
        Run(0.2f + 0.7f);
        Assert.Equal("second", _panel.label.text);
        Run(1.3f);
        Assert.Equal("third", _panel.label.text);
        // The third swap began when the second ended, 4.4 seconds in, and lasts 1.2.
        Run(0.4f);
        // The null given to the third swap removes the icon.
        Assert.False(_panel.icon.enabled);
        Assert.False(_panel.InAction);
        Assert.Equal(0.75f, _panel.group!.alpha, 3);
    }

    [Fact]
    public void An_action_that_starts_nothing_holds_the_queue_until_the_next_one_arrives_and_then_the_oldest_runs()
    {
        _panel.AddAction(() => _panel.Show(null, "shown"));
        // Starts no animation, so nothing ends to pass the turn on, and "waiting" stays queued
        // through the 5 seconds below.
        _panel.AddAction(() => { });
        _panel.AddAction(() => _panel.SwapText("waiting"));
        Run(5f);
        Assert.Equal("shown", _panel.label!.text);
        Assert.False(_panel.icon!.enabled);

        // The arrival sets the queue going again, but the oldest entry goes first. Each swap lasts
        // 1.2 seconds, so every run of 1.3 completes one.
        _panel.AddAction(() => _panel.SwapText("newest"));
        Run(1.3f);
        Assert.Equal("waiting", _panel.label.text);
        Run(1.3f);
        Assert.Equal("newest", _panel.label.text);
    }

    [Fact]
    public void A_wait_keeps_the_alpha_and_a_hide_fades_out_and_rises()
    {
        _panel.AddAction(() => _panel.Show(null, "x"));
        Run(3.3f);
        _panel.AddAction(() => _panel.Wait(3f));
        // The show was over after 3.2 seconds, so the wait began when it was added; 2.9 seconds
        // fall just short of its 3, and the 0.2 below pass it.
        Run(2.9f);
        Assert.True(_panel.InAction);
        Assert.Equal(0.75f, _panel.group!.alpha, 3);
        Run(0.2f);
        Assert.False(_panel.InAction);

        _panel.AddAction(_panel.Hide);
        Run(0.7f);
        Assert.Equal(0f, _panel.group.alpha);
        // Hiding leaves the panel 50 units higher as well as transparent.
        Assert.Equal(50f, _panel.GetComponent<RectTransform>()!.anchoredPosition.Y, 1);
    }
}
