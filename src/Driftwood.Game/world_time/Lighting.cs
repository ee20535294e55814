using System.Collections;
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// The lightning: a bolt of two lines (the bolt and its glow) and a flash light, brightening together and fading
/// out. Each flash strikes somewhere in front of the camera and rolls its thunder. With "reduce flashing" on, the
/// screen dims gently instead of flashing and the bolt stays faint.
/// </summary>
public sealed class Lighting : Component
{
    public static readonly Color BoltStart = Color32(223, 154, 154);
    public static readonly Color BoltEnd = Color32(0, 23, 255);
    public const float PeakIntensity = 8f;

    public LineRenderer? objectLighting;
    public LineRenderer? auraLighting;
    public Light? ShineLight;

    /// <summary>Flashes now running (overlapping flashes run side by side).</summary>
    public int Running { get; private set; }
    /// <summary>The bolt's alpha now, 0 when no flash shows.</summary>
    public float Alpha { get; private set; }

    private static Color Color32(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    public void ShowLighting() => StartCoroutine(Boom());

    private IEnumerator Boom()
    {
        Running++;
        if (ShineLight is not null) ShineLight.gameObject.SetActive(true);
        PlaceBolt();
        // The pool lets the thunder roll out; a one-shot would be cut after a second.
        if (Sounder.Instance is { } pool) pool.Play("Sounds/Thunder");
        else BKMusic.PlaySound("Sounds/Thunder");
        float alpha = 0f;
        float intensity = ShineLight?.intensity ?? 0f;
        SetAlpha(0f);
        while (alpha < 0.9f)
        {
            float dt = Time.deltaTime;
            alpha = Mathf.Lerp(alpha, 1f, dt * 10f);
            intensity = Mathf.Lerp(intensity, PeakIntensity, dt * 20f);
            Apply(alpha, intensity);
            yield return WaitForEndOfFrame.Instance;
        }
        alpha = 1f;
        intensity = PeakIntensity;
        Apply(alpha, intensity);
        while (true)
        {
            float dt = Time.deltaTime;
            alpha = Mathf.Lerp(alpha, 0f, dt * 10f);
            intensity = Mathf.Lerp(intensity, 0f, dt * 20f);
            if (alpha <= 0.1f) break;
            Apply(alpha, intensity);
            yield return WaitForEndOfFrame.Instance;
        }
        Apply(0f, 0f);
        if (ShineLight is not null) ShineLight.gameObject.SetActive(false);
        Running--;
    }

    private void Apply(float alpha, float intensity)
    {
        // With reduced flashing the flash light stays dark: the screen only dims.
        if (ShineLight is not null) ShineLight.intensity = WeatherPrefs.ReduceFlashing ? 0f : intensity;
        SetAlpha(alpha);
        WeatherVeil.Instance?.Flash(intensity / PeakIntensity);
    }

    private void SetAlpha(float alpha)
    {
        Alpha = alpha;
        float shown = WeatherPrefs.ReduceFlashing ? alpha * 0.25f : alpha;
        foreach (var line in new[] { objectLighting, auraLighting })
        {
            if (line is null) continue;
            line.startColor = BoltStart.WithAlpha(shown);
            line.endColor = BoltEnd.WithAlpha(shown);
        }
    }

    // A new zigzag each time, a little way in front of the camera, so no two strikes look alike.
    private void PlaceBolt()
    {
        var cam = Camera.main;
        if (cam is null || objectLighting is null) return;
        var t = cam.transform;
        var flatForward = Vector3.Normalize(new Vector3(t.forward.X, 0f, t.forward.Z) + new Vector3(0f, 0f, 1e-4f));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flatForward));
        var rng = Context.Random;
        var ground = new Vector3(t.position.X, 0f, t.position.Z) + flatForward * rng.Range(16f, 30f) + right * rng.Range(-14f, 14f);
        const int points = 8;
        var p = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float u = i / (float)(points - 1);
            var jitter = i == 0 || i == points - 1 ? Vector3.Zero : right * rng.Range(-2.5f, 2.5f) + flatForward * rng.Range(-1.5f, 1.5f);
            p[i] = ground + new Vector3(0f, 40f * (1f - u), 0f) + jitter;
        }
        objectLighting.positionCount = points;
        objectLighting.SetPositions(p);
        if (auraLighting is not null)
        {
            auraLighting.positionCount = points;
            auraLighting.SetPositions(p);
        }
        if (ShineLight is not null) ShineLight.transform.position = ground + new Vector3(0f, 6f, 0f);
    }

    public static Lighting Build()
    {
        var go = new GameObject("Lighting");
        var lighting = go.AddComponent<Lighting>();
        lighting.objectLighting = Line(go.transform, "Bolt", 0.22f, 0.1f);
        lighting.auraLighting = Line(go.transform, "Aura", 0.8f, 0.4f);
        var shine = new GameObject("ShineLight");
        shine.transform.SetParent(go.transform, false);
        var light = shine.AddComponent<Light>();
        light.type = LightType.Point;
        // The flash peaks at intensity 8; its colour is dim so that the peak lights the ground near the strike
        // about as brightly as noon, fading with distance, rather than burning the picture white.
        light.color = new Color(0.09f, 0.1f, 0.13f);
        light.intensity = 0f;
        light.range = 36f;
        lighting.ShineLight = light;
        shine.SetActive(false);
        lighting.SetAlpha(0f);
        return lighting;
    }

    private static LineRenderer Line(Transform parent, string name, float start, float end)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = start;
        line.endWidth = end;
        line.positionCount = 0;
        return line;
    }
}
