using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>
/// The host on the desktop, answering every command for real: a rewarded video is a short overlay with a
/// countdown and a close button, alerts become on-screen notices, channel settings and the privacy-policy text
/// come from files under the assets folder, and so do the house adverts and the banner (see DesktopHost.Adverts).
/// </summary>
public sealed partial class DesktopHost : IHostActivity
{
    private readonly EngineContext _ctx;
    private readonly string _dataFolder;
    private VideoOverlay? _video;

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>
    /// Real seconds after a watched video before the next one plays, as an advert network rations them: refills
    /// bought by videos stay a help, not a way round hunger. From "videoCooldownSeconds" of the channel settings.
    /// </summary>
    public float VideoCooldownSeconds { get; set; } = DefaultVideoCooldown;
    public const float DefaultVideoCooldown = 180f;

    private double _lastWatched = double.NegativeInfinity;

    /// <summary>Shows a short notice on screen; the game's message queue takes this over when it exists.</summary>
    public Action<string> ShowNotice { get; set; }

    public DesktopHost(EngineContext ctx, string assetsRoot)
    {
        _ctx = ctx;
        _dataFolder = Path.Combine(assetsRoot, "Data");
        ShowNotice = text => HostNotices.Show(_ctx, text);
        _assetsRoot = Path.GetFullPath(assetsRoot);
        var channel = ReadData("Channel.json", "{}");
        VideoCooldownSeconds = ReadSeconds(channel, "videoCooldownSeconds", DefaultVideoCooldown);
        NativeCooldownSeconds = ReadSeconds(channel, "nativeCooldownSeconds", DefaultNativeCooldown);
        NativeFirstSeconds = ReadSeconds(channel, "nativeFirstSeconds", DefaultNativeFirst);
        CustomImages = ReadPictures(channel, "customizeImages");
    }

    /// <summary>
    /// The channel's own pictures by index ("customizeImages": index to a file under the assets). A channel that
    /// names none leaves the game's built-in pictures; entries that are not text are left out.
    /// </summary>
    private static Dictionary<string, string> ReadPictures(string json, string key)
    {
        var pictures = new Dictionary<string, string>();
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(key, out var map) || map.ValueKind != System.Text.Json.JsonValueKind.Object)
                return pictures;
            foreach (var entry in map.EnumerateObject())
                if (entry.Value.ValueKind == System.Text.Json.JsonValueKind.String) pictures[entry.Name] = entry.Value.GetString()!;
        }
        catch (System.Text.Json.JsonException) { }
        return pictures;
    }

    private static float ReadSeconds(string json, string key, float fallback)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty(key, out var v) && v.TryGetSingle(out var s) && s >= 0 && float.IsFinite(s)
                ? s : fallback;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException) { return fallback; }
    }

    public void Call(string method, string argument)
    {
        switch (method)
        {
            case ClientIdeSystem.Video:
            case ClientIdeSystem.TestVideo:
                ShowVideo(argument);
                break;
            case ClientIdeSystem.Alert:
            case "ADShowTost":
                ShowNotice(argument);
                break;
            case "onChannelInfo":
                Reply(nameof(ClientIdeMessage.callChannel), ReadData("Channel.json", "{}"));
                break;
            case "YinSiZhengCeVal":
                Reply(nameof(ClientIdeMessage.callText), ReadData(ClientIdeSystem.Texts.Chinese ? "PrivacyPolicy.zh.txt" : "PrivacyPolicy.txt", "-1"));
                break;
            case "CustomizeImg":
                Reply(nameof(ClientIdeMessage.callImgArr), argument + ClientIdeMessage.ImageSeparator + CustomImage(argument));
                break;
            case "ADShowQuit":
                _ctx.App.Quit();
                break;
            case "ADShowNative":
            case "TestADShowNative":
            case "ADHideNative":
            case "showIconNavtive":
            case ClientIdeSystem.ReqOperate:
                AdvertCommand(method, argument);
                break;
            default:
                // Adverts, vibration and channel notices have nothing to show on the desktop.
                _ctx.Log.Info($"host: {method}({argument})");
                break;
        }
    }

    private void ShowVideo(string rewardTag)
    {
        if (_ctx.Time.unscaledTime - _lastWatched < VideoCooldownSeconds)
        {
            ShowNotice(ClientIdeSystem.Texts.NoVideoNow);
            Reply(nameof(ClientIdeMessage.callFail), ClientIdeSystem.NoVideo);
            return;
        }
        if (_video.Alive()) _video!.Dismiss();
        var go = new GameObject("RewardedVideo");
        GameObject.DontDestroyOnLoad(go);
        _video = go.AddComponent<VideoOverlay>();
        _video.Begin(rewardTag, VideoSeconds, watched =>
        {
            if (watched)
            {
                _lastWatched = _ctx.Time.unscaledTime;
                Reply(nameof(ClientIdeMessage.callMsg), "watched:" + rewardTag);
            }
            else Reply(nameof(ClientIdeMessage.callFail), "closed");
        });
    }

    /// <summary>The currently shown video, for the window's input and for tests.</summary>
    public VideoOverlay? CurrentVideo => _video.Alive() ? _video : null;

    private void Reply(string method, string argument)
    {
        var receiver = ClientIdeMessage.Instance;
        if (receiver is null) { _ctx.Log.Warning($"host reply {method} dropped: no receiver"); return; }
        receiver.Post(method, argument);
    }

    private string ReadData(string fileName, string fallback)
    {
        var path = Path.Combine(_dataFolder, fileName);
        try { return File.Exists(path) ? File.ReadAllText(path) : fallback; }
        catch (IOException e)
        {
            _ctx.Log.Warning($"host: could not read {path}: {e.Message}");
            return fallback;
        }
    }
}
