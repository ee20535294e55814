using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// The island's clock: turns played time into a time of day, lights the island by the day's curve, and raises
/// <see cref="OnHourPlayed"/> for every full hour played. The hour count follows played time, not the time of
/// day, so sleeping through the night earns no hours.
/// </summary>
public sealed class TimeController : Component
{
    private static readonly ContextLocal<TimeController?> instanceLocal = new();
    /// <summary>The clock of the running island, for the state dump and the windows.</summary>
    public static TimeController? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    private static readonly ContextLocal<HourMin?> startOverrideLocal = new();
    /// <summary>A start time the whole run uses in place of the authored one (the command line's --start-time).</summary>
    public static HourMin? StartTimeOverride { get => startOverrideLocal.Value; set => startOverrideLocal.Value = value; }

    public float ratio_1h_sec = 60f;
    public HourMin StartTime = new(8, 0);
    public int xp_per_hour;
    public bool is_underground;
    public Light? light;
    public LightCurve lighting_curve_by_24h = new([(0f, 1f)]);
    public float light_curve_multipler = 1f;
    /// <summary>The sun's colour through the day (warm at dawn and dusk, moonlight at night); none keeps the scene's.</summary>
    public ColorCurve? sun_color_by_24h;
    /// <summary>The sky light's colour through the day (deep blue at night); none keeps the scene's.</summary>
    public ColorCurve? ambient_color_by_24h;

    /// <summary>The fog and sky colours of the hour of full daylight; the night darkens them towards deep blue.</summary>
    public Color fog_base, sky_base;
    /// <summary>What the fog and sky keep of their colour in the darkest hour (blue keeps the most).</summary>
    public static readonly Color NightShade = new(0.16f, 0.2f, 0.36f);

    private float _curveLow, _curveHigh;
    private float _shade = 1f, _shadeTarget = 1f, _shadeSpeed = 1f;
    // The weather's fog eases from one spell's to the next: density, colour and sky, over the spell's transition.
    private float _fogDensity, _fogTarget, _blend = 1f, _blendSpeed = 1f;
    private Color _fogFrom, _fogTo, _skyFrom, _skyTo;
    private bool _weatherFog;
    private float sys_time_sec;
    private readonly HourMin game_time = new();
    private float hour_timer;

    public event Action? OnHourPlayed;

    public float SecondsInOneDay => ratio_1h_sec * 24f;

    /// <summary>The current time of day; the same object every time, updated in place.</summary>
    public HourMin GameTime => game_time;

    /// <summary>The brightness the curve gives now (the sun's and the ambient intensity on a surface island).</summary>
    public float Brightness => lighting_curve_by_24h.Evaluate(game_time.GetGameTime()) * light_curve_multipler;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init()
    {
        fog_base = Context.Render.fogColor;
        sky_base = Context.Render.skyColor;
        _curveLow = float.MaxValue;
        _curveHigh = float.MinValue;
        for (int i = 0; i <= 48; i++)
        {
            float v = lighting_curve_by_24h.Evaluate(i / 2f);
            _curveLow = MathF.Min(_curveLow, v);
            _curveHigh = MathF.Max(_curveHigh, v);
        }
        game_time.Set(StartTime);
        sys_time_sec = game_time.GetSystemTime(ratio_1h_sec);
        if (!is_underground && light.Alive()) light!.intensity = Brightness;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        sys_time_sec += dt;
        // The day ends on 00:00 exactly; what overshot it is dropped rather than carried.
        if (sys_time_sec >= SecondsInOneDay) sys_time_sec = 0f;

        hour_timer += dt;
        if (hour_timer > ratio_1h_sec && OnHourPlayed is not null)
        {
            hour_timer = 0f;
            OnHourPlayed.Invoke();
        }

        game_time.Set(sys_time_sec, ratio_1h_sec);
        if (!is_underground)
        {
            _shade = Mathf.MoveTowards(_shade, _shadeTarget, _shadeSpeed * dt);
            if (_weatherFog) EaseFog(dt);
            ApplyLight();
        }
    }

    /// <summary>Moves the clock on by hours and minutes, each wrapped on its own (the sleep's 8 hours).</summary>
    public void AddTime(int h, int m)
    {
        game_time.Set(game_time.h + h, game_time.m + m);
        sys_time_sec = game_time.GetSystemTime(ratio_1h_sec);
        if (!is_underground) ApplyLight();
    }

