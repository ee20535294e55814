namespace Driftwood.Engine;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Bounds _bounds;
    private int _boundsTransform = -1, _boundsMesh = -1;
    private Mesh? _boundsOf;
    /// <summary>The static batcher's notes on this renderer.</summary>
    internal StaticBatcher.Track? BatchTrack;

    public Mesh? mesh { get; set; }
    public Material sharedMaterial { get; set; } = Material.Default;
    /// <summary>Extra passes drawn over the base material (the outline highlight adds one).</summary>
    public List<Material> extraMaterials { get; } = new();
    public bool castShadows { get; set; } = true;

    public Material material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>The world-space box around the drawn mesh (empty at the object's position without a mesh).</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            if (_boundsTransform != t.Version || _boundsOf != mesh || _boundsMesh != (mesh?.Version ?? -1))
            {
                _boundsTransform = t.Version;
                _boundsOf = mesh;
                _boundsMesh = mesh?.Version ?? -1;
                _bounds = mesh is null ? new Bounds(t.position, default) : mesh.WorldBounds(t.localToWorldMatrix);
            }
            return _bounds;
        }
    }

    public override void OnEnable() => RenderWorld.For(Context).Add(this);
    public override void OnDisable() => RenderWorld.For(Context).Remove(this);
}
