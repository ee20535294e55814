using System.Collections;
using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// One kind of weather: the fog, rain and lightning it brings and the countdown of its spell. Starting a spell
/// applies its look at once; its end only tells the controller, since the next spell overwrites fog and rain.
/// </summary>
public class BasicWeatherScenario : Component
{
    private MyRainScript? Rain;
    private Lighting? Lighting;

    public event Action? EndScenarioEvent;

    public float TimeLeft;
    public bool IsStarted;
    public Color FogColor = new(0.7f, 0.8f, 0.9f);
    /// <summary>Density of the squared-exponential fog; 0 keeps the island's own distance fog.</summary>
    public float FogDensity;
    public float RainIntensity;
    public bool WillLighting;
    public Color SkyColor = new(0.55f, 0.76f, 0.92f);
    public float CloudSpeed;
    public float SpeedTransition = 1f;
    /// <summary>A veil over the screen during the spell (the dark of a storm, the dust of a sand storm); clear for none.</summary>
    public Color Tint = Color.Clear;
    /// <summary>The share of the day's light that comes through the spell's clouds (1 for a clear sky).</summary>
    public float LightShade = 1f;
    /// <summary>The spell keeps the island's own fog colour and sky (the clear spells); taken when the weather is set up.</summary>
    public bool scene_fog, scene_sky;
    private float Transition;

    private readonly List<Routine> _lightingRoutines = new();

    /// <summary>Whether anyone listens for the end of the spell (one handler at a time, by the controller's rules).</summary>
    public int EndListeners => EndScenarioEvent?.GetInvocationList().Length ?? 0;

    public void Init(MyRainScript? rain, Lighting? lighting)
    {
        Rain = rain;
        Lighting = lighting;
    }

    public virtual void StartScenario(float time)
    {
        TimeLeft = time;
        Transition = 0f;
        DefaultStart();
    }

    public virtual void HardStartScenario(float time)
    {
        TimeLeft = time;
        DefaultStart();
    }

    public void DefaultStart()
    {
        var look = Context.Render;
        look.fogDensity = FogDensity;
        look.fogColor = FogColor;
        // A spell with a density of its own thickens with distance; the clear spells keep the island's range.
        look.fogMode = FogDensity > 0f ? FogMode.ExponentialSquared : FogMode.Linear;
        look.skyColor = SkyColor;
        if (TimeController.Instance is { is_underground: false } clock)
        {
            clock.SetWeatherFog(FogDensity, FogColor, SkyColor, SpeedTransition);
            clock.SetWeatherShade(LightShade, SpeedTransition);
        }
        if (Rain.Alive()) Rain!.RainIntensity = RainIntensity;
        WeatherVeil.Instance?.Show(Tint, SpeedTransition);
        if (WillLighting) _lightingRoutines.Add(StartCoroutine(ShowingLighting()));
        IsStarted = true;
    }

    public override void FixedUpdate()
    {
        if (!IsStarted) return;
        TimeLeft -= Time.fixedDeltaTime;
        Transition += Time.fixedDeltaTime;
        if (TimeLeft > 0f) return;
        TimeLeft = 0f;
        IsStarted = false;
        EndScenario();
    }

    private void EndScenario()
    {
        if (WillLighting)
        {
            foreach (var r in _lightingRoutines) StopCoroutine(r);
            _lightingRoutines.Clear();
        }
        EndScenarioEvent?.Invoke();
    }

    /// <summary>Flashes for as long as the spell runs, the first after a wait of its own.</summary>
    private IEnumerator ShowingLighting()
    {
        while (true)
        {
            yield return new WaitForSeconds(Context.Random.Range(0f, 2f));
            if (Lighting.Alive()) Lighting!.ShowLighting();
        }
    }
}
