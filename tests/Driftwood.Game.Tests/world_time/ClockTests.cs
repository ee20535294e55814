/*
 * Pins down the wrapping and rounding of the time of day, and how the running clock drives light
 * and hour events. The HourMin tests need no engine, while the others get a context, clock and sun
 * from one helper and advance them through the context's loop. One game hour lasts 60 played
 * seconds there, so a second is a game minute. The hour event runs on a timer of its own, apart
 * from the displayed time, which is why added time can pass hours without raising it.
 */
using Driftwood.Engine;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Tests.WorldTime;

public sealed class ClockTests
{
    [Theory]
    [InlineData(25, 70, 1, 10)]
    [InlineData(50, 0, 26, 0)]      // one subtraction only
    [InlineData(23, 59, 23, 59)]
    [InlineData(24, 60, 0, 0)]
    [InlineData(-1, -5, -1, -5)]     // negative values pass unchanged
    public void Hours_and_minutes_wrap_once_each(int h, int m, int wantH, int wantM)
    {
        var t = new HourMin().Set(h, m);
        Assert.Equal((wantH, wantM), (t.H, t.M));
    }

    [Theory]
    [InlineData(6.5f * 60f, 6, 30)]
    [InlineData(0f, 0, 0)]
    [InlineData(1439f * 60f / 60f, 23, 59)]
    [InlineData(60f * 10f + 60f * 59.5f / 60f, 10, 60 - 60)] // 10:59.5 rounds to 60 minutes, wrapped to 0, no carry
    public void Real_seconds_give_the_time_of_day(float seconds, int h, int m)
    {
        // The second argument is the real seconds in a game hour: 390 / 60 = 6.5, which reads
        // 6:30.
        var t = new HourMin().Set(seconds, 60f);
        Assert.Equal((h, m), (t.H, t.M));
    }

    [Fact]
    public void Minutes_never_carry_into_the_hour()
    {
        var t = new HourMin(10, 45);
        // 45 + 30 = 75 minutes, less 60, gives 15, and the hour stays 10.
        t.Set(t.h, t.m + 30);
        Assert.Equal("10:15", t.ToString());
    }

    /// <summary>
    /// Builds a clock on a made-up light curve. The context must exist first, because the objects
    /// made after it are stepped by its loop. The clock's fields are filled before Init, which
    /// already applies the light for the start hour, with no frame run.
    /// </summary>
    private static (EngineContext ctx, TimeController clock, Light sun) Clock(int startHour, bool underground = false)
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.intensity = 0.42f;
        ctx.Render.ambientIntensity = 0.37f;
        var clock = new GameObject("Clock").AddComponent<TimeController>();
        clock.StartTime = new HourMin(startHour, 0);
        clock.lighting_curve_by_24h = new LightCurve([(0f, 0.2f), (6f, 0.2f), (12f, 1f), (18f, 0.2f), (24f, 0.2f)]);
        clock.light_curve_multipler = 0.5f;
        clock.is_underground = underground;
        clock.light = sun;
        clock.Init();
        return (ctx, clock, sun);
    }

    [Fact]
    public void The_light_follows_the_curve_through_the_day_and_the_day_ends_on_midnight_exactly()
    {
        var (ctx, clock, sun) = Clock(0);
        // At midnight the curve gives 0.2, and the multiplier of 0.5 makes it 0.1. Between keys it
        // is linear: 9:00 lies halfway from 0.2 to 1, so 0.6 × 0.5 = 0.3.
        Assert.Equal(0.1f, sun.intensity, 4);
        var expected = new (float hour, float value)[] { (3, 0.1f), (9, 0.3f), (12, 0.5f), (15, 0.3f), (21, 0.1f) };
        float at = 0f;
        foreach (var (hour, value) in expected)
        {
            // Runs only the seconds still missing up to the wanted hour, since the clock keeps its
            // time between rounds.
            ctx.Loop.Run(hour * 60f - at, 0.25f);
            at = hour * 60f;
            Assert.Equal((int)hour, clock.GameTime.H);
            Assert.Equal(value, sun.intensity, 2);
            Assert.Equal(value, ctx.Render.ambientIntensity, 2);
        }
        // A long last frame would overshoot the day; the clock stops on 00:00 instead.
        ctx.Loop.Run(24 * 60f - at - 0.75f, 0.25f);
        Assert.Equal((23, 59), (clock.GameTime.H, clock.GameTime.M));
        for (int i = 0; i < 3; i++) ctx.Loop.Step(0.3f);
        Assert.Equal((0, 0), (clock.GameTime.H, clock.GameTime.M));
        // The 0.15 s that overshot midnight were dropped: a quarter second later it is still 00:00.
        ctx.Loop.Step(0.25f);
        Assert.Equal((0, 0), (clock.GameTime.H, clock.GameTime.M));
        Assert.Equal(0.1f, sun.intensity, 3);
    }

    [Fact]
    public void Underground_the_clock_runs_but_leaves_the_light_as_the_scene_gave_it()
    {
        var (ctx, clock, sun) = Clock(12, underground: true);
        int hours = 0;
        clock.OnHourPlayed += () => hours++;
        ctx.Loop.Run(130f, 0.25f);
        Assert.Equal(2, hours);
        Assert.Equal(14, clock.GameTime.H);
        // Had the curve been applied, 14:10 would give about 0.36 (1 - 0.8 × 130 / 360, halved)
        // instead of the value set before Init.
        Assert.Equal(0.42f, sun.intensity);
        Assert.Equal(0.37f, ctx.Render.ambientIntensity);
    }

    [Fact]
    public void An_hour_event_comes_once_per_played_hour_even_after_a_long_frame_and_only_with_listeners()
    {
        var (ctx, clock, _) = Clock(22);
        ctx.Loop.Run(70f, 0.25f);
        int hours = 0;
        clock.OnHourPlayed += () => hours++;
        // Without a listener the timer kept growing: the first frame with one raises at once.
        ctx.Loop.Step(0.25f);
        Assert.Equal(1, hours);
        // The late event set the timer back to zero. Had it kept the 10 seconds beyond the hour,
        // the next event would fall within this run.
        ctx.Loop.Run(59.9f, 0.25f);
        Assert.Equal(1, hours);
        ctx.Loop.Run(0.5f, 0.25f);
        Assert.Equal(2, hours);
        // A frame far longer than an hour still raises one event (frames are capped, but the rule holds anyway).
        ctx.Time.maximumDeltaTime = 500f;
        ctx.Loop.Step(200f);
        Assert.Equal(3, hours);
    }

    [Fact]
    public void Added_time_moves_the_clock_and_the_light_but_raises_no_hour()
    {
        var (ctx, clock, sun) = Clock(20);
        int hours = 0;
        clock.OnHourPlayed += () => hours++;
        ctx.Loop.Run(15f, 0.25f);
        // 20:15 plus 8 hours is 28:15, which wraps to 04:15. The hour timer stays at 15 seconds,
        // so the event is due 45 seconds later, as the clock reaches 05:00.
        clock.AddTime(8, 0);
        Assert.Equal("04:15", clock.GameTime.ToString());
        Assert.Equal(0.1f, sun.intensity, 3);
        Assert.Equal(0, hours);
        ctx.Loop.Run(44.9f, 0.25f);
        Assert.Equal(0, hours);
        ctx.Loop.Run(0.5f, 0.25f);
        Assert.Equal(1, hours);
        Assert.Equal(5, clock.GameTime.H);
    }
}
