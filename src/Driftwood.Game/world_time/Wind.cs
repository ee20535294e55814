using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// How hard the wind blows the leaves and grass: a breeze in fair weather, gusts in the rain, a gale in a storm.
/// It eases from one strength to the next over a few seconds of game time, so a spell's change is not a jolt.
/// </summary>
public sealed class Wind : Component
{
    /// <summary>Strength units per second the wind changes by.</summary>
    public float easing = 0.5f;

    public static float StrengthOf(WeatherStates state) => state switch
    {
        WeatherStates.Storm => 2.6f,
        WeatherStates.SandStorm => 2.3f,
        WeatherStates.LowRain => 1.6f,
        WeatherStates.Cloudy => 1.25f,
        WeatherStates.Foggy => 0.6f,
        _ => 1f,
    };

    public override void Awake() => Context.Render.wind = 1f;

    public override void Update()
    {
        var weather = GetComponent<WeatherController>();
        float goal = StrengthOf(weather?.weatherState ?? WeatherStates.None);
        Context.Render.wind = Mathf.MoveTowards(Context.Render.wind, goal, easing * deltaTime);
    }
}
