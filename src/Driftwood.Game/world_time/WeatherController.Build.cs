/*
 * Assembles the weather controller's object tree from the authored settings: rain, lightning and
 * veil first, then one child object per spell. Nothing falls or counts down yet. Init must follow,
 * since it hands the rain and lightning to the spells and fills in scene colours; Start then
 * begins the sunny spell.
 */
using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

public sealed partial class WeatherController
{
    /// <summary>
    /// The weather with its six spells as authored, the rain, the lightning and the screen veil. A spell the file
    /// leaves out stays clear (no fog of its own, no rain, no lightning).
    /// </summary>
    public static WeatherController Build(WeatherSettings? settings)
    {
        var go = new GameObject("WeatherController");
        var weather = go.AddComponent<WeatherController>();
        go.AddComponent<Wind>();
        // Without settings the field initialisers stand: 2 seconds of first sun, then sunny spells
        // drawn from 200 to 360.
        if (settings is not null)
        {
            weather.first_sunny_time = settings.first_sunny_time;
            weather.sunny_min = settings.sunny_min;
            weather.sunny_max = settings.sunny_max;
            weather.spell_min = settings.spell_min;
            weather.spell_max = settings.spell_max;
        }
        weather.Rain = MyRainScript.Build();
        weather.lighting = Lighting.Build();
        WeatherVeil.Build();

        BasicWeatherScenario Make(WeatherStates state)
        {
            var child = new GameObject(state + "Scenario");
            child.transform.SetParent(go.transform, false);
            var s = child.AddComponent<BasicWeatherScenario>();
            var data = settings?.scenarios.GetValueOrDefault(state);
            // A spell with no authored colour, or no data at all, is flagged here so that Init
            // copies the scene's fog or sky colour into it.
            s.scene_fog = data?.fog_color is null;
            s.scene_sky = data?.sky_color is null;
            if (data is null) return s;
            if (data.fog_color is { } fog) s.FogColor = fog;
            if (data.sky_color is { } sky) s.SkyColor = sky;
            s.FogDensity = data.fog_density;
            s.RainIntensity = data.rain_intensity;
            s.WillLighting = data.will_lighting;
            s.CloudSpeed = data.cloud_speed;
            s.SpeedTransition = data.speed_transition;
            s.Tint = data.tint;
            s.LightShade = data.light_shade;
            return s;
        }

        // Every state gets a scenario even when unauthored: a drawn state without one would return
        // early from StartScenario, leaving no end handler to bring the sun back.
        weather.sunnyScenario = Make(WeatherStates.Sunny);
        weather.cloudyScenario = Make(WeatherStates.Cloudy);
        weather.foggyScenario = Make(WeatherStates.Foggy);
        weather.lowRainScenario = Make(WeatherStates.LowRain);
        weather.stormScenario = Make(WeatherStates.Storm);
        weather.sandstormScenario = Make(WeatherStates.SandStorm);
        return weather;
    }
}
