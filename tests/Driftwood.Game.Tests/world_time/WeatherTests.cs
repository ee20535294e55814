/*
 * Tests the weather cycle and what each spell does to fog, rain, lightning, light and the veil
 * over the world. Some tests build a bare controller in a fresh context, where a spell's fog is
 * set at once; others start the whole island, where the changes ease in over the spell's
 * transition time. Tests that start a spell by hand clear IsStarted on the running one first, so
 * that two spells do not work on the same render settings. Random choices come from the generator
 * given to the controller, which makes a cycle repeatable.
 */
using Driftwood.Engine;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Tests.WorldTime;

public sealed class WeatherTests
{
    /// <summary>
    /// Loads the real weather data and seeds the controller before Init, so that every draw made
    /// from then on comes from the given seed.
    /// </summary>
    private static WeatherController Weather(EngineContext ctx, int seed)
    {
        var settings = WeatherSettings.Load(Path.Combine(GameFixture.AssetsRoot, "Data", "Weather.json"));
        var weather = WeatherController.Build(settings);
        weather.random = new Rng(seed);
        weather.Init();
        return weather;
    }

    /// <summary>Steps until the state changes, returning the new state and the seconds the old one lasted.</summary>
    private static (WeatherStates next, float lasted) NextSpell(EngineContext ctx, WeatherController w)
    {
        var from = w.weatherState;
        float t0 = ctx.Time.time;
        // Stops on a new state, or on a current spell that has run out and is no longer started.
        // The second case is needed because a spell may be followed by one of the same state,
        // which a check of the state alone would miss. The limit makes a stuck cycle fail instead
        // of hang.
        Assert.True(ctx.Loop.RunUntil(() => w.weatherState != from || w.Current!.TimeLeft == 0f && !w.Current.IsStarted, 60 * 400, 0.05f));
        // The spell has ended but its state still stands, so one more frame lets the successor
        // take over.
        if (w.weatherState == from) ctx.Loop.Step(0.05f);
        return (w.weatherState, ctx.Time.time - t0);
    }

    [Fact]
    public void The_cycle_is_a_short_sunny_start_then_long_sunny_spells_each_followed_by_one_short_other_spell()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var w = Weather(ctx, seed: 3);
        ctx.Loop.Step(0.05f);
        Assert.Equal(WeatherStates.Sunny, w.weatherState);
        Assert.Equal(1, w.sunnyScenario.EndListeners);

        // The 2-second opening spell ends into a normal sunny spell of 200 to 360 seconds.
        ctx.Loop.Run(2.1f, 0.05f);
        // The state cannot show the change, as both spells are sunny. Only the long time left
        // proves that the second one has begun.
        Assert.Equal(WeatherStates.Sunny, w.weatherState);
        Assert.InRange(w.sunnyScenario.TimeLeft, 195f, 360f);

