namespace Driftwood.Engine;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Bounds _bounds;
    private int _boundsTransform = -1, _boundsMesh = -1;
    private Mesh? _boundsOf;
    private Mesh? _far, _farOf;
    /// <summary>The static batcher's notes on this renderer.</summary>
    internal StaticBatcher.Track? BatchTrack;

    public Mesh? mesh { get; set; }

    /// <summary>
    /// A simpler stand-in for <see cref="mesh"/>, drawn where the thing is small on the screen (see
    /// <see cref="FarDetail"/>). It belongs to the mesh it was set with: once another mesh is put in, there is none.
    /// </summary>
    public Mesh? farMesh
    {
        get => ReferenceEquals(_farOf, mesh) ? _far : null;
        set { _far = value; _farOf = mesh; }
    }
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
