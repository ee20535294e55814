using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// A strip through a list of points, drawn as a flat ribbon turned towards the camera (the lightning bolt,
/// guides). Points are in world space unless <see cref="useWorldSpace"/> is off, then in the object's space.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = Array.Empty<Vector3>();

    public bool useWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White;

    /// <summary>Sets both ends' width.</summary>
    public float width { get => startWidth; set { startWidth = value; endWidth = value; } }
    /// <summary>Sets both ends' colour.</summary>
    public Color color { get => startColor; set { startColor = value; endColor = value; } }

    public int positionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 p) => _positions[index] = p;
    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPositions(IReadOnlyList<Vector3> points) => _positions = points.ToArray();
    public IReadOnlyList<Vector3> positions => _positions;

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? _positions[index] : transform.TransformPoint(_positions[index]);

    /// <summary>Width and colour at a share 0..1 of the way along the line.</summary>
    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * Mathf.Clamp01(t);
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public Bounds bounds
    {
        get
        {
            if (_positions.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(WorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _positions.Length; i++) b.Encapsulate(WorldPosition(i));
            b.Expand(MathF.Max(startWidth, endWidth));
            return b;
        }
    }

    public override void OnEnable() => RenderWorld.For(Context).Add(this);
    public override void OnDisable() => RenderWorld.For(Context).Remove(this);
}
