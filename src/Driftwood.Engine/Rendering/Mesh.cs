using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Triangle mesh data with per-vertex colours. Replacing an array bumps <see cref="Version"/>; after editing an
/// array in place call <see cref="MarkChanged"/> so the backend re-uploads and the bounds are measured again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private float[] _motion = Array.Empty<float>();
    private int _boundsVersion = -1, _motionBoundsVersion = -1;
    private (Vector3 min, Vector3 max)? _motionBounds;
    private (Vector3 min, Vector3 max) _bounds;

    public string name { get; set; } = "mesh";
    public Vector3[] vertices { get => _vertices; set { _vertices = value; Version++; } }
    public Vector3[] normals { get => _normals; set { _normals = value; Version++; } }
    public Color[] colors { get => _colors; set { _colors = value; Version++; } }
    public int[] triangles { get => _triangles; set { _triangles = value; Version++; } }
    /// <summary>
    /// How the wind and fire move each vertex (empty: nothing moves). Above 0: foliage sways by that much (a trunk
    /// 0, a leaf tip 1); below 0: a flame flickers by minus that much (its base 0, its tip -1).
    /// </summary>
    public float[] motion { get => _motion; set { _motion = value; Version++; } }
    public int Version { get; private set; }
    /// <summary>
    /// Whether the mesh is a flat disc of radius 1 round its origin, on its x-z plane and in one colour (a soft
    /// shadow under a thing): far off in a crowded view a renderer may draw it as a square cut round instead of
    /// its triangles. Says what the mesh was made as; editing its arrays does not change it.
    /// </summary>
    public bool isFlatDisc { get; set; }

    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>Local-space box around every vertex (measured once per version).</summary>
    public (Vector3 min, Vector3 max) LocalBounds()
    {
        if (_boundsVersion == Version) return _bounds;
        _boundsVersion = Version;
        if (_vertices.Length == 0) return _bounds = (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return _bounds = (min, max);
    }

    /// <summary>Local-space box around the swaying vertices (a tree's canopy), or null when none sways.</summary>
    public (Vector3 min, Vector3 max)? SwayBounds()
    {
        if (_motionBoundsVersion == Version) return _motionBounds;
        _motionBoundsVersion = Version;
        _motionBounds = null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i < _motion.Length && i < _vertices.Length; i++)
        {
            if (!(_motion[i] > 0f)) continue;
            min = Vector3.Min(min, _vertices[i]); max = Vector3.Max(max, _vertices[i]);
            any = true;
        }
        if (any) _motionBounds = (min, max);
        return _motionBounds;
    }

    /// <summary>The world-space box around this mesh placed by <paramref name="m"/>.</summary>
    public Bounds WorldBounds(Matrix4x4 m) => RenderMath.TransformBounds(LocalBounds(), m);
}
