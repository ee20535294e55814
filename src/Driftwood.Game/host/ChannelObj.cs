using System.Text.Json;
using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>The distribution channel the host reports.</summary>
public enum Channel
{
    Null = 0, vivo = 1, huawei = 2, huawei_o = 3, huawei_blank = 4, test = 5, xiaomi = 6, oppo = 7, honor = 8, honor_o = 9,
    douyin = 10, douyin_rpk = 11, vivo_rpk = 12, vivo_o_rpk = 13, oppo_rpk = 14, oppo_o_rpk = 15, xiaomi_rpk = 16,
    xiaomi_o_rpk = 17, huawei_rpk = 18, huawei_o_rpk = 19, honor_rpk = 20, honor_o_rpk = 21, google = 22, g233 = 23,
    wx = 24, ohmo = 25, other = 26,
}

/// <summary>The platform the host runs on.</summary>
public enum Platform { Android = 0, Ios = 1, WebGL = 2, Ohmo = 3, Rpk = 4, Ohter = 5, Pc = 6, Null = 7 }

/// <summary>The channel's settings as the host last sent them; read only.</summary>
public sealed record ChannelObj
{
    /// <summary>The longest settings text read: anything longer is not settings.</summary>
    public const int MaxJsonLength = 64 * 1024;
    /// <summary>The longest text kept from one field; longer ones are cut, so a label never has to lay out megabytes.</summary>
    public const int MaxTextLength = 512;
    /// <summary>The most entrances kept from the "entrance" list.</summary>
    public const int MaxEntrances = 64;

    public Channel initChannel { get; init; } = Channel.Null;
    public string mail { get; init; } = "";
    public bool moreGames { get; init; }
    public bool ysclBtn { get; init; }
    public bool showMail { get; init; }
    public bool showAdIcon { get; init; }
    public bool showLogout { get; init; }
    public bool showExit { get; init; }
    public bool showSideCard { get; init; }
    public bool showAdView { get; init; }
    public bool showAdIconView { get; init; }
    public Platform platform { get; init; } = Platform.Null;
    public IReadOnlyList<bool> entranceArr { get; init; } = Array.Empty<bool>();
    public string SCIauthor { get; init; } = "";
    public string SCInumber { get; init; } = "";
    public int AGE { get; init; }
    public int safeSize { get; init; }

    public static readonly ChannelObj Empty = new();

    /// <summary>
    /// Reads the host's JSON with the channel's keys. Every field is read afresh, so a missing key is its default.
    /// Null, with the reason, when the text is not a settings object or a value has the wrong kind: a reply that
    /// cannot be trusted changes nothing.
    /// </summary>
    public static ChannelObj? Parse(string json, out string? error, Action<string>? report = null)
    {
        error = null;
        if (json.Length > MaxJsonLength) { error = $"{json.Length} characters of settings is not settings"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) { error = $"not a JSON object but {r.ValueKind}"; return null; }
            var bad = new List<string>();

            string S(string k)
            {
                if (!r.TryGetProperty(k, out var v)) return "";
                if (v.ValueKind != JsonValueKind.String) { bad.Add(k); return ""; }
                var s = v.GetString()!;
                return s.Length > MaxTextLength ? s[..MaxTextLength] : s;
            }
            bool B(string k)
            {
                if (!r.TryGetProperty(k, out var v)) return false;
                if (v.ValueKind is JsonValueKind.True) return true;
                if (v.ValueKind is not JsonValueKind.False) bad.Add(k);
                return false;
            }
            int I(string k)
            {
                if (!r.TryGetProperty(k, out var v)) return 0;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
                bad.Add(k);
                return 0;
            }
            T E<T>(string k, T none) where T : struct, Enum
            {
                if (!r.TryGetProperty(k, out var v)) return none;
                // Member names only, matched exactly: a number or a near miss is not a channel.
                if (v.ValueKind == JsonValueKind.String && v.GetString() is { } name && !char.IsDigit(name.FirstOrDefault())
                    && Enum.TryParse<T>(name, ignoreCase: false, out var e) && Enum.IsDefined(e)) return e;
                bad.Add(k);
                return none;
            }

            var obj = new ChannelObj
            {
                initChannel = E("channelName", Channel.Null),
                mail = S("mail"),
                moreGames = B("moreGames"),
                ysclBtn = B("ysclBtn"),
                showMail = B("showMail"),
                showAdIcon = B("showAdIcon"),
                showExit = B("showExit"),
                showLogout = B("showLogout"),
                showSideCard = B("showSideCard"),
                showAdView = B("showAdView"),
                showAdIconView = B("showAdIconView"),
                platform = E("platform", Platform.Null),
                safeSize = I("safeSize"),
                entranceArr = Bools(S("entrance"), report),
                SCIauthor = S("SCIauthor"),
                SCInumber = S("SCInumber"),
                AGE = I("AGE"),
            };
            if (bad.Count > 0) { error = "wrong kind of value for " + string.Join(", ", bad); return null; }
            return obj;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>"true_false_x" → true, false, false; a piece that is no boolean is false and is reported.</summary>
    public static IReadOnlyList<bool> Bools(string text, Action<string>? report = null)
    {
        if (text.Length == 0) return Array.Empty<bool>();
        var list = new List<bool>();
        foreach (var piece in text.Split('_').Take(MaxEntrances))
        {
            if (bool.TryParse(piece, out var b)) list.Add(b);
            else
            {
                report?.Invoke("无法将字符串 '" + piece + "' 转换为布尔值");
                list.Add(false);
            }
        }
        return list;
    }
}
