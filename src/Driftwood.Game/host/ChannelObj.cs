using System.Text.Json;
using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>The channel's settings as the host sends them; read only.</summary>
public sealed record ChannelObj(string initChannel, string mail, bool moreGames, bool showMail, bool showAdIcon,
    bool showLogout, bool showExit, string platform, int AGE)
{
    /// <summary>The publisher's credit shown under the health advice; empty shows none.</summary>
    public string SCIauthor { get; init; } = "";
    /// <summary>The publication number shown under the health advice; empty shows none.</summary>
    public string SCInumber { get; init; } = "";

    public static readonly ChannelObj Empty = new("Null", "", false, false, false, false, false, "Null", 0);

    /// <summary>Reads the host's JSON; a reply that cannot be read leaves the defaults and logs why.</summary>
    public static ChannelObj Parse(string json, Log log)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"channel settings are not a JSON object but {r.ValueKind}; left as they were");
                return Empty;
            }
            string S(string k, string d) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : d;
            bool B(string k) => r.TryGetProperty(k, out var v) && v.ValueKind is JsonValueKind.True;
            int I(string k) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;
            return new ChannelObj(S("initChannel", "Null"), S("mail", ""), B("moreGames"), B("showMail"), B("showAdIcon"),
                B("showLogout"), B("showExit"), S("platform", "Null"), I("AGE"))
            {
                SCIauthor = S("SCIauthor", ""),
                SCInumber = S("SCInumber", ""),
            };
        }
        catch (JsonException e)
        {
            log.Warning($"channel settings could not be read: {e.Message}");
            return Empty;
        }
    }
}
