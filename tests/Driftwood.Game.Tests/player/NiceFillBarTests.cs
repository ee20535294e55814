/*
 * Drives a two-layer fill bar frame by frame in a bare engine context, without the game scene.
 * Writing Value starts an animation in which the front layer travels to the target first and the
 * back layer follows; SetValue moves both at once and ends any movement. The tests watch the order
 * of the two layers, the exact smoothing curve, restarts and clamping. xUnit builds a new instance
 * for each test, so every one begins with a full bar at rest.
 */
using Driftwood.Engine;
using Driftwood.Game.Player;

namespace Driftwood.Game.Tests.Player;

public sealed class NiceFillBarTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Field initialisers run before the constructor body, so the context exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    private readonly NiceFillBar _bar;

    public NiceFillBarTests()
    {
        var go = new GameObject("Bar");
        _bar = go.AddComponent<NiceFillBar>();
        _bar.main_fill = new GameObject("Front", go.transform).AddComponent<Image>();
        _bar.aux_fill = new GameObject("Back", go.transform).AddComponent<Image>();
        _bar.animation_speed = 1.5f;
        // Puts both layers at 1 without animation, the starting point the tests count on.
        _bar.SetValue(1f);
    }

    private float Front => _bar.main_fill.fillAmount;
    private float Back => _bar.aux_fill.fillAmount;

    [Fact]
    public void A_drop_moves_the_front_layer_first_then_the_back_layer_each_snapping_at_the_end()
    {
        _bar.Value = 0.4f;
        var frames = new List<(float front, float back, bool frontDone)>();
        // The limit of 600 frames, ten seconds, keeps a bar that never settles from hanging the
        // test; the check after the loop then reports it.
        for (int i = 0; i < 600 && _bar.animating; i++)
        {
            _ctx.Loop.Step(Dt);
            frames.Add((Front, Back, _bar.main_fill_animated));
        }

        Assert.False(_bar.animating);
        Assert.Equal(0.4f, Front);
        Assert.Equal(0.4f, Back);
        // Exact equality on a float works here because the last step assigns the target itself
        // rather than creeping towards it.
        int frontArrives = frames.FindIndex(f => f.front == 0.4f);
        Assert.True(frontArrives > 1, "the front layer took a few frames");
        // while the front layer moves the back one waits at the old value
        Assert.All(frames.Take(frontArrives), f => Assert.Equal(1f, f.back));
        // it snapped: the frame before it was more than the snap distance away
        Assert.True(frames[frontArrives - 1].front - 0.4f > NiceFillBar.SnapDistance);
        // then only the back layer moves, and the front one stays put
        Assert.All(frames.Skip(frontArrives), f => Assert.Equal(0.4f, f.front));
        Assert.True(frames.Count - frontArrives > 1, "the back layer took a few frames too");
        // Pairs each frame with the next one to show that the back layer never rises on its way
        // down.
        Assert.True(frames.Skip(frontArrives).Zip(frames.Skip(frontArrives + 1)).All(p => p.Second.back <= p.First.back));
    }

    [Fact]
    public void The_front_layer_follows_the_smooth_damp_with_the_carried_speed_and_the_growing_smoothing_time()
    {
        _bar.Value = 0.4f;
        // Tracks position, speed and smoothing time. The speed starts at the bar's animation
        // speed, and the smoothing time grows by one frame before each step, so the first step
        // uses 1/60.
        float c = 1f, v = 1.5f, s = 0f;
        for (int i = 0; i < 5; i++)
        {
            _ctx.Loop.Step(Dt);
            s += Dt;
            c = Damp(c, 0.4f, ref v, s, 1.5f, Dt);
            Assert.Equal(c, Front, 5);
            Assert.Equal(v, _bar.current_animation_speed, 4);
        }
    }

    // The smoothing written out step by step, independently of the engine's helper.
    private static float Damp(float c, float g, ref float v, float s, float m, float dt)
    {
        s = MathF.Max(0.0001f, s);
        // First frame of the test: s = 1/60 gives w = 120, x = 2 and k = 1/6.8. The factor k
        // approximates e^-x.
        float w = 2f / s, x = w * dt, k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // Limits the distance to what the top speed m covers in time s: 0.6 becomes 1.5 / 60 =
        // 0.025, and the result is about 0.9897.
        float change = Math.Clamp(c - g, -m * s, m * s);
        float g2 = c - change;
        float t = (v + w * change) * dt;
        v = (v - w * t) * k;
        float result = g2 + (change + t) * k;
        // True when the step reached or passed the target from either side; it then lands on the
        // target with no speed left.
        if (g - c > 0f == result > g) { result = g; v = 0f; }
        return result;
    }

    [Fact]
    public void A_rise_moves_the_front_layer_up_first_and_the_back_one_after()
    {
        _bar.SetValue(0.2f);
        _bar.Value = 0.9f;
        _ctx.Loop.RunUntil(() => _bar.main_fill_animated, 600, Dt);
        Assert.Equal(0.9f, Front);
        Assert.Equal(0.2f, Back);
        _ctx.Loop.RunUntil(() => !_bar.animating, 600, Dt);
        Assert.Equal(0.9f, Back);
    }

    [Fact]
    public void A_new_value_mid_movement_starts_again_from_the_front_layer()
    {
        _bar.Value = 0.2f;
        _ctx.Loop.RunUntil(() => _bar.main_fill_animated, 600, Dt);
        // One more frame lets the back layer begin to move, so the new value interrupts the second
        // phase.
        _ctx.Loop.Step(Dt);
        _bar.Value = 0.6f;
        Assert.False(_bar.main_fill_animated);
        // The smoothing time and speed must start afresh too, or the new movement would carry on
        // with the old one's pace.
        Assert.Equal(0f, _bar.smooth_duration);
        Assert.Equal(_bar.animation_speed, _bar.current_animation_speed);
        _ctx.Loop.RunUntil(() => !_bar.animating, 600, Dt);
        Assert.Equal(0.6f, Front);
        Assert.Equal(0.6f, Back);
    }

    [Theory]
    [InlineData(1.5f, 1.5f, 1f)]
    [InlineData(-0.5f, -0.5f, 0f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    public void SetValue_shows_both_layers_at_once_unclamped_but_the_images_clamp(float set, float read, float shown)
    {
        // Starts a movement first, so that SetValue has something to cancel.
        _bar.Value = 0.5f;
        _bar.SetValue(set);
        Assert.False(_bar.animating);
        Assert.Equal(read, _bar.Value);
        Assert.Equal(shown, Front);
        Assert.Equal(shown, Back);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-2f, 0f)]
    public void Writing_Value_clamps_to_the_bar(float set, float read)
    {
        // Unlike SetValue, the property limits what it stores, so 1.7 reads back as 1.
        _bar.Value = set;
        Assert.Equal(read, _bar.Value);
    }

    [Fact]
    public void A_paused_game_holds_the_bar()
    {
        _bar.Value = 0.4f;
        _ctx.Loop.Step(Dt);
        float front = Front;
        // With the time scale at 0 frames still run but no game time passes. The bar must neither
        // move nor count as finished.
        _ctx.Time.timeScale = 0f;
        for (int i = 0; i < 30; i++) _ctx.Loop.Step(Dt);
        Assert.Equal(front, Front);
        Assert.True(_bar.animating);
    }
}
