/*
 * Tests how CameraZoom places the camera over its target and how wheel, keys and pinch change the
 * zoom. Rig builds a context, preferences, a target and a camera, and steps one frame so the
 * camera is in place; a test then sets input, calls Frame and reads zoom_value or the transform.
 * Zoom runs from 0, the closest, to 1, the furthest, and is kept in the preferences for the next
 * camera.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Cameras;

namespace Driftwood.Game.Tests.Cameras;

public sealed class CameraZoomTests
{
    private const float Dt = 1f / 60f;

    private sealed class Rig
    {
        public readonly EngineContext Ctx = EngineContext.CreateCurrent(seed: 1);
        public readonly CameraZoom Zoom;
        public readonly Transform Target;

        public Rig(float zoom = CameraZoom.DefaultZoom, Prefs? prefs = null)
        {
            // Has to come before the CameraZoom is added, because a new one takes its zoom from
            // the current preferences.
            Prefs.Current = prefs ?? Prefs.InMemory();
            Target = new GameObject("Player").transform;
            Target.position = new Vector3(3f, 1f, 5f);
            var go = new GameObject("Camera");
            go.AddComponent<Engine.Camera>();
            Zoom = go.AddComponent<CameraZoom>();
            Zoom.target = Target;
            // Set after the component is added, so it overrides the zoom read from the
            // preferences.
            Zoom.zoom_value = zoom;
            Ctx.Loop.Step(Dt);
        }

        public void Frame() => Ctx.Loop.Step(Dt);

        /// <summary>
        /// The touches stay in the input until they are replaced, so further frames see the same
        /// fingers. The id is the argument's index, so keep the fingers in the same order between
        /// calls.
        /// </summary>
        public void Touches(params Vector2[] points)
            => Ctx.Input.SetTouches(points.Select((p, i) => new Touch(i, p, Vector2.Zero, TouchPhase.Moved)));
    }

    /// <summary>
    /// The offsets are added to the target at (3, 1, 5). At zoom 0 the camera stands at (3, 7.5,
    /// -2.75): straight behind in X, 6.5 up and 7.75 back.
    /// </summary>
    [Theory]
    [InlineData(0f, 6.5f, -7.75f, 40f)]
    [InlineData(0.5f, 17.336f, -13.545f, 52f)]
    [InlineData(1f, 34f, -18.08f, 62f)]
    public void The_camera_stands_at_the_curves_height_step_back_and_pitch(float zoom, float height, float back, float pitch)
    {
        var rig = new Rig(zoom);
        var at = rig.Zoom.transform.position;
        Assert.Equal(3f, at.X, 3);
        Assert.Equal(1f + height, at.Y, 3);
        Assert.Equal(5f + back, at.Z, 3);
        Assert.Equal(pitch, rig.Zoom.transform.eulerAngles.X, 2);
        Assert.Equal(at, CameraZoom.RecomendedPosition);
        // the scenery is told of every way the camera looks, so it keeps every face this view can see
        var views = RenderWorld.For(rig.Ctx).Batcher.views;
        Assert.NotNull(views);
        Assert.True(views.Covers(rig.Zoom.transform.forward, rig.Zoom.transform.right, 40f, 16f / 9f));
    }

    [Fact]
    public void Between_keys_the_curve_runs_smoothly_and_holds_its_ends_outside()
    {
        var c = CameraZoom.DefaultDistance();
        float prev = c.Evaluate(0f);
        for (float t = 0.05f; t <= 1f; t += 0.05f)
        {
            float v = c.Evaluate(t);
            // Strictly greater, so a flat stretch or a dip between two keys fails as well.
            Assert.True(v > prev, $"the height rises with the zoom (at {t})");
            prev = v;
        }
        Assert.Equal(6.5f, c.Evaluate(-1f));
        Assert.Equal(34f, c.Evaluate(2f));
    }

    /// <summary>
    /// One notch is worth 0.08 and forward lowers the value: 0.5 - 0.08 = 0.42. The last two cases
    /// would reach -0.2 and 1.37 and are held at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.42f)]     // one notch forward zooms in
    [InlineData(0.5f, -2f, 0.66f)]    // two notches back zoom out
    [InlineData(0.04f, 3f, 0f)]       // never closer than 0
    [InlineData(0.97f, -5f, 1f)]      // never further than 1
    public void The_wheel_zooms_within_bounds_and_the_zoom_is_remembered(float start, float notches, float expected)
    {
        var prefs = Prefs.InMemory();
        var rig = new Rig(start, prefs);
        rig.Ctx.Input.AddScroll(notches);
        rig.Frame();
        Assert.Equal(expected, rig.Zoom.zoom_value, 4);
        // The stored value is the bounded one, not the raw sum.
        Assert.Equal(expected, prefs.GetFloat(CameraZoom.PrefsKey), 4);

        // A new camera (the next island) starts where this one was left.
        var next = new GameObject("Next").AddComponent<CameraZoom>();
        Assert.Equal(expected, next.zoom_value, 4);
    }

    [Fact]
    public void Plus_and_minus_keys_step_the_zoom_in_and_out()
    {
        var rig = new Rig(0.5f);
        rig.Ctx.Input.SetKey(KeyCode.Equals, true);
        rig.Frame();
        Assert.Equal(0.5f - CameraZoom.StepPerNotch, rig.Zoom.zoom_value, 4);
        // The key is still down, but a step is taken only on the frame it goes down, so the zoom
        // must not move again.
        rig.Frame();
        Assert.Equal(0.5f - CameraZoom.StepPerNotch, rig.Zoom.zoom_value, 4);
        rig.Ctx.Input.SetKey(KeyCode.Equals, false);
        rig.Ctx.Input.SetKey(KeyCode.KeypadMinus, true);
        rig.Frame();
        Assert.Equal(0.5f, rig.Zoom.zoom_value, 4);
    }

    [Fact]
    public void A_pinch_moves_nothing_on_its_first_frame_then_spreading_fingers_zooms_in()
    {
        var rig = new Rig(0.5f);
        var before = rig.Zoom.transform.position;
        // Moves the target as well, so an unchanged camera position shows that following also
        // pauses on the first pinch frame, not just zooming.
        rig.Target.position += new Vector3(2f, 0f, 0f);
        rig.Touches(new(500, 300), new(700, 300));
        rig.Frame();
        Assert.Equal(0.5f, rig.Zoom.zoom_value);
        Assert.Equal(before, rig.Zoom.transform.position);

        // 250 px further apart than at the start: a tenth closer, every frame the fingers stay there.
        rig.Touches(new(375, 300), new(825, 300));
        rig.Frame();
        Assert.Equal(0.4f, rig.Zoom.zoom_value, 4);
        // The spread is measured from the start of the pinch, 200 to 450 pixels, and not from the
        // last frame. Fingers at rest therefore go on zooming by 0.1 a frame.
        rig.Frame();
        Assert.Equal(0.3f, rig.Zoom.zoom_value, 4);
        // Following has resumed, so the camera has caught up with the target's shift in X.
        Assert.Equal(rig.Target.position.X, rig.Zoom.transform.position.X, 3);
    }

    [Fact]
    public void A_zoom_at_1_stays_at_1_however_the_fingers_close()
    {
        var rig = new Rig(1f);
        rig.Touches(new(300, 300), new(900, 300));
        rig.Frame();
        // The gap shrinks from 600 to 20 pixels, which pushes the zoom outwards on each of the
        // five frames. The exact comparison shows that it is held at the bound without drifting.
        rig.Touches(new(590, 300), new(610, 300));
        for (int i = 0; i < 5; i++) rig.Frame();
        Assert.Equal(1f, rig.Zoom.zoom_value);
    }
}
