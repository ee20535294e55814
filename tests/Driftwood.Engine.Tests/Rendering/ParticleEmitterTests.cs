/*
 * Runs particle emitters on a simulated clock and checks their counts, motion, ageing, life cycle
 * and repeatability. Make starts a fresh engine context and puts one emitter in it, then Run
 * advances whichever context is current. A second Make therefore leaves the earlier emitter
 * behind, so a test must finish with one before making the next.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static ParticleEmitter Make(Action<ParticleEmitter>? setup = null)
    {
        EngineContext.CreateCurrent();
        var go = new GameObject("fx");
        var e = go.AddComponent<ParticleEmitter>();
        // Set before the setup runs, so counts and speeds are exact by default and a test can
        // still ask for randomness.
        e.randomness = 0;
        setup?.Invoke(e);
        return e;
    }

    private static void Run(float seconds) => EngineContext.Current.Loop.Run(seconds, 0.02f);

    [Fact]
    public void A_steady_rate_settles_at_rate_times_lifetime_and_never_passes_the_pool_size()
    {
        var e = Make(p => { p.emissionRate = 50; p.startLifetime = 1f; });
        Run(3f);
        // 50 a second living 1 second settles at 50; the range allows for births and deaths
        // falling on either side of a step.
        Assert.InRange(e.particleCount, 48, 51);

        var full = Make(p => { p.emissionRate = 500; p.startLifetime = 2f; p.maxParticles = 300; });
        Run(3f);
        // Rate times lifetime would be 1000, so the pool size is what holds the count at 300.
        Assert.Equal(300, full.particleCount);
    }

    [Fact]
    public void Rain_intensity_is_set_through_the_rate_and_a_paused_game_freezes_the_drops()
    {
        // the weather sets rate = max / lifetime * intensity
        var e = Make(p => { p.maxParticles = 400; p.startLifetime = 1f; p.shape = EmitterShape.Box; p.boxSize = new Vector3(20, 0, 20); });
        // 400 / 1 * 0.5 gives 200 drops a second, and with a lifetime of 1 second about 200 alive,
        // half the pool.
        e.emissionRate = e.maxParticles / e.startLifetime * 0.5f;
        Run(2f);
        Assert.InRange(e.particleCount, 195, 205);

        int frozen = e.particleCount;
        var first = e.particles[0].position;
        EngineContext.Current.Time.timeScale = 0;
        Run(1f);
        Assert.Equal(frozen, e.particleCount);
        Assert.Equal(first, e.particles[0].position);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_effect_ends_and_can_remove_itself()
    {
        var e = Make(p =>
        {
            p.emissionRate = 0; p.loop = false; p.duration = 1f; p.startLifetime = 0.5f; p.destroyWhenDone = true;
            p.bursts.Add(new ParticleBurst(0f, 12));
        });
        Run(0.1f);
        Assert.Equal(12, e.particleCount);
        Assert.True(e.isPlaying);
        // The clock now stands at 0.6: the burst from time 0 has outlived its 0.5 seconds, but the
        // cycle lasts until 1.
        Run(0.5f);
        Assert.Equal(0, e.particleCount);
        Assert.True(e.isPlaying); // still in its cycle
        Run(0.6f);
        Assert.False(e.isPlaying);
        Assert.False(e.gameObject.IsAlive);

        var looping = Make(p => { p.emissionRate = 0; p.duration = 1f; p.startLifetime = 5f; p.bursts.Add(new ParticleBurst(0.5f, 3)); });
        Run(3.1f);
        // Bursts at 0.5, 1.5 and 2.5 give three times 3, and the 5 second lifetime keeps them all
        // alive to be counted.
        Assert.Equal(9, looping.particleCount);
    }

    [Fact]
    public void Gravity_and_speed_move_particles_and_colour_and_size_follow_their_age()
    {
        var e = Make(p =>
        {
            p.emissionRate = 0; p.startSpeed = 0; p.gravityModifier = 1; p.startLifetime = 2f; p.startSize = 1f;
            p.endSizeScale = 3f; p.startColor = Color.White; p.endColor = Color.Black.WithAlpha(0f);
        });
        e.transform.position = new Vector3(0, 10, 0);
        e.Emit(1);
        Run(1f);
        var p = e.particles[0];
        Assert.InRange(p.position.Y, 10 - 9.81f * 0.5f - 0.25f, 10 - 9.81f * 0.5f + 0.25f); // ½gt²
        // At 1 second of 2 the particle is halfway through its life: size is midway between 1 and
        // 3, and colour and alpha midway between 1 and 0.
        Assert.Equal(2f, e.SizeOf(p), 1);
        Assert.Equal(0.5f, e.ColorOf(p).r, 1);
        Assert.Equal(0.5f, e.ColorOf(p).a, 1);
    }

    [Fact]
    public void A_cone_sprays_along_the_objects_forward_and_stop_lets_live_particles_finish()
    {
        var e = Make(p => { p.emissionRate = 100; p.shape = EmitterShape.Cone; p.coneAngle = 10; p.startSpeed = 5; p.startLifetime = 1f; });
        e.transform.rotation = Mathf.Euler(90, 0, 0); // forward turned to point down
        Run(0.5f);
        // Even at 10 degrees off straight down, a speed of 5 keeps 5 * cos 10 = 4.92 of it
        // downwards.
        foreach (var p in e.particles.ToArray()) Assert.True(p.velocity.Y < -4.5f);

        e.Stop();
        int live = e.particleCount;
        Assert.True(live > 0);
        // Stopping ends the emission at once, but the emitter counts as playing until its last
        // particle has died.
        Assert.True(e.isPlaying);
        Run(1.1f);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void Two_games_with_the_same_seed_make_the_same_particles_and_leave_the_game_random_alone()
    {
        Vector3[] Once(out float gameDraw)
        {
            var e = Make(p => { p.randomness = 0.5f; p.emissionRate = 30; });
            Run(1f);
            // Drawn after the emitter has run, so any number it had taken from the game's
            // generator would shift this one.
            gameDraw = EngineContext.Current.Random.value;
            return e.particles.ToArray().Select(p => p.position).ToArray();
        }
        var a = Once(out float drawA);
        var b = Once(out float drawB);
        Assert.Equal(a, b);
        // The draw equals the first value of a fresh generator seeded with 1, which shows that the
        // emitter took none. Comparing the two runs alone would miss equal use in both.
        Assert.Equal(new Rng(1).value, drawA);
        Assert.Equal(drawA, drawB);
    }
}
