using System.Text.Json.Serialization;
using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// The clock and the day's light as authored in assets/Data/Clock.json: the length of an hour, the time an island
/// is entered, the hourly experience and the light keyed over the day (brightness, sun and sky colours).
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ClockSettings
{
    public const string ResourcePath = "Data/Clock";

    public float ratio_1h_sec { get; set; } = 60f;
    public int start_hour { get; set; } = 8;
    public int start_minute { get; set; }
    public int xp_per_hour { get; set; } = 10;
    public float light_curve_multipler { get; set; } = 1f;
    /// <summary>[hour, brightness] pairs.</summary>
    public float[][] lighting_curve_by_24h { get; set; } = Array.Empty<float[]>();
    public ColorKey[] sun_color_by_24h { get; set; } = Array.Empty<ColorKey>();
    public ColorKey[] ambient_color_by_24h { get; set; } = Array.Empty<ColorKey>();

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class ColorKey
    {
        public float hour { get; set; }
        public Color color { get; set; }
    }

    public LightCurve Curve() => new(lighting_curve_by_24h.Select(k => (k[0], k[1])).ToArray());

    public ColorCurve? SunColors() => sun_color_by_24h.Length == 0 ? null : new(sun_color_by_24h.Select(k => (k.hour, k.color)).ToArray());

    public ColorCurve? AmbientColors() => ambient_color_by_24h.Length == 0 ? null : new(ambient_color_by_24h.Select(k => (k.hour, k.color)).ToArray());

    /// <summary>What is wrong with the file, one line each; empty when it is sound.</summary>
    public List<string> Problems()
    {
        var p = new List<string>();
        if (!(ratio_1h_sec > 0)) p.Add($"ratio_1h_sec is {ratio_1h_sec}; an hour must last some real seconds");
        if (start_hour is < 0 or > 23 || start_minute is < 0 or > 59) p.Add($"the start time {start_hour}:{start_minute} is not a time of day");
        if (lighting_curve_by_24h.Length == 0) p.Add("lighting_curve_by_24h has no keys");
        for (int i = 0; i < lighting_curve_by_24h.Length; i++)
        {
            var k = lighting_curve_by_24h[i];
            if (k.Length != 2) p.Add($"lighting_curve_by_24h[{i}] is not an [hour, brightness] pair");
            else if (k[0] is < 0 or > 24) p.Add($"lighting_curve_by_24h[{i}] is at hour {k[0]}, outside 0..24");
        }
        return p;
    }

    public static ClockSettings Load(string file)
    {
        var s = Json.Deserialize<ClockSettings>(File.ReadAllText(file), file);
        if (s.Problems() is { Count: > 0 } p) throw new ContentException(file, string.Join("; ", p));
        return s;
    }
}
