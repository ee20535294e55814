using System.Numerics;

namespace Driftwood.Engine;

public enum LightType { Directional, Point }

/// <summary>A light; the island's sun is directional and shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.White;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    /// <summary>A flame's unsteadiness: the share by which its intensity and range waver (0 steady).</summary>
    public float flicker { get; set; }
    public Vector3 Direction => transform.forward;

    public override void OnEnable() => RenderWorld.For(Context).Add(this);
    public override void OnDisable() => RenderWorld.For(Context).Remove(this);
}

public enum FogMode
{
    /// <summary>Clear up to the start distance, thickening to full fog at the end distance.</summary>
    Linear,
    /// <summary>Fog by density: 1 - e^(-density x distance).</summary>
    Exponential,
    /// <summary>Fog by density: 1 - e^(-(density x distance)²), clear near and thick quickly after.</summary>
    ExponentialSquared,
}

/// <summary>Scene-wide look: ambient light, fog and the sky colour behind everything.</summary>
public sealed class RenderSettings
{
    public Color ambientLight { get; set; } = new(0.45f, 0.48f, 0.55f);
    public float ambientIntensity { get; set; } = 1f;
    public bool fog { get; set; } = true;
    public Color fogColor { get; set; } = new(0.62f, 0.78f, 0.9f);
    /// <summary>Linear fog from start to end distance.</summary>
    public float fogStartDistance { get; set; } = 40f;
    public float fogEndDistance { get; set; } = 140f;
    /// <summary>Used by the exponential modes (the weather's foggy spells set it).</summary>
    public float fogDensity { get; set; } = 0.01f;
    public FogMode fogMode { get; set; } = FogMode.Linear;
    public Color skyColor { get; set; } = new(0.55f, 0.76f, 0.92f);
    /// <summary>The sun light, when a scene has one.</summary>
    public Light? sun { get; set; }
    /// <summary>How hard the wind blows the foliage: 1 a breeze, more in a storm, 0 still.</summary>
    public float wind { get; set; } = 1f;
    /// <summary>The depth of the water under the surface, for its foam along the shore; null where there is none.</summary>
    public ShoreMap? shore { get; set; }
    /// <summary>The canopies to fade this frame, so what they hide stays in sight.</summary>
    public SeeThrough seeThrough { get; } = new();
    /// <summary>
    /// A colour laid over the whole picture of the world, its alpha how much (a storm's dark, a lightning flash):
    /// the world comes out as if a layer of it covered the screen under the interface. Clear: none.
    /// </summary>
    public Color worldVeil { get; set; } = Color.Clear;

    /// <summary>The single layer that covers a picture as <paramref name="under"/> and then <paramref name="over"/> do.</summary>
    public static Color Layered(Color under, Color over)
    {
        float a0 = Math.Clamp(under.a, 0f, 1f), a1 = Math.Clamp(over.a, 0f, 1f);
        float a = 1f - (1f - a0) * (1f - a1);
        if (a <= 0f) return Color.Clear;
        float k0 = a0 * (1f - a1) / a, k1 = a1 / a;
        return new Color(under.r * k0 + over.r * k1, under.g * k0 + over.g * k1, under.b * k0 + over.b * k1, a);
    }
}

/// <summary>
/// How deep the water is over a grid of the ground: <see cref="depth"/>[z * width + x] in 1/100 of a unit (0 on
/// dry land, 255 for 2.55 units and deeper), sampled every <see cref="cellSize"/> from <see cref="origin"/>.
/// </summary>
public sealed record ShoreMap(byte[] depth, int width, int height, Vector2 origin, float cellSize)
{
    public const float UnitsPerStep = 0.01f;

    /// <summary>The map of the ground's heights[z * width + x] under water standing at <paramref name="waterLevel"/>.</summary>
    public static ShoreMap FromHeights(float[] heights, int width, int height, Vector2 origin, float cellSize, float waterLevel)
    {
        var d = new byte[width * height];
        for (int i = 0; i < d.Length; i++)
        {
            float under = (waterLevel - heights[i]) / UnitsPerStep;
            d[i] = (byte)Math.Clamp((int)MathF.Round(float.IsFinite(under) ? under : 255f), 0, 255);
        }
        return new ShoreMap(d, width, height, origin, cellSize);
    }
}

/// <summary>
/// Up to <see cref="Capacity"/> spheres (centre and radius) in which foliage is faded out this frame; filled by the
/// game each frame with no allocation.
/// </summary>
public sealed class SeeThrough
{
    public const int Capacity = 4;
    private readonly Vector4[] _spheres = new Vector4[Capacity];

    public int count { get; private set; }
    public ReadOnlySpan<Vector4> spheres => _spheres.AsSpan(0, count);

    public void Clear() => count = 0;

    /// <summary>Adds a sphere; false when the list is full.</summary>
    public bool Add(Vector3 centre, float radius)
    {
        if (count == Capacity || !(radius > 0f)) return false;
        _spheres[count++] = new Vector4(centre, radius);
        return true;
    }
}
