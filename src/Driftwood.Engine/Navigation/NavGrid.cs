using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// The walkable grid of an island, made from its terrain: a cell is walkable when its ground is at or
/// above the water and no steeper than the slope limit, and no enabled obstacle stands on it.
/// Cell (x, z) covers world X from origin.X + x·cellSize, likewise Z.
/// </summary>
public sealed class NavGrid : INavGrid
{
    private readonly Func<float, float, float> _heightAt;
    private readonly bool[] _ground;
    private readonly int[] _blocks;

    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    public Vector3 origin { get; }
    public float cellSize { get; }
    public float waterLevel { get; }
    public float maxSlope { get; }

    /// <param name="heightAt">ground height at a world (x, z)</param>
    /// <param name="maxSlope">steepest walkable ground, in degrees</param>
    public NavGrid(int width, int height, Vector3 origin, float cellSize, Func<float, float, float> heightAt,
        float waterLevel = float.NegativeInfinity, float maxSlope = 45f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a grid needs at least one cell");
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be positive");
        Width = width;
        Height = height;
        this.origin = origin;
        this.cellSize = cellSize;
        this.waterLevel = waterLevel;
        this.maxSlope = maxSlope;
        _heightAt = heightAt;
        _ground = new bool[width * height];
        _blocks = new int[width * height];
        float maxGradient = MathF.Tan(Math.Clamp(maxSlope, 0f, 89.9f) * Mathf.Deg2Rad);
        float half = cellSize * 0.5f;
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
            {
                var c = CellCenter2(x, z);
                float h = heightAt(c.X, c.Y);
                float gx = (heightAt(c.X + half, c.Y) - heightAt(c.X - half, c.Y)) / cellSize;
                float gz = (heightAt(c.X, c.Y + half) - heightAt(c.X, c.Y - half)) / cellSize;
                _ground[z * width + x] = h >= waterLevel && gx * gx + gz * gz <= maxGradient * maxGradient;
            }
    }

    public bool IsWalkable(int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Height) return false;
        int i = z * Width + x;
        return _ground[i] && _blocks[i] == 0;
    }

    /// <summary>Walkable by the terrain alone, whatever obstacles stand there.</summary>
    public bool IsGround(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height && _ground[z * Width + x];

    public float SampleHeight(float worldX, float worldZ) => _heightAt(worldX, worldZ);

    public Vector2 ToGrid(Vector3 world) => new((world.X - origin.X) / cellSize, (world.Z - origin.Z) / cellSize);

    /// <summary>The world point of a grid point, on the ground.</summary>
    public Vector3 ToWorld(Vector2 grid)
    {
        float x = origin.X + grid.X * cellSize, z = origin.Z + grid.Y * cellSize;
        return new Vector3(x, _heightAt(x, z), z);
    }

    public bool WorldToCell(Vector3 world, out int x, out int z)
    {
        var g = ToGrid(world);
        x = (int)MathF.Floor(g.X);
        z = (int)MathF.Floor(g.Y);
        return (uint)x < (uint)Width && (uint)z < (uint)Height;
    }

    public Vector3 CellCenter(int x, int z)
    {
        var c = CellCenter2(x, z);
        return new Vector3(c.X, _heightAt(c.X, c.Y), c.Y);
    }

    private Vector2 CellCenter2(int x, int z) => new(origin.X + (x + 0.5f) * cellSize, origin.Z + (z + 0.5f) * cellSize);

    /// <summary>An obstacle starts (+1) or stops (−1) standing on a cell.</summary>
    internal void Block(int x, int z, int delta)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Height) return;
        int i = z * Width + x;
        bool was = _blocks[i] == 0;
        _blocks[i] = Math.Max(0, _blocks[i] + delta);
        if (was == (_blocks[i] == 0)) return;
        // one version per changed cell, so a reader can pick up just the cells it has not seen
        if (_changes.Count == MaxChanges)
        {
            _changes.Clear();
            _changesFrom = Version;
        }
        _changes.Add(i);
        Version++;
    }

    private const int MaxChanges = 4096;
    private readonly List<int> _changes = new();
    private int _changesFrom;

    /// <summary>The cells (z · Width + x) whose walkability changed since <paramref name="version"/>, if still logged.</summary>
    internal bool ChangesSince(int version, out ReadOnlySpan<int> cells)
    {
        cells = default;
        if (version < _changesFrom || version > Version) return false;
        cells = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_changes)[(version - _changesFrom)..];
        return true;
    }
}
