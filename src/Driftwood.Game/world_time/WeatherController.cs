using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// The weather of a surface island: a 2-second sunny spell to begin with, then for ever a long sunny spell
/// followed by one short spell of another weather drawn at random. An island that sets a state of its own
/// before the controller starts keeps it and has no weather.
/// </summary>
public sealed partial class WeatherController : Component
{
    private static readonly ContextLocal<WeatherController?> instanceLocal = new();
    public static WeatherController? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    public WeatherStates weatherState = WeatherStates.None;
    public MyRainScript? Rain;
    public Lighting? lighting;
    public BasicWeatherScenario sunnyScenario = null!;
    public BasicWeatherScenario cloudyScenario = null!;
    public BasicWeatherScenario foggyScenario = null!;
    public BasicWeatherScenario lowRainScenario = null!;
    public BasicWeatherScenario stormScenario = null!;
    public BasicWeatherScenario sandstormScenario = null!;

    public float first_sunny_time = 2f;
    public float sunny_min = 200f, sunny_max = 360f;
    public float spell_min = 2f, spell_max = 4f;
    /// <summary>The draws of the spells; the game's own source unless a test gives one.</summary>
    public Rng? random;

    private Rng Random => random ?? Context.Random;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init()
    {
        var look = Context.Render;
        foreach (var s in Scenarios())
        {
            s.Init(Rain, lighting);
            if (s.scene_fog) s.FogColor = look.fogColor;
            if (s.scene_sky) s.SkyColor = look.skyColor;
        }
    }

    public override void Start()
    {
        if (weatherState != WeatherStates.None) return;
        weatherState = WeatherStates.Sunny;
        sunnyScenario.EndScenarioEvent += EndScenarioHandler;
        sunnyScenario.HardStartScenario(first_sunny_time);
    }

    public BasicWeatherScenario? ScenarioOf(WeatherStates state) => state switch
    {
        WeatherStates.Sunny => sunnyScenario,
        WeatherStates.Cloudy => cloudyScenario,
        WeatherStates.Foggy => foggyScenario,
        WeatherStates.LowRain => lowRainScenario,
        WeatherStates.Storm => stormScenario,
        WeatherStates.SandStorm => sandstormScenario,
        _ => null,
    };

    /// <summary>The spell now counting down, if any.</summary>
    public BasicWeatherScenario? Current => ScenarioOf(weatherState);

    private IEnumerable<BasicWeatherScenario> Scenarios()
        => new[] { sunnyScenario, cloudyScenario, foggyScenario, lowRainScenario, stormScenario, sandstormScenario }.Where(s => s.Alive());

    private void EndScenarioHandler()
    {
        if (ScenarioOf(weatherState) is { } s) s.EndScenarioEvent -= EndScenarioHandler;
        StartDefaultScenario();
    }

    private void StartDefaultScenario()
    {
        weatherState = WeatherStates.Sunny;
        sunnyScenario.EndScenarioEvent += EndDefaultScenario;
        sunnyScenario.StartScenario(Random.Range(sunny_min, sunny_max));
    }

    private void EndDefaultScenario()
    {
        sunnyScenario.EndScenarioEvent -= EndDefaultScenario;
        StartScenario((WeatherStates)Random.Range(2, 7));
    }

    private void StartScenario(WeatherStates state)
    {
        float time = Random.Range(spell_min, spell_max);
        if (state is < WeatherStates.Cloudy or > WeatherStates.SandStorm || ScenarioOf(state) is not { } s) return;
        weatherState = state;
        s.EndScenarioEvent += EndScenarioHandler;
        s.StartScenario(time);
    }
}
