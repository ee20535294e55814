using System.Numerics;

namespace Driftwood.Tools.IslandGen;

/// <summary>
/// The island's landforms, chosen from the seed: the coastline, the hills, the rocky hill with the cave, the
/// lake and the stream that drains it to the sea. Heights are metres above the sea (water level 0).
/// </summary>
public sealed class Shape
{
    public const float SeaBottom = -7f;

    public float CoastRadius { get; } = 56f;
    public readonly List<Hill> Hills = new();
    public Hill RockyHill { get; private set; } = null!;
    public Vector2 Lake { get; private set; }
    public float LakeRadius { get; private set; }
    public readonly List<Vector2> Stream = new();

    private readonly Noise _coast, _ground, _rock;
    private readonly float _coastPhase;

    public sealed record Hill(Vector2 Centre, float Radius, float Height, bool Rocky);

    public Shape(ulong seed)
    {
        var rng = new Prng(seed);
        _coast = new Noise(seed + 1);
        _ground = new Noise(seed + 2);
        _rock = new Noise(seed + 3);
        _coastPhase = rng.Range(0f, MathF.Tau);

        // The rocky hill stands in the north (+Z), away from the beach where the player lands in the south.
        float a = MathF.PI / 2 + rng.Range(-0.6f, 0.6f);
        RockyHill = new Hill(Polar(a, rng.Range(22f, 28f)), 14f, rng.Range(12f, 14f), true);
        Hills.Add(RockyHill);

        // A lake inland on the east or west side, clear of the rocky hill, drained by a stream to the coast.
        float lakeSide = rng.Chance(0.5f) ? 0f : MathF.PI;
        LakeRadius = rng.Range(6.5f, 8f);
        float la;
        do
        {
            la = lakeSide + rng.Range(-0.6f, 0.6f);
            Lake = Polar(la, rng.Range(17f, 24f));
        } while (Vector2.Distance(Lake, RockyHill.Centre) < RockyHill.Radius * 1.7f + LakeRadius * 1.6f);

        // Softer grassy hills spread round the middle, kept clear of the lake and the landing beach.
        for (int tries = 0; Hills.Count < 5 && tries < 200; tries++)
        {
            var c = Polar(rng.Range(0f, MathF.Tau), rng.Range(8f, 36f));
            if (Vector2.Distance(c, Lake) < LakeRadius + 14f) continue;
            if (c.Y < -28f) continue;
            if (Hills.Any(h => Vector2.Distance(h.Centre, c) < h.Radius + 10f)) continue;
            Hills.Add(new Hill(c, rng.Range(8f, 12f), rng.Range(5f, 8f), false));
        }

        BuildStream(rng, la);
    }