        var others = new List<WeatherStates>();
        for (int spell = 0; spell < 6; spell++)
        {
            var (other, sunnyLasted) = NextSpell(ctx, w);
            // The limits are the 200 to 360 seconds widened by one, since time is counted in
            // frames and the first spell had already begun.
            Assert.InRange(sunnyLasted, 199f, 361f);
            // The range compares enum values, so reordering WeatherStates changes which states
            // pass.
            Assert.InRange(other, WeatherStates.Cloudy, WeatherStates.SandStorm);
            others.Add(other);
            // One end handler at a time on each scenario.
            Assert.Equal(0, w.sunnyScenario.EndListeners);
            Assert.Equal(1, w.Current!.EndListeners);
            var (back, otherLasted) = NextSpell(ctx, w);
            Assert.Equal(WeatherStates.Sunny, back);
            Assert.InRange(otherLasted, 1.9f, 4.1f);
            Assert.Equal(1, w.sunnyScenario.EndListeners);
        }
        // The same seed gives the same spells.
        var ctx2 = EngineContext.CreateCurrent(seed: 99);
        var w2 = Weather(ctx2, seed: 3);
        ctx2.Loop.Run(2.1f, 0.05f);
        var again = new List<WeatherStates>();
        // The first call records the other spell, the second runs through it back to sunny and its
        // result is dropped.
        for (int spell = 0; spell < 6; spell++) { again.Add(NextSpell(ctx2, w2).next); NextSpell(ctx2, w2); }
        Assert.Equal(others, again);
    }

    [Fact]
    public void Each_spell_sets_its_fog_rain_and_lightning_and_the_clear_spells_keep_the_islands_fog()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        // Set before the controller is built, because the sunny case expects this colour back.
        // Sunny comes last in the table, after five spells have written their own fog.
        ctx.Render.fogColor = new Color(0.1f, 0.2f, 0.3f);
        var w = Weather(ctx, seed: 1);
        var cases = new (WeatherStates state, bool rains, bool lightning, bool fogOfItsOwn)[]
        {
            (WeatherStates.Cloudy, false, false, true),
            (WeatherStates.Foggy, false, false, true),
            (WeatherStates.LowRain, true, false, true),
            (WeatherStates.Storm, true, true, true),
            (WeatherStates.SandStorm, false, false, true),
            (WeatherStates.Sunny, false, false, false),
        };
        foreach (var (state, rains, lightning, fog) in cases)
        {
            var s = w.ScenarioOf(state)!;
            s.StartScenario(30f);
            // No frame is stepped between the start and the checks, so a spell must apply its
            // settings on starting.
            Assert.Equal(s.RainIntensity, w.Rain!.RainIntensity);
            Assert.Equal(rains, w.Rain.RainIntensity > 0.01f);
            Assert.Equal(lightning, s.WillLighting);
            Assert.Equal(fog ? FogMode.ExponentialSquared : FogMode.Linear, ctx.Render.fogMode);
            if (!fog) Assert.Equal(new Color(0.1f, 0.2f, 0.3f), ctx.Render.fogColor);
            else Assert.Equal(s.FogColor, ctx.Render.fogColor);
            // Ends the spell by hand, so that no earlier one is still running when the next
            // starts.
            s.IsStarted = false;
        }
    }

    [Fact]
    public void A_storm_flashes_until_it_ends_and_the_flash_fades_in_and_out()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var w = Weather(ctx, seed: 1);
        var storm = w.stormScenario;
        storm.StartScenario(6f);
        float peak = 0f;
        bool lit = false;
        // 360 frames of 1/60 second cover the 6-second spell. Peak and light are gathered on each
        // frame, because a flash is brief and the last frame may fall between two.
        for (int i = 0; i < 6 * 60; i++)
        {
            ctx.Loop.Step(1f / 60f);
            peak = MathF.Max(peak, w.lighting!.Alpha);
            lit |= w.lighting.ShineLight!.gameObject.activeSelf;
        }
        Assert.True(lit);
        Assert.True(peak > 0.85f, $"the bolt only reached alpha {peak}");
        // After the spell no new flash starts; the last one fades and the flash light goes out.
        ctx.Loop.Run(2f, 1f / 60f);
        Assert.Equal(0, w.lighting!.Running);
        Assert.Equal(0f, w.lighting.Alpha);
        Assert.False(w.lighting.ShineLight!.gameObject.activeSelf);
        Assert.Equal(0f, w.lighting.ShineLight.intensity);
    }

    [Fact]
    public void A_scene_that_sets_its_own_state_gets_no_weather()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        ctx.Render.fogDensity = 0.5f;
        var settings = WeatherSettings.Load(Path.Combine(GameFixture.AssetsRoot, "Data", "Weather.json"));
        var w = WeatherController.Build(settings);
        // The state has to be set between Build and Init, which is why the shared helper is not
        // used here.
        w.weatherState = WeatherStates.Foggy;
        w.Init();
        ctx.Loop.Run(10f, 0.05f);
        Assert.Equal(WeatherStates.Foggy, w.weatherState);
        // The state is only a label here: no scenario was started, so the scene's fog density
        // stays at 0.5 after ten seconds.
        Assert.False(w.foggyScenario.IsStarted);
        Assert.Equal(0.5f, ctx.Render.fogDensity);
    }

    [Fact]
    public void The_rain_loop_follows_the_intensity_and_fades_rather_than_cuts()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var rain = MyRainScript.Build();
        ctx.Loop.Step(0.02f);

        rain.RainIntensity = 0.5f;
        ctx.Loop.Run(1f, 0.02f);
        var medium = rain.MediumLoop!;
        Assert.Same(medium, rain.CurrentLoop);
        Assert.True(medium.isPlaying);
        float rate = rain.RainParticleSystem!.emissionRate;
        // The rate grows in step with intensity and the particle limit: a limit of 1400 would give
        // 1000 × 0.5 = 500.
        Assert.Equal(rain.RainParticleSystem.maxParticles / 1.4f * 0.5f, rate, 1);

        rain.RainIntensity = 0.6f;     // still medium: no restart
        ctx.Loop.Step(0.02f);
        Assert.Same(medium, rain.CurrentLoop);
        // The playing position has passed 0.9 seconds, which a restarted loop could not have
        // reached one frame later.
        Assert.True(medium.time > 0.9f);

        rain.RainIntensity = 0.7f;     // heavy fades in from silence while medium fades out
        ctx.Loop.Step(0.02f);
        Assert.Same(rain.HeavyLoop, rain.CurrentLoop);
        // After one frame of 0.02 seconds the new loop is still almost silent, so the change of
        // loops makes no jump.
        Assert.True(rain.HeavyLoop!.volume < 0.05f);
        float before = medium.volume;
        ctx.Loop.Run(1f, 0.02f);
        Assert.True(medium.volume < before && rain.HeavyLoop.volume > 0.05f);

        rain.RainIntensity = 0.01f;    // no rain at all
        ctx.Loop.Step(0.02f);
        // 0.01 itself still counts as dry; rain starts above it.
        Assert.Null(rain.CurrentLoop);
        Assert.Equal(0f, rain.RainParticleSystem.emissionRate);

        rain.RainIntensity = 0.02f;    // just above: the light loop, barely any drops
        ctx.Loop.Step(0.02f);
        Assert.Same(rain.LightLoop, rain.CurrentLoop);
        Assert.InRange(rain.RainParticleSystem.emissionRate, 1f, 30f);

        // The same value again changes nothing, even after the emitter was changed from outside.
        rain.RainParticleSystem.emissionRate = 123f;
        rain.RainIntensity = 0.02f;
        ctx.Loop.Step(0.02f);
        Assert.Equal(123f, rain.RainParticleSystem.emissionRate);
    }

    [Fact]
    public void On_the_island_a_spells_fog_and_light_ease_in_and_ease_out_again()
    {
        using var game = GameFixture.Start();
        var w = game.Main.weather_controller!;
        var storm = w.stormScenario;
        var look = game.Ctx.Render;
        w.sunnyScenario.IsStarted = false;
        storm.StartScenario(10f);
        Assert.Equal(FogMode.ExponentialSquared, look.fogMode);
        // The fog mode changes at once but with a density of 0, so the switch cannot be seen and
        // only the density eases.
        Assert.Equal(0f, look.fogDensity);
        game.Step(storm.SpeedTransition / 2f);
        Assert.InRange(look.fogDensity, storm.FogDensity * 0.3f, storm.FogDensity * 0.7f);
        // The shade multiplies down from 1, so halfway it must have left 1 without having reached
        // the storm's value.
        Assert.InRange(game.Main.time_controller!.WeatherShade, storm.LightShade + 0.05f, 0.95f);
        game.Step(storm.SpeedTransition);
        Assert.Equal(storm.FogDensity, look.fogDensity, 5);
        Assert.Equal(storm.LightShade, game.Main.time_controller.WeatherShade, 3);

        storm.IsStarted = false;
        var sunny = w.sunnyScenario;
        sunny.StartScenario(100f);
        game.Step(sunny.SpeedTransition / 2f);
        Assert.InRange(look.fogDensity, 0.0001f, storm.FogDensity * 0.7f);
        game.Step(sunny.SpeedTransition);
        Assert.Equal(0f, look.fogDensity, 5);
        // Linear fog is expected only once the storm's density has eased back to 0.
        Assert.Equal(FogMode.Linear, look.fogMode);
        Assert.Equal(1f, game.Main.time_controller.WeatherShade, 3);
    }

    [Fact]
    public void A_spells_veil_eases_over_the_world_a_flash_lays_itself_over_it_and_a_clear_spell_lifts_it()
    {
        using var game = GameFixture.Start();
        var w = game.Main.weather_controller!;
        var look = game.Ctx.Render;
        var dust = w.sandstormScenario;
        // Guards the range check below, which would say nothing about easing if the tint were
        // fully transparent.
        Assert.True(dust.Tint.a > 0f, "the sand storm has a veil of its own");
        w.sunnyScenario.IsStarted = false;
        dust.StartScenario(30f);
        game.Step(dust.SpeedTransition / 2f);
        Assert.InRange(look.worldVeil.a, dust.Tint.a * 0.1f, dust.Tint.a * 0.95f);
        game.Step(dust.SpeedTransition);
        Assert.Equal(dust.Tint.a, look.worldVeil.a, 3);
        Assert.Equal(dust.Tint.r, look.worldVeil.r, 3);

        // a flash at its peak over the dust: one veil, lighter and thicker, that goes with the flash
        WeatherVeil.Instance!.Flash(1f);
        // The flash is layered over the dust, not the reverse, and both end up in the single veil
        // colour.
        Assert.Equal(RenderSettings.Layered(dust.Tint, WeatherVeil.FlashColor.WithAlpha(WeatherVeil.FlashStrength)), look.worldVeil);
        Assert.True(look.worldVeil.r > dust.Tint.r && look.worldVeil.a > dust.Tint.a);
        WeatherVeil.Instance.Flash(0f);
        // With the flash at 0 the dust's own veil must return at full strength, so a flash may not
        // overwrite the stored tint.
        Assert.Equal(dust.Tint.a, look.worldVeil.a, 3);

        dust.IsStarted = false;
        w.sunnyScenario.StartScenario(100f);
        game.Step(w.sunnyScenario.SpeedTransition * 1.5f);
        Assert.Equal(0f, look.worldVeil.a, 3);
    }
}
