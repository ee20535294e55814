/*
 * Drives SlideTracker with simulated mouse drags and checks the two ways it reports a swipe: the
 * OnSlide event and a message to components on its own object. Rig puts a tracker and a recording
 * Listener on one object, and Drag plays press, move and release, one frame each. The tests then
 * compare both records, which pins the shortest swipe, the long swipe that need not wait for
 * release, and the per-direction switch.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Cameras;

namespace Driftwood.Game.Tests.Cameras;

public sealed class SlideTrackerTests
{
    /// <summary>
    /// Nothing here calls these methods directly: the tracker reaches them by name, so each must
    /// keep the spelling that SlideTracker.MessageName gives.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public void OnSlideLeft() => Heard.Add("OnSlideLeft");
        public void OnSlideRight() => Heard.Add("OnSlideRight");
        public void OnSlideTop() => Heard.Add("OnSlideTop");
        public void OnSlideDown() => Heard.Add("OnSlideDown");
    }

    private static (EngineContext ctx, SlideTracker tracker, Listener listener, List<Dir4> slides) Rig()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var go = new GameObject("Swipes");
        var tracker = go.AddComponent<SlideTracker>();
        var listener = go.AddComponent<Listener>();
        var slides = new List<Dir4>();
        tracker.OnSlide += slides.Add;
        // One frame runs before any input, so that the new components have started when the first
        // press arrives.
        ctx.Loop.Step(1f / 60f);
        return (ctx, tracker, listener, slides);
    }

    /// <summary>Press at the centre, drag by (dx, dy) screen pixels (y down), optionally release.</summary>
    private static void Drag(EngineContext ctx, float dx, float dy, bool release = true)
    {
        var start = new Vector2(640, 360);
        ctx.Input.PressMouse(start);
        // Press, move and release each get their own frame; put into one frame, the tracker would
        // have no separate start point and held position to compare.
        ctx.Loop.Step(1f / 60f);
        ctx.Input.SetMousePosition(start + new Vector2(dx, dy));
        ctx.Loop.Step(1f / 60f);
        if (!release) return;
        ctx.Input.ReleaseMouse(start + new Vector2(dx, dy));
        ctx.Loop.Step(1f / 60f);
    }

    /// <summary>
    /// Screen y grows downwards, so a dy of -120 is a swipe to the top and +120 one to the bottom.
    /// </summary>
    [Theory]
    [InlineData(-120f, 0f, Dir4.Left)]
    [InlineData(120f, 10f, Dir4.Right)]
    [InlineData(10f, -120f, Dir4.Top)]
    [InlineData(0f, 120f, Dir4.Bottm)]
    [InlineData(80f, -80f, Dir4.Top)]      // equal movement counts as vertical
    [InlineData(-80f, 80f, Dir4.Bottm)]
    public void A_drag_past_the_shortest_swipe_is_reported_at_release(float dx, float dy, Dir4 expected)
    {
        var (ctx, _, listener, slides) = Rig();
        Drag(ctx, dx, dy);
        Assert.Equal(new[] { expected }, slides);
        Assert.Equal(new[] { SlideTracker.MessageName(expected) }, listener.Heard);
    }

    [Fact]
    public void A_drag_of_exactly_50_pixels_is_nothing()
    {
        // The limit itself does not count: 50 pixels give neither an event nor a message, so a
        // swipe must be longer than that.
        var (ctx, _, listener, slides) = Rig();
        Drag(ctx, -50f, 0f);
        Assert.Empty(slides);
        Assert.Empty(listener.Heard);
    }

    [Fact]
    public void A_drag_of_201_pixels_fires_once_while_held_and_not_again_at_release()
    {
        var (ctx, _, _, slides) = Rig();
        Drag(ctx, -201f, 0f, release: false);
        Assert.Equal(new[] { Dir4.Left }, slides);
        // The release is at the point where the drag stopped, 640 - 201 = 439, so it adds no
        // movement that could pass for a second swipe.
        ctx.Input.ReleaseMouse(new Vector2(640 - 201, 360));
        ctx.Loop.Step(1f / 60f);
        Assert.Equal(new[] { Dir4.Left }, slides);
    }

    [Fact]
    public void A_direction_switched_off_sends_no_notification_but_still_raises_the_event()
    {
        var (ctx, tracker, listener, slides) = Rig();
        // The switch gates only the message; code subscribed to OnSlide still hears of the swipe.
        tracker.Left = false;
        Drag(ctx, -120f, 0f);
        Assert.Empty(listener.Heard);
        Assert.Equal(new[] { Dir4.Left }, slides);
    }
}
