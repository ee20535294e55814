using System.Text.Json;
using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>The channel's settings as the host sends them; read only.</summary>
public sealed record ChannelObj(string initChannel, string mail, bool moreGames, bool showMail, bool showAdIcon,
    bool showLogout, bool showExit, string platform, int AGE)
{
    public static readonly ChannelObj Empty = new("Null", "", false, false, false, false, false, "Null", 0);

    /// <summary>Reads the host's JSON; a reply that cannot be read leaves the defaults and logs why.</summary>
    public static ChannelObj Parse(string json, Log log)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            string S(string k, string d) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : d;
            bool B(string k) => r.TryGetProperty(k, out var v) && v.ValueKind is JsonValueKind.True;
            int I(string k) => r.TryGetProperty(k, out var v) && v.TryGetInt32(out var i) ? i : 0;
            return new ChannelObj(S("initChannel", "Null"), S("mail", ""), B("moreGames"), B("showMail"), B("showAdIcon"),
                B("showLogout"), B("showExit"), S("platform", "Null"), I("AGE"));
        }
        catch (JsonException e)
        {
            log.Warning($"channel settings could not be read: {e.Message}");
            return Empty;
        }
    }
}
