namespace Driftwood.Engine;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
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
}
