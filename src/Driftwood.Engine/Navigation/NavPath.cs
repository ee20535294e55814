using System.Numerics;

namespace Driftwood.Engine;

public enum NavPathStatus
{
    /// <summary>The path ends at the target.</summary>
    Complete,
    /// <summary>The target is off the walkable area or cut off; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: no grid, or nothing walkable near the start.</summary>
    Invalid,
}

/// <summary>
/// The corners of a walk, start first. Made once and reused by every query, so walking allocates nothing.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];
    private int _count;

    public ReadOnlySpan<Vector3> corners => _corners.AsSpan(0, _count);
    public int cornerCount => _count;
    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many fit.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, _count);
        Array.Copy(_corners, results, n);
        return n;
    }

    public void ClearCorners()
    {
        _count = 0;
        status = NavPathStatus.Invalid;
    }

    /// <summary>Length over the ground plane, corner to corner.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _count; i++) sum += Vector2.Distance(Flat(_corners[i - 1]), Flat(_corners[i]));
            return sum;
        }
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    internal void Add(Vector3 corner)
    {
        if (_count == _corners.Length) Array.Resize(ref _corners, _count * 2);
        _corners[_count++] = corner;
    }

    internal void SetLast(Vector3 corner) => _corners[_count - 1] = corner;
}

/// <summary>The result of <see cref="NavMesh.SamplePosition"/>.</summary>
public struct NavHit
{
    public Vector3 position { get; set; }
    public float distance { get; set; }
    public bool hit { get; set; }
}
