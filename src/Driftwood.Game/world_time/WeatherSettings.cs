/*
 * Holds the weather's authored numbers and refuses a file whose values cannot be used. Load
 * deserialises the JSON, runs Problems over the result and throws one ContentException that joins
 * the faults found, so an author sees them together. Members the types do not know are rejected,
 * while omitted ones keep the defaults set here.
 */
using System.Text.Json.Serialization;
using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>The weather as authored in assets/Data/Weather.json: the lengths of the spells and the look of each.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class WeatherSettings
{
    public const string ResourcePath = "Data/Weather";

    public float first_sunny_time { get; set; } = 2f;
    public float sunny_min { get; set; } = 200f;
    public float sunny_max { get; set; } = 360f;
    public float spell_min { get; set; } = 2f;
    public float spell_max { get; set; } = 4f;
    public Dictionary<WeatherStates, Scenario> scenarios { get; set; } = new();

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class Scenario
    {
        /// <summary>None takes the island's own fog colour (the clear spells).</summary>
        public Color? fog_color { get; set; }
        public float fog_density { get; set; }
        public float rain_intensity { get; set; }
        public bool will_lighting { get; set; }
        /// <summary>None takes the island's own sky.</summary>
        public Color? sky_color { get; set; }
        public float cloud_speed { get; set; }
        public float speed_transition { get; set; } = 1f;
        public Color tint { get; set; } = Color.Clear;
        public float light_shade { get; set; } = 1f;
    }

    public List<string> Problems()
    {
        var p = new List<string>();
        // The test is a negated "and", so NaN, which fails each comparison, is reported too. Equal
        // ends such as 200..200 pass.
        if (!(sunny_min > 0 && sunny_max >= sunny_min)) p.Add($"the sunny spell's range {sunny_min}..{sunny_max} is not a range of seconds");
        if (!(spell_min > 0 && spell_max >= spell_min)) p.Add($"the other spells' range {spell_min}..{spell_max} is not a range of seconds");
        // A missing scenario is a fault for each state but None, so the empty default dictionary
        // alone yields six problems, Sunny to SandStorm.
        foreach (var state in Enum.GetValues<WeatherStates>().Where(s => s != WeatherStates.None))
            if (!scenarios.ContainsKey(state)) p.Add($"there is no scenario for {state}");
        // Checks whatever scenarios are present, a None entry included. Both ends of 0..1 pass.
        foreach (var (state, s) in scenarios)
        {
            if (s.rain_intensity is < 0 or > 1) p.Add($"{state}: rain_intensity {s.rain_intensity} is outside 0..1");
            if (s.fog_density < 0) p.Add($"{state}: fog_density {s.fog_density} is negative");
            if (s.light_shade is < 0 or > 1) p.Add($"{state}: light_shade {s.light_shade} is outside 0..1");
        }
        return p;
    }

    public static WeatherSettings Load(string file)
    {
        var s = Json.Deserialize<WeatherSettings>(File.ReadAllText(file), file);
        if (s.Problems() is { Count: > 0 } p) throw new ContentException(file, string.Join("; ", p));
        return s;
    }
}
