using System.Numerics;

namespace Driftwood.Engine;

/// <summary>The one random source of a running game; seed it to replay a session exactly.</summary>
public sealed class Rng
{
    private Random _random;
    public int Seed { get; private set; }

    public Rng(int seed) { Seed = seed; _random = new Random(seed); }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>Uniform in [0, 1].</summary>
    public float value => (float)_random.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>Uniform int in [min, max) — the upper bound is excluded, as game code expects.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau), r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>Static front of the current context's random source.</summary>
public static class Random01
{
    public static float value => EngineContext.Current.Random.value;
    public static float Range(float min, float max) => EngineContext.Current.Random.Range(min, max);
    public static int Range(int min, int max) => EngineContext.Current.Random.Range(min, max);
}
