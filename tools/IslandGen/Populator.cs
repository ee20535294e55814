using System.Numerics;
using Driftwood.Game.World;

namespace Driftwood.Tools.IslandGen;

/// <summary>
/// Dresses the landforms: the landing beach and the cave entrance, trees in groves and palms on the beach,
/// rocks and ore on the rocky hill, bushes, grass, pickups, crates, the shrine and the creature zones.
/// Everything stands on the final (stored) heights, so the game's checks see what was placed.
/// </summary>
public sealed partial class Populator
{
    private readonly Shape _shape;
    private readonly IslandTerrain _t;
    private readonly Prng _rng;
    private readonly List<(Vector2 p, float r)> _taken = new();
    private readonly List<Vector2> _groves = new();

    public List<PlacedObject> Trees { get; } = new();
    public List<PlacedObject> Objects { get; } = new();
    public List<StartPoint> Starts { get; } = new();
    public List<SpawnZoneData> Zones { get; } = new();

    public Populator(Shape shape, IslandTerrain terrain, ulong seed)
    {
        _shape = shape;
        _t = terrain;
        _rng = new Prng(seed + 100);
    }

    public void Run()
    {
        var landing = FindLanding();
        Starts.Add(new StartPoint { Name = "Landing beach", X = R(landing.X), Z = R(landing.Y), RotY = 0f });
        Reserve(landing, 5f);

        PlaceCave();
        PlaceShrine(landing);
        PlaceGroves(landing);
        PlacePalms(landing);
        PlaceRocks();
        PlaceOre();
        PlaceBushes();
        PlaceFibreGrass();
        PlacePickups();
        PlaceDriftwood();
        PlaceCrates(landing);
        PlaceZones(landing);
    }

    // ---- ground kinds -------------------------------------------------------------------------------

    private float H(Vector2 p) => _t.SampleHeight(p.X, p.Y);
    private float Slope(Vector2 p) => _t.Slope(p.X, p.Y);

    private bool NearWater(Vector2 p, float d)
        => _shape.DistanceToStream(p) < d + 1.5f || Vector2.Distance(p, _shape.Lake) < _shape.LakeRadius + d;

    /// <summary>Grass: above the sand, not steep, not on the stream banks or the lake shore.</summary>
    private bool IsGrass(Vector2 p) => _t.Contains(p.X, p.Y) && H(p) > 1.15f && Slope(p) < 0.45f && !NearWater(p, 1.5f) && !IsRocky(p);

    private bool IsSand(Vector2 p, float lo = 0.2f, float hi = 1.0f)
        => _t.Contains(p.X, p.Y) && H(p) is var h && h > lo && h < hi && Slope(p) < 0.3f && _shape.Coast01(p) > 0.8f;

    private bool IsRocky(Vector2 p)
    {
        var hill = _shape.RockyHill;
        return Vector2.Distance(p, hill.Centre) < hill.Radius * 1.25f && H(p) > 2.2f;
    }

    // ---- book-keeping -------------------------------------------------------------------------------

    private bool Free(Vector2 p, float r)
    {
        foreach (var (q, qr) in _taken)
            if (Vector2.DistanceSquared(p, q) < (r + qr) * (r + qr)) return false;
        return true;
    }

    private void Reserve(Vector2 p, float r) => _taken.Add((p, r));

    private PlacedObject Put(List<PlacedObject> list, int id, Vector2 p, float radius, float? rotY = null, float? scale = null)
    {
        Reserve(p, radius);
        var o = new PlacedObject { Id = id, X = R(p.X), Z = R(p.Y), RotY = MathF.Round(rotY ?? _rng.Range(0f, 360f)) };
        if (scale is { } s && MathF.Abs(s - 1f) > 0.01f) o.Scale = MathF.Round(s * 100f) / 100f;
        list.Add(o);
        return o;
    }

    /// <summary>A random point of the map where <paramref name="ok"/> holds and nothing stands within r.</summary>
    private Vector2? Find(Func<Vector2, bool> ok, float r, int tries = 400, Vector2? around = null, float spread = 0f)
    {
        for (int i = 0; i < tries; i++)
        {
            Vector2 p = around is { } c
                ? c + Gauss() * spread
                : new Vector2(_rng.Range(_t.OriginX, _t.MaxX), _rng.Range(_t.OriginZ, _t.MaxZ));
            if (ok(p) && Free(p, r)) return p;
        }
        return null;
    }

    private Vector2 Gauss()
    {
        // Box-Muller, one pair per call is plenty here.
        float u = MathF.Max(1e-6f, _rng.Next()), v = _rng.Next();
        float m = MathF.Sqrt(-2f * MathF.Log(u));
        return new Vector2(m * MathF.Cos(MathF.Tau * v), m * MathF.Sin(MathF.Tau * v));
    }

    private static float R(float v) => MathF.Round(v * 100f) / 100f;
    private static Vector2 Dir(float yawDegrees) => new(MathF.Sin(yawDegrees * MathF.PI / 180f), MathF.Cos(yawDegrees * MathF.PI / 180f));
    private static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
}
