using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// The rain over the camera: streaks falling from a box that follows the camera's place and heading, splashes
/// on the ground around the spot the camera looks at, and a looping rain sound chosen by the intensity.
/// </summary>
public sealed class MyRainScript : Component
{
    public float RainIntensity;
    public ParticleEmitter? RainParticleSystem;
    public ParticleEmitter? RainSplashes;
    public AudioClip? RainSoundLight;
    public AudioClip? RainSoundMedium;
    public AudioClip? RainSoundHeavy;
    public float RainHeight = 25f;
    public float RainForwardOffset = -7f;

    private LoopingAudioSource? audioSourceRainLight;
    private LoopingAudioSource? audioSourceRainMedium;
    private LoopingAudioSource? audioSourceRainHeavy;
    private LoopingAudioSource? audioSourceRainCurrent;
    private float lastRainIntensityValue = -1f;
    /// <summary>The splashes' share of the streaks' rate: one drop in a few makes a visible ring.</summary>
    public float splash_ratio = 0.25f;

    /// <summary>The loop now playing (light, medium or heavy), if any.</summary>
    public AudioSource? CurrentLoop => audioSourceRainCurrent?.AudioSource;
    public AudioSource? LightLoop => audioSourceRainLight?.AudioSource;
    public AudioSource? MediumLoop => audioSourceRainMedium?.AudioSource;
    public AudioSource? HeavyLoop => audioSourceRainHeavy?.AudioSource;

    public override void Awake()
    {
        audioSourceRainLight = new LoopingAudioSource(this, RainSoundLight);
        audioSourceRainMedium = new LoopingAudioSource(this, RainSoundMedium);
        audioSourceRainHeavy = new LoopingAudioSource(this, RainSoundHeavy);
    }

    public override void Update()
    {
        CheckForRainChange();
        // The sound volume of the settings is heard at once, also on the loop already falling.
        audioSourceRainCurrent?.Play(StaticData.Sound);
        float dt = Time.deltaTime;
        audioSourceRainLight!.Update(dt);
        audioSourceRainMedium!.Update(dt);
        audioSourceRainHeavy!.Update(dt);
    }

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null || RainParticleSystem is null) return;
        var camT = cam.transform;
        float yaw = camT.eulerAngles.Y;
        var heading = Mathf.Euler(new Vector3(0f, yaw, 0f));
        var rain = RainParticleSystem.transform;
        rain.rotation = heading;
        rain.position = camT.position + Vector3.Transform(new Vector3(0f, RainHeight, RainForwardOffset), heading);
        // The box falls straight down whatever the heading: its forward is turned to the ground.
        rain.rotation = heading * Mathf.Euler(new Vector3(90f, 0f, 0f));
        if (RainSplashes is not null) RainSplashes.transform.position = LookPoint(cam) + new Vector3(0f, 0.05f, 0f);
    }

    /// <summary>Where the camera's view meets the ground, or a point ahead of it when the view misses the island.</summary>
    private static Vector3 LookPoint(Camera cam)
    {
        var t = cam.transform;
        if (Physics.Raycast(t.position, t.forward, out var hit, 200f, Layers.Bit(Layers.Ground))) return hit.point;
        return t.position + t.forward * 20f;
    }

    private void CheckForRainChange()
    {
        if (RainIntensity == lastRainIntensityValue) return;
        lastRainIntensityValue = RainIntensity;
        var picked = RainIntensity >= 0.67f ? audioSourceRainHeavy
            : RainIntensity >= 0.33f ? audioSourceRainMedium
            : audioSourceRainLight;
        if (RainIntensity <= 0.01f)
        {
            audioSourceRainCurrent?.Stop();
            audioSourceRainCurrent = null;
            SetRates(0f);
            return;
        }
        if (picked != audioSourceRainCurrent)
        {
            audioSourceRainCurrent?.Stop();
            audioSourceRainCurrent = picked;
            audioSourceRainCurrent!.Play(StaticData.Sound);
        }
        float rate = RainParticleSystem is { startLifetime: > 0f } e ? e.maxParticles / e.startLifetime * RainIntensity : 0f;
        SetRates(rate);
    }

    private void SetRates(float rate)
    {
        if (RainParticleSystem is not null) RainParticleSystem.emissionRate = rate;
        if (RainSplashes is not null) RainSplashes.emissionRate = rate * splash_ratio;
    }

    /// <summary>The rain's streaks, splashes and three loops, all under one object; silent and dry until a spell starts.</summary>
    public static MyRainScript Build()
    {
        var go = new GameObject("Rain");
        go.SetActive(false);
        var rain = go.AddComponent<MyRainScript>();
        rain.RainSoundLight = RainClip("Sounds/RainLight", "rain_light");
        rain.RainSoundMedium = RainClip("Sounds/RainMedium", "rain_medium");
        rain.RainSoundHeavy = RainClip("Sounds/RainHeavy", "rain_heavy");

        var streaks = new GameObject("RainStreaks");
        streaks.transform.SetParent(go.transform, false);
        var e = streaks.AddComponent<ParticleEmitter>();
        e.shape = EmitterShape.Box;
        e.boxSize = new Vector3(44f, 44f, 0.5f);
        e.maxParticles = 900;
        e.startLifetime = 1.4f;
        e.startSpeed = 22f;
        e.startSize = 0.07f;
        e.randomness = 0.1f;
        e.stretch = 0.05f;
        e.startColor = new Color(0.85f, 0.9f, 1f, 0.7f);
        e.endColor = new Color(0.78f, 0.85f, 0.95f, 0.35f);
        e.emissionRate = 0f;
        rain.RainParticleSystem = e;

        var splashes = new GameObject("RainSplashes");
        splashes.transform.SetParent(go.transform, false);
        var s = splashes.AddComponent<ParticleEmitter>();
        s.shape = EmitterShape.Box;
        s.boxSize = new Vector3(30f, 0.1f, 30f);
        s.maxParticles = 300;
        s.startLifetime = 0.3f;
        s.startSpeed = 0.6f;
        s.startSize = 0.12f;
        s.endSizeScale = 2.2f;
        s.gravityModifier = 0.2f;
        s.startColor = new Color(0.85f, 0.9f, 1f, 0.6f);
        s.endColor = new Color(0.85f, 0.9f, 1f, 0f);
        s.emissionRate = 0f;
        rain.RainSplashes = s;

        go.SetActive(true);
        return rain;
    }

    private static AudioClip RainClip(string path, string generator)
        => EngineContext.Current.Resources.Load<AudioClip>(path) ?? AudioClip.Generated(path, generator, 8f);
}
