using System.Text.Json;
using Driftwood.Engine;

namespace Driftwood.Game.Host;

// The desktop's advert network: house adverts for the game's own islands and tips, read from files under
// assets/Adverts and pushed to the receiver as the host on a phone would push its network's records. Pictures,
// the banner's list, links and pictures are local files under the assets folder; nothing is fetched from the
// network, and an address that is not a local file has nothing behind it.
public sealed partial class DesktopHost : IAdvertImageSource, IBannerSource
{
    private readonly string _assetsRoot;
    private readonly Dictionary<string, Sprite?> _pictures = new();
    private readonly HashSet<string> _warned = new();
    private int _nextNative, _nextIcon;
    private double _lastNative = double.NegativeInfinity;

    /// <summary>
    /// Real seconds after a full advert before the next one shows, from "nativeCooldownSeconds" of the channel
    /// settings: an advert at every panel would bury the game.
    /// </summary>
    public float NativeCooldownSeconds { get; set; } = DefaultNativeCooldown;
    public const float DefaultNativeCooldown = 150f;

    /// <summary>Real seconds from the start before the first full advert ("nativeFirstSeconds"): the first minutes are the player's.</summary>
    public float NativeFirstSeconds { get; set; } = DefaultNativeFirst;
    public const float DefaultNativeFirst = 300f;

    /// <summary>The native-advert command that means "the loading screen has gone": its advert goes with it.</summary>
    public const string LoadingEnded = "144";

    public const int MaxTextFile = 4 * 1024;
    public const int MaxPictureFile = 4 * 1024 * 1024;

    private void AdvertCommand(string method, string argument)
    {
        _ctx.Log.Info($"host: {method}({argument})");
        if (method == ClientIdeSystem.ReqOperate)
        {
            // The icon advert belongs to the menus: entering the game scene takes it down.
            if (argument == "2") Reply(nameof(ClientIdeMessage.hideIconNavite), "");
            return;
        }
        if (method == "ADHideNative" || argument == LoadingEnded)
        {
            Reply(nameof(ClientIdeMessage.hideNavite), "");
            return;
        }
        if (method == "showIconNavtive")
        {
            if (NextRecord("Icon", ref _nextIcon) is { } icon) Reply(nameof(ClientIdeMessage.callIconNaviteData), icon);
            return;
        }
        if (_ctx.Time.unscaledTime < NativeFirstSeconds || _ctx.Time.unscaledTime - _lastNative < NativeCooldownSeconds) return;
        if (NextRecord("Native", ref _nextNative) is not { } record) return;
        _lastNative = _ctx.Time.unscaledTime;
        Reply(nameof(ClientIdeMessage.callNaviteData), record);
    }

    /// <summary>The next advert record of assets/Adverts/NAME(.zh).json in turn, as the JSON text the host sends.</summary>
    private string? NextRecord(string name, ref int next)
    {
        var file = Path.Combine(_assetsRoot, "Adverts", name + (ClientIdeSystem.Texts.Chinese ? ".zh.json" : ".json"));
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length > ChannelObj.MaxJsonLength * 4) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Array || doc.RootElement.GetArrayLength() == 0) return null;
            var record = JsonSerializer.Serialize(doc.RootElement[next % doc.RootElement.GetArrayLength()]);
            next++;
            return record;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            WarnOnce(file, $"host: the house adverts in {file} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The channel's own pictures by index, sent as Base64 as a phone's host sends them (image 3 is the menu's
    /// backdrop). The desktop channel sends none by default, so the menu keeps its own painted sea;
    /// `"customizeImages": {"3": "Adverts/MenuBackdrop.png"}` in Channel.json dresses it in the channel's picture.
    /// </summary>
    public Dictionary<string, string> CustomImages { get; }

    /// <summary>The Base64 of the channel's picture at an index, or "" for the game's built-in one.</summary>
    private string CustomImage(string index)
    {
        if (!CustomImages.TryGetValue(index, out var address) || LocalFile(address) is not { } file) return "";
        if (new FileInfo(file).Length > MaxPictureFile) return "";
        return Convert.ToBase64String(File.ReadAllBytes(file));
    }

    public Sprite? LoadAdvertImage(string address) => FetchPicture(address);

    public string? FetchText(string address)
    {
        if (LocalFile(address) is not { } file) return null;
        if (new FileInfo(file).Length > MaxTextFile) { WarnOnce(file, $"host: {file} is too long to be a banner file"); return null; }
        return File.ReadAllText(file).Trim();
    }

    public Sprite? FetchPicture(string address)
    {
        address = Localised(address);
        if (_pictures.TryGetValue(address, out var known)) return known;
        Sprite? sprite = null;
        if (LocalFile(address) is { } file)
        {
            if (new FileInfo(file).Length > MaxPictureFile) WarnOnce(file, $"host: the picture {file} is too big; none shown");
            else sprite = HostImages.FromBytes(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file), _ctx.Log);
        }
        if (_pictures.Count < 64) _pictures[address] = sprite;
        return sprite;
    }

    /// <summary>
    /// Under the Chinese display language, a picture with a Chinese twin beside it ("Banner/img/2.zh.png" for
    /// "Banner/img/2.png") is served in its place, as the house adverts' NAME.zh.json is read in place of NAME.json;
    /// a picture without one is served as it is.
    /// </summary>
    private string Localised(string address)
    {
        if (!ClientIdeSystem.Texts.Chinese) return address;
        var ext = Path.GetExtension(address);
        if (ext.Length == 0 || address.EndsWith(".zh" + ext, StringComparison.Ordinal)) return address;
        var twin = address[..^ext.Length] + ".zh" + ext;
        return LocalFile(twin, warn: false) is null ? address : twin;
    }

    /// <summary>
    /// The file a local address names inside the assets folder ("Adverts/Island2.png"), or null: remote addresses
    /// (the desktop has no advert network to reach), absolute paths, steps upwards and missing files name none.
    /// </summary>
    private string? LocalFile(string address, bool warn = true)
    {
        if (address.Contains(':') || address.StartsWith('/') || address.StartsWith('\\') || address.Contains("..", StringComparison.Ordinal)
            || address.Length > 260 || !address.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '/'))
        {
            if (warn) WarnOnce("address:" + address, $"host: '{ClientIdeMessage.Short(address)}' is not a local file; nothing there on the desktop");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(_assetsRoot, address));
        var root = _assetsRoot.EndsWith(Path.DirectorySeparatorChar) ? _assetsRoot : _assetsRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full))
        {
            if (warn) WarnOnce("address:" + address, $"host: no file '{ClientIdeMessage.Short(address)}' under the assets");
            return null;
        }
        return full;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Count < 256 && _warned.Add(key)) _ctx.Log.Warning(message);
    }
}
