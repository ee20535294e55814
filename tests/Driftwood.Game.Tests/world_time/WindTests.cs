/*
 * Checks that wind strength follows the weather and moves towards a new strength gradually. The
 * helper forces one long spell, then the test steps the game and reads the wind from the render
 * settings.
 */
using Driftwood.Game.Tests.Support;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Tests.WorldTime;

public sealed class WindTests
{
    [Fact]
    public void A_storm_blows_the_leaves_harder_than_fair_weather_and_the_wind_rises_to_it_over_seconds()
    {
        using var game = GameFixture.Start();
        var weather = game.Main.weather_controller!;
        Spell(weather, WeatherStates.Sunny);
        game.Step(1f);
        Assert.Equal(1f, game.Ctx.Render.wind, 3);

        Spell(weather, WeatherStates.Storm);
        game.Step(1f);
        float rising = game.Ctx.Render.wind;
        // One second in, the wind has left the fair-weather 1 but is still climbing.
        Assert.InRange(rising, 1.2f, 2f); // on its way, not there at once
        game.Step(4f);
        Assert.Equal(Wind.StrengthOf(WeatherStates.Storm), game.Ctx.Render.wind, 3);
        Assert.True(Wind.StrengthOf(WeatherStates.Storm) > Wind.StrengthOf(WeatherStates.LowRain));
        Assert.True(Wind.StrengthOf(WeatherStates.LowRain) > Wind.StrengthOf(WeatherStates.Sunny));
    }

    /// <summary>Holds a spell for the whole test.</summary>
    private static void Spell(WeatherController weather, WeatherStates state)
    {
        // Stops every scenario first, so that none started earlier can end and move the cycle on.
        // The new spell's 100,000 seconds far outlast the few stepped here.
        foreach (var s in new[] { weather.sunnyScenario, weather.cloudyScenario, weather.foggyScenario, weather.lowRainScenario, weather.stormScenario, weather.sandstormScenario })
            s.IsStarted = false;
        weather.weatherState = state;
        weather.ScenarioOf(state)!.StartScenario(100_000f);
    }
}
