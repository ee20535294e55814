using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.World;

namespace Driftwood.Tools.IslandGen;

/// <summary>
/// The book-keeping the cave and dry-island dressers share: what stands where, finding a free spot that suits,
/// and writing placed things with their numbers rounded the way the files store them.
/// </summary>
public sealed class Placer(IslandTerrain terrain, Prng rng)
{
    private readonly List<(Vector2 p, float r)> _taken = new();
    private bool[]? _reached;
    private NavGrid? _grid;

    public IslandTerrain T { get; } = terrain;
    public Prng Rng { get; } = rng;
    public List<PlacedObject> Trees { get; } = new();
    public List<PlacedObject> Objects { get; } = new();
    public List<StartPoint> Starts { get; } = new();
    public List<SpawnZoneData> Zones { get; } = new();

    public float H(Vector2 p) => T.SampleHeight(p.X, p.Y);
    public float Slope(Vector2 p) => T.Slope(p.X, p.Y);

    public bool Free(Vector2 p, float r)
    {
        foreach (var (q, qr) in _taken)
            if (Vector2.DistanceSquared(p, q) < (r + qr) * (r + qr)) return false;
        return true;
    }

    public void Reserve(Vector2 p, float r) => _taken.Add((p, r));

    public PlacedObject Put(List<PlacedObject> list, int id, Vector2 p, float radius, float? rotY = null, float? scale = null)
    {
        Reserve(p, radius);
        var o = new PlacedObject { Id = id, X = R(p.X), Z = R(p.Y), RotY = MathF.Round(rotY ?? Rng.Range(0f, 360f)) };
        if (scale is { } s && MathF.Abs(s - 1f) > 0.01f) o.Scale = MathF.Round(s * 100f) / 100f;
        list.Add(o);
        return o;
    }

    public PlacedObject Put(int id, Vector2 p, float radius, float? rotY = null, float? scale = null) => Put(Objects, id, p, radius, rotY, scale);

    public void Start(string name, Vector2 p, float rotY)
    {
        Starts.Add(new StartPoint { Name = name, X = R(p.X), Z = R(p.Y), RotY = MathF.Round(rotY) });
        Reserve(p, 1.5f);
    }

    /// <summary>
    /// Marks the ground a player can walk to from <paramref name="from"/>, on the game's own walkable grid; from then
    /// on every <see cref="Find"/> keeps to it, so nothing worth having stands on a ledge nobody can climb.
    /// </summary>
    public void ReachFrom(Vector2 from)
    {
        _grid = new NavGrid(T.SamplesX - 1, T.SamplesZ - 1, new Vector3(T.OriginX, 0f, T.OriginZ), T.CellSize, T.SampleHeight, T.WaterLevel);
        _reached = new bool[_grid.Width * _grid.Height];
        if (!_grid.WorldToCell(new Vector3(from.X, 0f, from.Y), out int sx, out int sz) || !_grid.IsGround(sx, sz))
            throw new InvalidOperationException($"the start at {from} is not walkable ground");
        var queue = new Queue<(int x, int z)>();
        queue.Enqueue((sx, sz));
        _reached[sz * _grid.Width + sx] = true;
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            foreach (var (nx, nz) in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
            {
                if (!_grid.IsGround(nx, nz) || _reached[nz * _grid.Width + nx]) continue;
                _reached[nz * _grid.Width + nx] = true;
                queue.Enqueue((nx, nz));
            }
        }
    }

    /// <summary>Whether the player can walk to <paramref name="p"/> (everywhere, before <see cref="ReachFrom"/>).</summary>
    public bool Reached(Vector2 p)
    {
        if (_reached is null || _grid is null) return true;
        return _grid.WorldToCell(new Vector3(p.X, 0f, p.Y), out int x, out int z) && _reached[z * _grid.Width + x];
    }

    /// <summary>A point where <paramref name="ok"/> holds with nothing within r: anywhere, or scattered round a centre.</summary>
    public Vector2? Find(Func<Vector2, bool> ok, float r, int tries = 400, Vector2? around = null, float spread = 0f)
    {
        for (int i = 0; i < tries; i++)
        {
            Vector2 p = around is { } c
                ? c + Gauss() * spread
                : new Vector2(Rng.Range(T.OriginX, T.MaxX), Rng.Range(T.OriginZ, T.MaxZ));
            if (T.Contains(p.X, p.Y) && ok(p) && Free(p, r) && Reached(p)) return p;
        }
        return null;
    }

    public Vector2 Gauss()
    {
        float u = MathF.Max(1e-6f, Rng.Next()), v = Rng.Next();
        float m = MathF.Sqrt(-2f * MathF.Log(u));
        return new Vector2(m * MathF.Cos(MathF.Tau * v), m * MathF.Sin(MathF.Tau * v));
    }

    /// <summary>The square a spawn zone becomes stands wholly on ground where <paramref name="ok"/> holds.</summary>
    public bool AreaOk(Vector2 c, float half, Func<Vector2, bool> ok)
    {
        for (int i = -2; i <= 2; i++)
            for (int j = -2; j <= 2; j++)
                if (!ok(new Vector2(c.X + i * half / 2f, c.Y + j * half / 2f))) return false;
        return true;
    }

    public void Zone(string name, Vector2 p, float radius, string[] kinds, int count, float respawn)
        => Zones.Add(new SpawnZoneData { Name = name, X = R(p.X), Z = R(p.Y), Radius = radius, Kinds = kinds, Count = count, RespawnDelay = respawn });

    public static float R(float v) => MathF.Round(v * 100f) / 100f;
    public static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
}
