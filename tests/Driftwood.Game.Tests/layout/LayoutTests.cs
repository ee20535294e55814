/*
 * Checks the layout parts against a flat camera whose view has a known size. FlatView sets up the
 * engine context, the screen and the camera, and Picture makes sprites with sizes in units, so
 * expected scales and positions can be worked out by hand. Strip and Drag build on these for the
 * scrolling backdrop: one lays it out, the other plays a mouse drag frame by frame. Components do
 * their layout when the loop is stepped, so fields are set before the first step and results are
 * read after it. The border tests at the end are plain geometry and need no step.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Layout;

namespace Driftwood.Game.Tests.Layout;

/// <summary>The backdrop scalers, the dragged strip, the endless road and the rectangle tests.</summary>
public sealed class LayoutTests
{
    /// <summary>One physics step a frame, so a frame's pointer movement is one step's.</summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// The orthographic size is half the view's height, so 5 on a 1280 by 720 screen gives a view
    /// 10 units high and 17.78 wide. The MainCamera tag is what lets Camera.main find this camera.
    /// </summary>
    private static (EngineContext ctx, Camera cam) FlatView(float orthographicSize = 5f)
    {
        var ctx = EngineContext.CreateCurrent(seed: 3);
        ctx.Input.screenSize = new Vector2(1280, 720);
        var go = new GameObject("Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = orthographicSize;
        return (ctx, cam);
    }

    private static SpriteRenderer Picture(string name, float width, float height)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.size = new Vector2(width, height);
        r.alignment = SpriteAlignment.Transform;
        return r;
    }

    /// <summary>
    /// The height sets one scale for both sides, 10 / height. Only if the picture is then narrower
    /// than 17.78 is X raised alone: 10 by 10 needs 17.78 / 10 = 1.7778, while 20 by 5 doubles to
    /// 40 by 10 and is wide enough.
    /// </summary>
    [Theory]
    // The view is 16/9 x 10 = 17.78 by 10 units.
    [InlineData(40f, 10f, 1f, 1f)]    // four times as wide as high and as high as the view: kept as it is
    [InlineData(20f, 5f, 2f, 2f)]     // the same shape at half the size: twice as large, uniformly
    [InlineData(10f, 10f, 1.7778f, 1f)] // square: narrower than the screen, so the width alone is stretched
    public void A_background_fits_the_height_and_is_stretched_in_width_only_when_it_would_leave_the_sides_bare(
        float width, float height, float scaleX, float scaleY)
    {
        var (ctx, cam) = FlatView();
        var back = Picture("Back", width, height);
        back.transform.localPosition = new Vector3(3, 4, 5);
        BackgroundScaler.Fill(back.transform, cam);
        Assert.Equal(scaleX, back.transform.localScale.X, 3);
        Assert.Equal(scaleY, back.transform.localScale.Y, 3);
        // The picture began at 3, 4, 5; filling also centres it, depth included.
        Assert.Equal(Vector3.Zero, back.transform.localPosition);
        Assert.True(ViewSize.Of(back).X >= ViewSize.Of(cam).X - 1e-3f, "the sides are covered");
    }

    [Fact]
    public void Scaler_fills_the_chosen_sides_and_keeps_the_other()
    {
        var (ctx, cam) = FlatView();
        var pic = Picture("Pic", 4f, 2f);
        // A starting scale of 3 shows that Fill works from the picture's own size and does not
        // multiply what was there.
        pic.transform.localScale = new Vector3(3f, 3f, 1f);
        var scaler = pic.gameObject.AddComponent<Scaler>();
        scaler.Fill(width: true, height: false);
        // 17.78 / 4 is about 4.44, and the side that was not chosen goes back to 1.
        Assert.Equal(new Vector3(ViewSize.Of(cam).X / 4f, 1f, 1f), pic.transform.localScale);
        scaler.Fill(width: false, height: true);
        // 10 / 2 = 5; the width scale from the call before is dropped, not kept.
        Assert.Equal(new Vector3(1f, 5f, 1f), pic.transform.localScale);
    }

    /// <summary>
    /// The pictures are handed over before the first step, which then lays them out and places the
    /// camera. Each is 20 wide, wider than the view.
    /// </summary>
    private static (EngineContext ctx, BackScript strip) Strip(int backs)
    {
        var (ctx, cam) = FlatView();
        var strip = cam.gameObject.AddComponent<BackScript>();
        strip.backs = Enumerable.Range(0, backs).Select(i => Picture("Back" + i, 20f, 10f)).ToArray();
        ctx.Loop.Step(Dt);
        return (ctx, strip);
    }

    [Fact]
    public void The_strip_lies_edge_to_edge_and_the_camera_starts_at_its_left_end()
    {
        var (ctx, strip) = Strip(3);
        float camW = ViewSize.Of(Camera.main!).X;
        Assert.Equal(new[] { 0f, 20f, 40f }, strip.backs.Select(b => MathF.Round(b.transform.position.X, 3)));
        // The pictures are centred at 0, 20 and 40 and so cover -10 to 50. The camera's centre
        // must stay half a view, 8.89, inside that, which lets it travel from -1.11 to 41.11.
        Assert.Equal(-10f + camW / 2f, strip.XBorderMin, 3);
        Assert.Equal(50f - camW / 2f, strip.XBorderMax, 3);
        Assert.Equal(new Vector3(strip.XBorderMin, 0, -10), strip.transform.position);
    }

    [Fact]
    public void A_new_end_left_of_the_start_keeps_the_scroll_at_one_place()
    {
        var (ctx, strip) = Strip(3);
        // An end at -100 lies left of the start, so the maximum is held at the minimum and the
        // range shrinks to a single point.
        strip.SetNewMaxBorder(-100f);
        Assert.Equal(strip.XBorderMin, strip.XBorderMax);
        Drag(ctx, steps: 20, dx: -30f);
        Assert.Equal(strip.XBorderMin, strip.transform.position.X, 3);
    }

    /// <summary>
    /// Plays a drag from the middle of the screen, moving dx pixels in each frame. The pointer is
    /// put in place one frame before the press, so that the press brings no movement of its own.
    /// With release set to false the button stays down, and the state in mid-drag can be read.
    /// </summary>
    private static void Drag(EngineContext ctx, int steps, float dx, bool release = true)
    {
        var at = new Vector2(640, 360);
        ctx.Input.SetMousePosition(at);
        ctx.Loop.Step(Dt);
        ctx.Input.PressMouse(at);
        ctx.Loop.Step(Dt);
        for (int i = 0; i < steps; i++)
        {
            at.X += dx;
            ctx.Input.SetMousePosition(at);
            ctx.Loop.Step(Dt);
        }
        if (!release) return;
        ctx.Input.ReleaseMouse(at);
        ctx.Loop.Step(Dt);
    }

    [Fact]
    public void A_drag_scrolls_only_after_more_than_five_steps_of_sideways_movement_and_stops_at_the_end()
    {
        var (ctx, strip) = Strip(3);
        float start = strip.transform.position.X;
        Drag(ctx, steps: 5, dx: -10f);
        Assert.Equal(start, strip.transform.position.X);

        // The first five moves only count towards the threshold, so of these six just the last one
        // scrolls, by 10 pixels times speed. The pointer goes left and the camera right, as if the
        // picture were being pulled.
        Drag(ctx, steps: 6, dx: -10f, release: false);
        Assert.True(strip.IsMoving);
        Assert.Equal(start + 10f * strip.speed, strip.transform.position.X, 3);

        // This is far more movement than the strip is long, so the camera must be stopped by the
        // border; letting go then ends the moving state.
        Drag(ctx, steps: 400, dx: -10f);
        Assert.Equal(strip.XBorderMax, strip.transform.position.X, 3);
        Assert.False(strip.IsMoving);
    }

    [Fact]
    public void The_touch_strip_sets_its_slices_side_by_side_and_its_camera_to_their_height()
    {
        var (ctx, _) = FlatView();
        var root = new GameObject("Scroll");
        var parent = new GameObject("Slices").transform;
        parent.SetParent(root.transform);
        for (int i = 0; i < 3; i++) Picture("_Slice" + i, 8f, 6f).transform.SetParent(parent);
        var camGo = new GameObject("StripCamera");
        camGo.transform.SetParent(root.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        var scroll = root.AddComponent<ScrollBackScript>();
        scroll.spritesParent = parent;
        ctx.Loop.Step(Dt);
        // Slices 8 wide touch when their centres are 8 apart, beginning at 0.
        Assert.Equal(new[] { 0f, 8f, 16f }, Enumerable.Range(0, 3).Select(i => parent.GetChild(i).localPosition.X));
        Assert.Equal(3f, cam.orthographicSize);
        // Slices 6 high give a half-height of 3 and so a view 10.67 wide. The first slice's left
        // edge is at -4, which puts the camera at -4 + 5.33 = 1.33.
        Assert.Equal(new Vector3(-4f + ViewSize.Of(cam).X / 2f, 0, -10), cam.transform.position);

        // A single touch movement of 1000 pixels to the left overshoots the strip, and the camera
        // has to end exactly on its border.
        ctx.Input.SetTouches(new[] { new Touch(0, new Vector2(600, 300), new Vector2(-1000, 0), TouchPhase.Moved) });
        ctx.Loop.Step(Dt);
        Assert.Equal(scroll.XBorderMax, cam.transform.position.X, 3);
    }

    [Fact]
    public void The_road_puts_a_part_that_leaves_on_the_left_back_at_the_right_and_never_opens_a_gap()
    {
        var (ctx, _) = FlatView();
        var road = new GameObject("Road");
        // The road stays inactive until its parts and speed are set, so the controller has them
        // all when it is switched on.
        road.SetActive(false);
        var controller = road.AddComponent<RoadController>();
        controller.roadPull = Enumerable.Range(0, 5).Select(i =>
        {
            var part = Picture("Part" + i, 4f, 1f);
            part.transform.SetParent(road.transform);
            part.gameObject.SetActive(false);
            return part.transform;
        }).ToArray();
        controller.speed = 0.7f;
        road.SetActive(true);
        controller.stop = false;
        var seen = new HashSet<Transform>();
        for (int frame = 0; frame < 300; frame++)
        {
            ctx.Loop.Step(Dt);
            // Sorted by position, because a part moved from the left end to the right need not
            // change its place in Parts.
            var xs = controller.Parts.Select(p => p.localPosition.X).Order().ToArray();
            Assert.Equal(3, controller.Parts.Count(p => p.gameObject.activeSelf));
            // Counted over the whole pool as well, so a part that has left the road cannot stay
            // switched on.
            Assert.Equal(3, controller.roadPull.Count(p => p.gameObject.activeSelf));
            // Parts are 4 wide, so centres exactly 4 apart mean neither a gap nor an overlap.
            Assert.Equal(4f, xs[1] - xs[0], 3);
            Assert.Equal(4f, xs[2] - xs[1], 3);
            Assert.True(xs[0] >= -4f, $"a part stayed beyond the left end at {xs[0]}");
            foreach (var p in controller.Parts) seen.Add(p);
        }
        // Three parts show at a time out of a pool of five; more than three different ones means
        // parts are exchanged, not just moved round.
        Assert.True(seen.Count > 3, "the pool's other parts come in too");
    }

    [Fact]
    public void Align_puts_an_object_at_a_corner_of_the_view_and_then_by_its_offset()
    {
        var (ctx, cam) = FlatView();
        cam.transform.position = new Vector3(2, 1, -10);
        var go = new GameObject("Corner");
        go.transform.position = new Vector3(0, 0, 4);
        var align = go.AddComponent<AlignScript>();
        align.HorizontalAnchor = HorizontalAlign.Right;
        align.VerticalAnchor = VerticalAlign.Bottom;
        align.Offset = new Vector2(-1f, 0.5f);
        ctx.Loop.Step(Dt);
        // The right edge is measured from the camera's own position: 2 + 8.89 - 1 = 9.89. The
        // bottom works the same way, 1 - 5 + 0.5 = -3.5, and the depth is left at 4.
        Assert.Equal(2f + ViewSize.Of(cam).X / 2f - 1f, go.transform.position.X, 3);
        Assert.Equal(1f - 5f + 0.5f, go.transform.position.Y, 3);
        Assert.Equal(4f, go.transform.position.Z);
    }

    [Fact]
    public void A_popup_pops_in_from_nothing_and_is_gone_after_shrinking()
    {
        var (ctx, _) = FlatView();
        var go = new GameObject("Popup");
        var pop = go.AddComponent<SimpleHideShowAnimation>();
        go.SetActive(false);
        pop.Show();
        Assert.True(go.activeSelf);
        // No frame has run yet, so Show itself must set the scale to zero, or the popup would
        // appear at full size for a moment.
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        ctx.Time.timeScale = 0f; // over a paused game all the same
        ctx.Loop.Run(0.6f, Dt);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        pop.Hide();
        // The object may only be switched off once the shrinking is over, which 0.6 seconds of
        // steps cover even at a time scale of 0.
        ctx.Loop.Run(0.6f, Dt);
        Assert.False(go.activeSelf);
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true)]   // an X
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f, 2f, 0f, false)]  // meeting at an end
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 3f, 0f, false)]  // on one line, overlapping
    [InlineData(0f, 0f, 2f, 2f, 0f, 1f, 2f, 3f, false)]  // parallel
    [InlineData(0f, 0f, 1f, 0f, 5f, -1f, 5f, 1f, false)] // far apart
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 1f, 2f, false)]  // a T: one starts on the other
    public void Segments_cross_only_inside_both(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool cross)
    {
        Assert.Equal(cross, Border.LinesCross(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)));
        // The same pair in the other order must give the same answer.
        Assert.Equal(cross, Border.LinesCross(new(cx, cy), new(dx, dy), new(ax, ay), new(bx, by)));
    }

    [Fact]
    public void Borders_overlap_openly_and_a_line_through_one_touches_it()
    {
        var (ctx, _) = FlatView();
        Border Box(float x, float y)
        {
            var b = new GameObject("Border").AddComponent<Border>();
            b.size = new Vector2(2, 2);
            b.transform.position = new Vector3(x, y, 0);
            return b;
        }
        var a = Box(0, 0);
        // Squares of side 2 set 1.5 apart on both axes share a corner of 0.5 by 0.5.
        Assert.True(a.OverlapBorder(Box(1.5f, 1.5f)));
        Assert.False(a.OverlapBorder(Box(2f, 0f))); // edges touching
        // Half a side is 1, so 0.9 lies inside, while a point at exactly 1 is on the edge and
        // counts as outside.
        Assert.True(a.OverlapPoint(new Vector2(0.9f, -0.9f)));
        Assert.False(a.OverlapPoint(new Vector2(1f, 0f)));

        var moved = Box(10, 0);
        Assert.False(moved.OverlapPoint(new Vector2(10, 0))); // the point test ignores the object's position
        // Here the position does count: the square covers 9 to 11 on X and -1 to 1 on Y. The line
        // is at 0.125 where it enters and at 0.375 where it leaves, so it crosses both upright
        // sides.
        Assert.True(moved.OverlapLine(new Vector2(8, 0), new Vector2(12, 0.5f))); // through both sides
        // At a height of 5 the line passes 4 units above the square's top.
        Assert.False(moved.OverlapLine(new Vector2(8, 5), new Vector2(12, 5)));
    }
}
