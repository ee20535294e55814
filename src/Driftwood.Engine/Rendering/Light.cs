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
}
