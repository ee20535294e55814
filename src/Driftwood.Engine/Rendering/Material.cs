namespace Driftwood.Engine;

public enum RenderMode { Opaque, Transparent }

/// <summary>
/// How a mesh is shaded: a tint over its vertex colours, opacity, and named extra values such as the
/// highlight's "_Color" and "_Outline". A material is shared by every renderer that holds it; copy it with
/// <see cref="Clone"/> to change one object's look. Every change bumps <see cref="Version"/>, which tells the
/// static batches to rebuild.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    private Color _color = Color.White;
    private RenderMode _mode;
    private bool _unlit, _outline, _water;

    /// <summary>Outline width used when a highlight material sets no "_Outline".</summary>
    public const float DefaultOutlineWidth = 0.006f;

    public string name { get; set; }
    public Color color { get => _color; set { if (_color != value) { _color = value; Version++; } } }
    public RenderMode mode { get => _mode; set { if (_mode != value) { _mode = value; Version++; } } }
    /// <summary>Unlit materials ignore the sun and fog (UI-like world markers, the sky).</summary>
    public bool unlit { get => _unlit; set { if (_unlit != value) { _unlit = value; Version++; } } }
    /// <summary>
    /// Draws an outline around the mesh (the highlight variant) in the colour "_Color". "_Outline" is its width
    /// as a share of the screen height: 0.005 to 0.009 gives the usual 3 to 6 pixels at 720 lines.
    /// </summary>
    public bool outline { get => _outline; set { if (_outline != value) { _outline = value; Version++; } } }
    /// <summary>A water surface: drawn with moving ripples and foam where the scene's shore map says it is shallow.</summary>
    public bool water { get => _water; set { if (_water != value) { _water = value; Version++; } } }
    public int Version { get; private set; }

    public Material(string name = "material") { this.name = name; }

    public Color GetColor(string key) => _colors.TryGetValue(key, out var c) ? c : key == "_Color" ? color : Color.White;
    public void SetColor(string key, Color c) { if (key == "_Color") color = c; _colors[key] = c; Version++; }
    public float GetFloat(string key) => _floats.TryGetValue(key, out var f) ? f : 0f;
    public void SetFloat(string key, float f) { _floats[key] = f; Version++; }
    public bool HasProperty(string key) => _colors.ContainsKey(key) || _floats.ContainsKey(key) || key == "_Color";

    /// <summary>The outline's colour and width as the backend draws them.</summary>
    public Color outlineColor => GetColor("_Color");
    public float outlineWidth => _floats.TryGetValue("_Outline", out var w) && w > 0 ? w : DefaultOutlineWidth;

    public bool isTransparent => _mode == RenderMode.Transparent || _color.a < 0.999f;

    public Material Clone(string? newName = null)
    {
        var m = new Material(newName ?? name) { color = color, mode = mode, unlit = unlit, outline = outline, water = water };
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }

    public static Material Default { get; } = new("Default");
}
