namespace Driftwood.Engine;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Bounds _bounds;
    private int _boundsTransform = -1, _boundsMesh = -1;
    private Mesh? _boundsOf;
    private Mesh? _far, _farOf;
    private Card? _card;
    private Mesh? _cardOf;
    /// <summary>The static batcher's notes on this renderer.</summary>
    internal StaticBatcher.Track? BatchTrack;

    private Mesh? _mesh;
    private Material _material = Material.Default;

    public MeshRenderer() { extraMaterials = new MaterialList(this); }

    public Mesh? mesh
    {
        get => _mesh;
        set { if (ReferenceEquals(_mesh, value)) return; _mesh = value; Changed(); }
    }

    /// <summary>
    /// A simpler stand-in for <see cref="mesh"/>, drawn where the thing is small on the screen (see
    /// <see cref="FarDetail"/>). It belongs to the mesh it was set with: once another mesh is put in, there is none.
    /// </summary>
    public Mesh? farMesh
    {
        get => ReferenceEquals(_farOf, mesh) ? _far : null;
        set { _far = value; _farOf = mesh; Changed(); }
    }

    /// <summary>
    /// The flat stand-in drawn where the thing is only a few pixels tall in a crowded view (see
    /// <see cref="FarDetail.CardPixelsPerUnit"/>); it belongs to the mesh it was set with, as <see cref="farMesh"/> does.
    /// </summary>
    public Card? card
    {
        get => ReferenceEquals(_cardOf, mesh) ? _card : null;
        set { _card = value; _cardOf = mesh; Changed(); }
    }
    public Material sharedMaterial
    {
        get => _material;
        set { if (ReferenceEquals(_material, value)) return; _material = value; Changed(); }
    }
    /// <summary>Extra passes drawn over the base material (the outline highlight adds one).</summary>
    public MaterialList extraMaterials { get; }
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

    /// <summary>Scenery that may be merged tells the batcher; anything else is drawn on its own whatever it holds.</summary>
    internal void Changed()
    {
        if (BatchTrack?.Owner is { } owner) owner.NoteChange();
        else if (gameObject is { isStatic: true }) RenderWorld.For(Context).Batcher.NoteChange();
    }

    public override void OnEnable() => RenderWorld.For(Context).Add(this);
    public override void OnDisable() => RenderWorld.For(Context).Remove(this);
}