    private void ApplyLight()
    {
        float hour = game_time.GetGameTime();
        float value = Brightness * _shade;
        if (light.Alive())
        {
            light!.intensity = value;
            if (sun_color_by_24h is not null) light.color = sun_color_by_24h.Evaluate(hour);
        }
        var look = Context.Render;
        look.ambientIntensity = value;
        if (ambient_color_by_24h is not null) look.ambientLight = ambient_color_by_24h.Evaluate(hour);
        // Fog and sky are not lit by the shader, so the night shades them here, or they would glow in the dark.
        float day = _curveHigh > _curveLow ? Mathf.Clamp01((Brightness / MathF.Max(light_curve_multipler, 1e-4f) - _curveLow) / (_curveHigh - _curveLow)) : 1f;
        look.fogColor = Color.Lerp(fog_base * NightShade, fog_base, day) with { a = fog_base.a };
        look.skyColor = Color.Lerp(sky_base * NightShade, sky_base, day) with { a = sky_base.a };
    }

    /// <summary>
    /// How much of the day's light the weather lets through (a storm's clouds darken the island), reached over
    /// <paramref name="seconds"/> of game time.
    /// </summary>
    public void SetWeatherShade(float shade, float seconds)
    {
        _shadeTarget = Mathf.Clamp01(shade);
        _shadeSpeed = MathF.Abs(_shadeTarget - _shade) / MathF.Max(seconds, 0.01f);
    }

    /// <summary>The weather's share of the day's light now.</summary>
    public float WeatherShade => _shade;

    /// <summary>
    /// The weather's fog (its density, and its colour and sky for full daylight), reached over
    /// <paramref name="seconds"/>; the clock shades the colours for the hour. The island's own distance fog
    /// stands for a density of 0: in the view around the player it shows no fog either, so the change is unseen.
    /// </summary>
    public void SetWeatherFog(float density, Color fog, Color sky, float seconds)
    {
        if (!_weatherFog)
        {
            _weatherFog = true;
            _fogDensity = 0f;
            _fogFrom = _fogTo = fog_base;
            _skyFrom = _skyTo = sky_base;
        }
        _fogFrom = fog_base;
        _skyFrom = sky_base;
        _fogTo = fog;
        _skyTo = sky;
        _fogTarget = MathF.Max(0f, density);
        _blend = 0f;
        _blendSpeed = 1f / MathF.Max(seconds, 0.01f);
        var look = Context.Render;
        look.fogMode = _fogDensity > 0f || _fogTarget > 0f ? FogMode.ExponentialSquared : FogMode.Linear;
        look.fogDensity = _fogDensity;
    }

    private void EaseFog(float dt)
    {
        float before = _blend;
        _blend = MathF.Min(1f, _blend + _blendSpeed * dt);
        if (before >= 1f && _fogDensity == _fogTarget) return;
        float left = 1f - before;
        float k = left > 0f ? (_blend - before) / left : 1f;
        _fogDensity += (_fogTarget - _fogDensity) * k;
        fog_base = Color.Lerp(_fogFrom, _fogTo, _blend);
        sky_base = Color.Lerp(_skyFrom, _skyTo, _blend);
        var look = Context.Render;
        look.fogDensity = _fogDensity;
        // Back to clear, the island's own distance fog takes over again.
        look.fogMode = _fogDensity > 1e-5f || _fogTarget > 0f ? FogMode.ExponentialSquared : FogMode.Linear;
    }

    /// <summary>A clock set up from the authored settings; the session wires the island's sun before <see cref="Init"/>.</summary>
    public static TimeController Build(ClockSettings? settings)
    {
        var clock = new GameObject("TimeController").AddComponent<TimeController>();
        if (StartTimeOverride is { } start) clock.StartTime = new HourMin(start.h, start.m);
        if (settings is null) return clock;
        clock.ratio_1h_sec = settings.ratio_1h_sec;
        if (StartTimeOverride is null) clock.StartTime = new HourMin(settings.start_hour, settings.start_minute);
        clock.xp_per_hour = settings.xp_per_hour;
        clock.light_curve_multipler = settings.light_curve_multipler;
        clock.lighting_curve_by_24h = settings.Curve();
        clock.sun_color_by_24h = settings.SunColors();
        clock.ambient_color_by_24h = settings.AmbientColors();
        return clock;
    }
}
