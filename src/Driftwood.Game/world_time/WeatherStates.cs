/*
 * Names the weather's spells; WeatherSettings demands a scenario for each except None.
 */
namespace Driftwood.Game.WorldTime;

public enum WeatherStates
{
    None = 0,
    Sunny = 1,
    Cloudy = 2,
    Foggy = 3,
    LowRain = 4,
    Storm = 5,
    SandStorm = 6,
}
