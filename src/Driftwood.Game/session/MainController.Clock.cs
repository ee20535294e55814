using Driftwood.Engine;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Session;

// The island's clock and weather: a cave has no sun and no sky, so its clock only counts hours and its weather
// never starts.
public sealed partial class MainController
{
    /// <summary>The level tag of a cave area.</summary>
    public const string UndergroundTag = "Underground";

    public TimeController? time_controller;
    public WeatherController? weather_controller;

    private void StartClock()
    {
        if (!time_controller.Alive()) return;
        bool underground = Persistence.StaticData.LevelTag == UndergroundTag;
        time_controller!.is_underground = underground;
        time_controller.light = underground ? null : Holder?.sun;
        time_controller.Init();
        time_controller.OnHourPlayed += OnHourLeft;
    }

    private void StartWeather()
    {
        if (!weather_controller.Alive()) return;
        if (Persistence.StaticData.LevelTag == UndergroundTag) weather_controller!.weatherState = WeatherStates.Sunny;
        weather_controller!.Init();
    }
}
