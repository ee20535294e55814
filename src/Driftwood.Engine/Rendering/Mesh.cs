using System.Numerics;

namespace Driftwood.Engine;

/// <summary>Triangle mesh data with per-vertex colours. Bump <see cref="Version"/> after editing so the backend re-uploads.</summary>
public sealed class Mesh
{
    public string name { get; set; } = "mesh";
    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();
    public Color[] colors { get; set; } = Array.Empty<Color>();
    public int[] triangles { get; set; } = Array.Empty<int>();
    public int Version { get; private set; }

    public int vertexCount => vertices.Length;

    public void MarkChanged() => Version++;

    /// <summary>Local-space box around every vertex.</summary>
    public (Vector3 min, Vector3 max) LocalBounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}
