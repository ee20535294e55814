/*
 * Checks the screen overlay's timed effects: the sleep animation with its middle and end actions,
 * the damage flash and the camera shake. The constructor builds a camera and an overlay by hand in
 * a fresh EngineContext, and the tests advance that context's loop in steps of a sixtieth of a
 * second, so times and strengths can be worked out beforehand. The actions are one-shot: each is
 * cleared as it runs and has to be set again for the next playing.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;

namespace Driftwood.Game.Tests.Inventory;

public sealed class OverlayControllerTests
{
    private const float Dt = 1f / 60f;
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    private readonly OverlayController _overlay;
    private readonly Driftwood.Engine.Camera _camera;

    public OverlayControllerTests()
    {
        _camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Driftwood.Engine.Camera>();
        var go = new GameObject("Overlay");
        _overlay = go.AddComponent<OverlayController>();
        _overlay.main_camera = _camera;
        _overlay.damage_popup = new GameObject("Flash", go.transform).AddComponent<Image>();
        _overlay.damage_popup.gameObject.SetActive(false);
        _overlay.overlay_image = new GameObject("Night", go.transform).AddComponent<Image>();
        _overlay.anim = go.AddComponent<Animator>();
        // The animator and its controller have to be in place before Awake runs, because Awake
        // hooks the animation's events up to the overlay.
        _overlay.anim.Controller = OverlayController.BuildAnimations();
        _overlay.Awake(); // wire the animator's events as the scene does when it wakes
    }

    [Fact]
    public void The_middle_and_end_actions_of_an_overlay_animation_run_once_each_in_order()
    {
        var log = new List<string>();
        _overlay.AnimationAction1 = () => log.Add($"middle {_ctx.Time.time:0.0}");
        _overlay.AnimationEndAction = () => log.Add($"end {_ctx.Time.time:0.0}");

        _overlay.Play(OverlayController.SleepState);
        // Running for twice the length also shows that the animation does not loop; a second pass
        // would go on past its end.
        _ctx.Loop.Run(OverlayController.SleepLength * 2, Dt);

        Assert.Equal(new[] { "middle 2.0", "end 4.0" }, log);
        Assert.Null(_overlay.AnimationAction1);
        Assert.Null(_overlay.AnimationEndAction);

        // played again without actions, it does nothing
        _overlay.Play(OverlayController.SleepState);
        _ctx.Loop.Run(OverlayController.SleepLength + 1, Dt);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void An_action_that_sets_the_next_one_keeps_it()
    {
        int runs = 0;
        // The first call adds 1 and sets the next action, the second adds 10 and the third finds
        // nothing, giving 11. An action must be cleared before it is invoked; clearing it
        // afterwards would wipe the one it has just set.
        _overlay.AnimationEndAction = () => { runs++; _overlay.AnimationEndAction = () => runs += 10; };
        _overlay.AnimationEnd();
        _overlay.AnimationEnd();
        _overlay.AnimationEnd();
        Assert.Equal(11, runs);
    }

    [Fact]
    public void The_sleep_overlay_darkens_to_night_at_its_middle_and_clears_at_its_end()
    {
        _overlay.Play(OverlayController.SleepState);
        var darkness = new List<float>();
        // The 30 extra frames carry the sampling past the end, so the last sample shows the
        // cleared state. A disabled image counts as no darkness, whatever its colour.
        for (int i = 0; i < (int)(OverlayController.SleepLength / Dt) + 30; i++)
        {
            _ctx.Loop.Step(Dt);
            darkness.Add(_overlay.overlay_image!.enabled ? _overlay.overlay_image.color.a : 0f);
        }
        // With a length of about 4 s there are about 270 samples, and 270 / 2.3 is about 117, or
        // just under 2 s: the middle of the animation.
        Assert.Equal(1f, darkness[(int)(darkness.Count / 2.3f)], 2);
        Assert.Equal(1f, darkness.Max());
        Assert.Equal(0f, darkness[^1]);
        Assert.False(_overlay.overlay_image!.enabled);
    }

    [Fact]
    public void Two_hits_apart_restart_the_flash_at_full_strength_and_it_is_gone_half_a_second_after_the_last()
    {
        var flash = _overlay.damage_popup!;
        _overlay.Damage();
        Assert.True(flash.gameObject.activeSelf);
        _ctx.Loop.Run(0.2f, Dt);
        // A straight fade over half a second stands at 1 - 0.2 / 0.5 = 0.6 here.
        Assert.InRange(flash.color.a, 0.5f, 0.65f);

        _overlay.Damage();
        Assert.True(flash.color.a > 0.95f, $"alpha {flash.color.a} after the second hit");

        // This is 0.65 s after the first hit but only 0.45 s after the second. The flash is nearly
        // gone yet still active, so the second hit must have restarted the time as well as the
        // strength.
        _ctx.Loop.Run(0.45f, Dt);
        Assert.True(flash.gameObject.activeSelf);
        Assert.InRange(flash.color.a, 0f, 0.15f);
        _ctx.Loop.Run(0.1f, Dt);
        Assert.False(flash.gameObject.activeSelf);
    }

    [Fact]
    public void A_shake_dies_away_linearly_and_leaves_the_camera_exactly_where_it_was()
    {
        _camera.transform.position = new Vector3(3, 20, -10);
        _overlay.ShakeCamera(0.5f, 1f);
        float largest = 0f, lateLargest = 0f;
        bool moved = false;
        // Seventy frames are about 1.17 s, which outlasts the one-second shake, so the final
        // offset must be exactly zero.
        for (int i = 1; i <= 70; i++)
        {
            _ctx.Loop.Step(Dt);
            float size = _camera.viewOffset.Length();
            moved |= size > 0f;
            largest = MathF.Max(largest, size);
            // Halfway through, a linear decay has brought the limit of 0.5 down to 0.25, the bound
            // checked below.
            if (i > 30) lateLargest = MathF.Max(lateLargest, size); // frames that start after 0.5 s
        }
        Assert.True(moved);
        Assert.InRange(largest, 0f, 0.5f);
        Assert.InRange(lateLargest, 0f, 0.25f);
        Assert.Equal(Vector3.Zero, _camera.viewOffset);
        // The shake works through viewOffset alone, so the camera's own position must not change.
        Assert.Equal(new Vector3(3, 20, -10), _camera.transform.position);
    }
}
