/*
 * Supplies the repeatable randomness an island is built from. Prng advances one 64-bit state per
 * draw and its helpers go through NextULong, so adding, dropping or reordering a draw changes what
 * comes after it. Noise needs a Prng only while its constructor shuffles the table; sampling then
 * just reads that table.
 */
namespace Driftwood.Tools.IslandGen;

/// <summary>A small random source of our own, so a seed gives the same island on every runtime.</summary>
public sealed class Prng(ulong seed)
{
    private ulong _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong NextULong()
    {
        // SplitMix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1 << 24);
    public float Range(float min, float max) => min + (max - min) * Next();
    /// <summary>
    /// The upper bound is exclusive: Range(6, 12) gives 6 to 11. An empty range returns min without
    /// a draw, so the state stays put.
    /// </summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));
    public bool Chance(float p) => Next() < p;
    public T Pick<T>(IReadOnlyList<T> list) => list[Range(0, list.Count)];
}

/// <summary>Seeded 2D gradient noise in about [-1, 1], with octave sums.</summary>
public sealed class Noise
{
    /// <summary>
    /// The 256 shuffled values stand here twice, so the largest index, 255 + 255 + 1 = 511, needs
    /// no wrapping.
    /// </summary>
    private readonly int[] _perm = new int[512];

    public Noise(ulong seed)
    {
        var rng = new Prng(seed);
        var p = Enumerable.Range(0, 256).ToArray();
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
    }

    public float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        // Masking also wraps negative cells (-1 becomes 255), so the pattern repeats every 256
        // units.
        int X = xi & 255, Y = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        float a = Grad(_perm[_perm[X] + Y], xf, yf);
        float b = Grad(_perm[_perm[X + 1] + Y], xf - 1, yf);
        float c = Grad(_perm[_perm[X] + Y + 1], xf, yf - 1);
        float d = Grad(_perm[_perm[X + 1] + Y + 1], xf - 1, yf - 1);
        return 1.41f * Lerp(Lerp(a, b, u), Lerp(c, d, u), v);
    }

    /// <summary>Octaves of halving amplitude and doubling frequency, normalised to about [-1, 1].</summary>
    public float Fbm(float x, float y, int octaves = 4)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Sample(x, y);
            norm += amp;
            amp *= 0.5f;
            // The factor just off 2 and the shift keep the octaves' lattice points, where gradient
            // noise is zero, from lining up.
            x = x * 2.03f + 17.1f;
            y = y * 2.03f - 9.7f;
        }
        return sum / norm;
    }

    /// <summary>Sharp crests: 1 on the ridge lines, falling to 0 between them.</summary>
    public float Ridged(float x, float y, int octaves = 3)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            // A zero crossing of the noise gives 1, the crest; squaring narrows it, so a sample of
            // 0.5 gives 0.25.
            float r = 1f - MathF.Abs(Sample(x, y));
            sum += amp * r * r;
            norm += amp;
            amp *= 0.5f;
            x *= 2.1f;
            y *= 2.1f;
        }
        return sum / norm;
    }

    /// <summary>
    /// Has zero slope at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
