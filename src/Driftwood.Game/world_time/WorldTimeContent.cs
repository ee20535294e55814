/*
 * Ties each settings file that exists to its resource path in the given context; Clock and Weather
 * then look it up by that path in the current context. Loading happens inside Register, so a bad
 * file throws there and not at first use.
 */
using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>The clock's and the weather's authored values, read once per process and checked when the game starts.</summary>
public static class WorldTimeContent
{
    private static readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);

    public static void Register(EngineContext ctx, string assetsRoot)
    {
        var clock = Path.Combine(assetsRoot, "Data", "Clock.json");
        if (File.Exists(clock)) ctx.Resources.Register(ClockSettings.ResourcePath, Shared(clock, ClockSettings.Load));
        var weather = Path.Combine(assetsRoot, "Data", "Weather.json");
        if (File.Exists(weather)) ctx.Resources.Register(WeatherSettings.ResourcePath, Shared(weather, WeatherSettings.Load));
    }

    private static T Shared<T>(string file, Func<string, T> load) where T : class
    {
        lock (Loaded)
        {
            var full = Path.GetFullPath(file);
            // The full path is the key, so different spellings of one path share one object across
            // contexts. A load that throws stores nothing, so the next call tries again.
            if (!Loaded.TryGetValue(full, out var s)) Loaded[full] = s = load(full);
            return (T)s;
        }
    }

    public static ClockSettings? Clock => EngineContext.Current.Resources.Load<ClockSettings>(ClockSettings.ResourcePath);
    public static WeatherSettings? Weather => EngineContext.Current.Resources.Load<WeatherSettings>(WeatherSettings.ResourcePath);
}
