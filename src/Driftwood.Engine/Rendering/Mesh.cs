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
    private int _boundsVersion = -1;
    private (Vector3 min, Vector3 max) _bounds;

    public string name { get; set; } = "mesh";
    public Vector3[] vertices { get => _vertices; set { _vertices = value; Version++; } }
    public Vector3[] normals { get => _normals; set { _normals = value; Version++; } }
    public Color[] colors { get => _colors; set { _colors = value; Version++; } }
    public int[] triangles { get => _triangles; set { _triangles = value; Version++; } }
    public int Version { get; private set; }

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

    /// <summary>The world-space box around this mesh placed by <paramref name="m"/>.</summary>
    public Bounds WorldBounds(Matrix4x4 m) => RenderMath.TransformBounds(LocalBounds(), m);
}