    private static Vector2 Polar(float angle, float r) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);

    private void BuildStream(Prng rng, float lakeAngle)
    {
        // From the lake's edge outwards, bending a little, until well past the coast.
        var dir = Vector2.Normalize(Lake);
        var p = Lake + dir * (LakeRadius * 0.7f);
        float wobble = rng.Range(0f, MathF.Tau);
        Stream.Add(p);
        for (int i = 1; i < 80; i++)
        {
            float bend = MathF.Sin(wobble + i * 0.3f) * 0.6f;
            var step = Rotate(dir, bend) * 1.2f;
            p += step;
            Stream.Add(p);
            if (Coast01(p) > 1.12f) break;
        }
    }

    private static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    /// <summary>The coast's distance from the centre in the direction of p.</summary>
    public float CoastAt(Vector2 p)
    {
        float a = MathF.Atan2(p.Y, p.X);
        // Noise around a circle keeps the coastline closed; a slow wave adds a couple of bays and capes.
        float n = _coast.Fbm(MathF.Cos(a) * 1.6f + 5f, MathF.Sin(a) * 1.6f + 5f, 5);
        float wave = MathF.Sin(a * 3f + _coastPhase) * 0.07f + MathF.Sin(a * 5f + 2f * _coastPhase) * 0.035f;
        return CoastRadius * (1f + 0.24f * n + wave);
    }

    /// <summary>0 at the centre, 1 on the coastline, more out at sea.</summary>
    public float Coast01(Vector2 p) => p.Length() / CoastAt(p);

    public float Height(float x, float z)
    {
        var p = new Vector2(x, z);
        float e = Coast01(p);
        float h;
        if (e >= 1f)
        {
            // The shelf: shallow a few metres out, then down to the sea floor.
            float t = (e - 1f) * CoastRadius;
            h = -0.6f * MathF.Min(t, 2f) - MathF.Max(0f, t - 2f) * 0.55f;
        }
        else
        {
            // A sandy rise from the water's edge, then rolling plains that climb gently inland.
            float inland = (1f - e) * CoastRadius;
            float beachWidth = 5f + 3.5f * _ground.Fbm(x * 0.02f - 11f, z * 0.02f + 4f, 2);
            float beach = Smooth(0f, beachWidth, inland) * 1.0f;
            float plain = Smooth(5f, 26f, inland) * (1.6f + 0.9f * _ground.Fbm(x * 0.035f, z * 0.035f, 4));
            h = beach + plain;
            foreach (var hill in Hills) h += HillHeight(hill, p) * Smooth(4f, 14f, inland);
        }

        h = CarveLake(p, h);
        h = CarveStream(p, h);
        return MathF.Max(h, SeaBottom);
    }

    private float HillHeight(Hill hill, Vector2 p)
    {
        float d = Vector2.Distance(p, hill.Centre);
        if (!hill.Rocky)
        {
            float n = 1f + 0.25f * _ground.Fbm(p.X * 0.08f + 3f, p.Y * 0.08f, 3);
            return hill.Height * n * MathF.Exp(-d * d / (2f * hill.Radius * hill.Radius * 0.45f));
        }

        // Steep sides with a broken crest, and a few terraces so the rock shows in bands.
        float warp = 1f + 0.3f * _rock.Fbm(p.X * 0.07f, p.Y * 0.07f, 3);
        float r = d / (hill.Radius * warp);
        float body = r >= 1.5f ? 0f : MathF.Pow(1f - Smooth(0f, 1.5f, r), 1.3f);
        float crest = 0.35f * _rock.Ridged(p.X * 0.09f, p.Y * 0.09f);
        float h = hill.Height * body * (0.8f + crest);
        float step = 2.5f;
        float terraced = MathF.Floor(h / step) * step + Smooth(0.55f, 1f, (h % step) / step) * step;
        return MathF.Max(0f, 0.55f * h + 0.45f * terraced);
    }

    private float CarveLake(Vector2 p, float h)
    {
        // A bowl under the water, then a gentle bank that climbs until it meets the plain.
        float d = Vector2.Distance(p, Lake) / LakeRadius;
        float beyond = (d - 1f) * LakeRadius;
        float bed = beyond < 0f ? -2.2f + 2.4f * d * d : 0.2f + 0.3f * beyond;
        // Far from the water the bank lets go, so it never planes off a hill.
        float reach = Smooth(9f, 15f, beyond);
        return reach * h + (1f - reach) * MathF.Min(h, bed);
    }

    private float CarveStream(Vector2 p, float h)
    {
        // A narrow bed below the water, in a shallow valley of its own.
        const float halfWidth = 0.8f, bed = -0.5f;
        float d = DistanceToStream(p);
        if (d > 14f) return h;
        float side = MathF.Max(0f, d - halfWidth);
        float reach = Smooth(7f, 13f, side);
        return reach * h + (1f - reach) * MathF.Min(h, bed + 0.5f * side + 0.02f * side * side);
    }

    public float DistanceToStream(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < Stream.Count; i++) best = MathF.Min(best, SegmentDistance(p, Stream[i], Stream[i + 1]));
        return best;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
