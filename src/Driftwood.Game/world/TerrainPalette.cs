using Driftwood.Engine;

namespace Driftwood.Game.World;

/// <summary>
/// The ground's colour by height and steepness: dark sand under water, pale sand on the beach, grass in two
/// tones that drift in patches, rock where the ground is steep or high. The island
/// generator draws its preview map with the same palette. A dry island and a cave have palettes of their own.
/// </summary>
public static class TerrainPalette
{
    public enum Kind { Grass, Desert, Cave }

    public static bool IsKnown(string name) => Enum.TryParse<Kind>(name, ignoreCase: false, out _);

    public static Kind Parse(string? name) => name is not null && Enum.TryParse<Kind>(name, out var k) ? k : Kind.Grass;

    private static readonly Color Dune = Rgb(0xd6b47c), DuneShade = Rgb(0xc29a5e), Scrub = Rgb(0xa39a55), RedRock = Rgb(0xa7684a), RedRockDark = Rgb(0x7d4c38);
    private static readonly Color CaveFloor = Rgb(0x7a6a58), CaveGravel = Rgb(0x8a7f70), CaveWall = Rgb(0x4a4850), CaveWallDark = Rgb(0x2e2d33), CavePool = Rgb(0x2c3a40);

    /// <summary>The colour of the ground in the palette of <paramref name="kind"/>.</summary>
    public static Color ColorAt(Kind kind, float x, float z, float height, float up, float waterLevel) => kind switch
    {
        Kind.Desert => DesertAt(x, z, height, up, waterLevel),
        Kind.Cave => CaveAt(x, z, height, up, waterLevel),
        _ => ColorAt(x, z, height, up, waterLevel),
    };

    private static Color DesertAt(float x, float z, float height, float up, float waterLevel)
    {
        float h = height - waterLevel;
        float grain = (Hash(MathF.Floor(x * 2f), MathF.Floor(z * 2f)) - 0.5f) * 0.05f;
        if (h < 0f) return Color.Lerp(WetSand, DeepSand, Smooth(0f, 4f, -h)) * (1f + grain);
        // Ripples of shade across the dunes, a little dry scrub inland, red rock on the steep faces and the heights.
        var c = Color.Lerp(Dune, DuneShade, Smooth(-0.2f, 0.25f, Noise(x * 0.09f + 13f, z * 0.05f)));
        c = Color.Lerp(WetSand, c, Smooth(0.05f, 0.4f, h));
        c = Color.Lerp(c, Scrub, 0.55f * Smooth(0.15f, 0.35f, Noise(x * 0.11f - 5f, z * 0.11f + 9f)) * Smooth(1.5f, 2.5f, h));
        var rock = Color.Lerp(RedRock, RedRockDark, Smooth(0.7f, 0.5f, up));
        c = Color.Lerp(c, rock, MathF.Max(Smooth(0.85f, 0.7f, up) * Smooth(0.8f, 1.6f, h), Smooth(7f, 9f, h)));
        return c * (1f + grain);
    }

    private static Color CaveAt(float x, float z, float height, float up, float waterLevel)
    {
        float h = height - waterLevel;
        float grain = (Hash(MathF.Floor(x * 3f), MathF.Floor(z * 3f)) - 0.5f) * 0.1f;
        if (h < 0.3f) return CavePool * (1f + grain);
        // Packed earth and gravel underfoot; the walls are rock, darker where they rise highest.
        var floor = Color.Lerp(CaveFloor, CaveGravel, Smooth(-0.1f, 0.2f, Noise(x * 0.25f, z * 0.25f)));
        var wall = Color.Lerp(CaveWall, CaveWallDark, Smooth(2f, 4f, h));
        return Color.Lerp(floor, wall, MathF.Max(Smooth(0.9f, 0.75f, up), Smooth(1.6f, 2.2f, h))) * (1f + grain);
    }

    private static readonly Color DeepSand = Rgb(0x6f6a52), WetSand = Rgb(0xbfa574), Sand = Rgb(0xdcc58e);
    private static readonly Color GrassLight = Rgb(0x7aab45), GrassDark = Rgb(0x518a3a), Meadow = Rgb(0x93b552);
    private static readonly Color HighGrass = Rgb(0x6f8f45), Rock = Rgb(0x918d84), DarkRock = Rgb(0x6e6a63);

    /// <param name="up">The upward part of the ground's normal: 1 on flat ground, smaller on slopes.</param>
    public static Color ColorAt(float x, float z, float height, float up, float waterLevel)
    {
        float h = height - waterLevel;
        float patch = Smooth(-0.15f, 0.15f, Noise(x * 0.06f, z * 0.06f));
        float grain = (Hash(MathF.Floor(x * 2f), MathF.Floor(z * 2f)) - 0.5f) * 0.06f;

        Color c;
        if (h < 0f)
        {
            c = Color.Lerp(WetSand, DeepSand, Smooth(0f, 4f, -h));
        }
        else
        {
            float beachTop = 0.9f + 0.25f * Noise(x * 0.15f + 40f, z * 0.15f);
            var sand = Color.Lerp(WetSand, Sand, Smooth(0.05f, 0.35f, h));
            var grass = Color.Lerp(GrassLight, GrassDark, patch);
            grass = Color.Lerp(grass, Meadow, 0.5f * Smooth(0.25f, 0.6f, Noise(x * 0.13f - 7f, z * 0.13f + 3f)));
            grass = Color.Lerp(grass, HighGrass, Smooth(5f, 9f, h));
            c = Color.Lerp(sand, grass, Smooth(beachTop, beachTop + 0.35f, h));

            // Rock shows on the steep faces and on high ground, where grass would not hold.
            float steep = Smooth(0.82f, 0.7f, up);
            float high = Smooth(9f, 11f, h);
            var rock = Color.Lerp(Rock, DarkRock, Smooth(0.7f, 0.5f, up));
            c = Color.Lerp(c, rock, MathF.Max(steep * Smooth(0.6f, 1.4f, h), high));
        }
        return c * (1f + grain);
    }

    private static Color Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth value noise in about [-0.5, 0.5]; fixed, so the ground looks the same every run.</summary>
    private static float Noise(float x, float z)
    {
        float fx = MathF.Floor(x), fz = MathF.Floor(z);
        float u = x - fx, v = z - fz;
        u = u * u * (3 - 2 * u);
        v = v * v * (3 - 2 * v);
        float a = Hash(fx, fz), b = Hash(fx + 1, fz), c = Hash(fx, fz + 1), d = Hash(fx + 1, fz + 1);
        return (a + (b - a) * u) * (1 - v) + (c + (d - c) * u) * v - 0.5f;
    }

    /// <summary>A repeatable number in [0, 1) for a lattice point.</summary>
    private static float Hash(float x, float z)
    {
        unchecked
        {
            uint h = (uint)(int)x * 374761393u + (uint)(int)z * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
