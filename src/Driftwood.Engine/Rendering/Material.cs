namespace Driftwood.Engine;

public enum RenderMode { Opaque, Transparent }

/// <summary>
/// How a mesh is shaded: a tint over its vertex colours, opacity, and named extra values such as the
/// highlight's "_Color" and "_Outline". A material is shared by every renderer that holds it; copy it with
/// <see cref="Clone"/> to change one object's look.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();

    public string name { get; set; }
    public Color color { get; set; } = Color.White;
    public RenderMode mode { get; set; } = RenderMode.Opaque;
    /// <summary>Unlit materials ignore the sun and fog (UI-like world markers, the sky).</summary>
    public bool unlit { get; set; }
    /// <summary>Draws an outline around the mesh (the highlight variant); width and colour come from "_Outline" and "_Color".</summary>
    public bool outline { get; set; }
    public int Version { get; private set; }

    public Material(string name = "material") { this.name = name; }

    public Color GetColor(string key) => _colors.TryGetValue(key, out var c) ? c : key == "_Color" ? color : Color.White;
    public void SetColor(string key, Color c) { if (key == "_Color") color = c; _colors[key] = c; Version++; }
    public float GetFloat(string key) => _floats.TryGetValue(key, out var f) ? f : 0f;
    public void SetFloat(string key, float f) { _floats[key] = f; Version++; }
    public bool HasProperty(string key) => _colors.ContainsKey(key) || _floats.ContainsKey(key) || key == "_Color";

    public Material Clone(string? newName = null)
    {
        var m = new Material(newName ?? name) { color = color, mode = mode, unlit = unlit, outline = outline };
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }

    public static Material Default { get; } = new("Default");
}
