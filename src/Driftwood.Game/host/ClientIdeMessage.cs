using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>
/// The one receiver of the host's replies and requests. The host calls its operations by name with one text;
/// they run on the game's main thread at the start of a frame. What the host sends is outside input: a reply
/// that cannot be read is logged once and leaves everything as it was, and nothing it sends can throw.
/// </summary>
public sealed partial class ClientIdeMessage : Component
{
    private static readonly ContextLocal<ClientIdeMessage?> instanceLocal = new();
    public static ClientIdeMessage? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    /// <summary>The separator of an image reply: index, separator, Base64 image.</summary>
    public const string ImageSeparator = "_QOR_";
    /// <summary>The longest image reply read (a few megabytes of Base64).</summary>
    public const int MaxImageReply = 8 * 1024 * 1024;

    /// <summary>The pending rewarded-video callback; at most one.</summary>
    public Action<bool>? Action;
    public readonly Queue<ImageCallback> ActionIMG = new();
    public readonly Queue<ChannelCallback> ActionCh = new();
    public TextCallback? ActionString;
    public Action<IReadOnlyList<string>>? ActionAb;

    /// <summary>Built-in images, from 1, for a host that sends none.</summary>
    public List<Sprite?> customizeImgArr = new();

    /// <summary>What the host said when the last video failed ("no video" when it had none to play).</summary>
    public string? LastVideoFailure { get; private set; }

    /// <summary>The settings the host sent last (or the reset ones before any reply).</summary>
    public ChannelObj Channel { get; private set; } = ChannelObj.Empty;

    /// <summary>The operation events the host asked for, in order ("Lucky bag rain", "Random props").</summary>
    public event Action<string>? OnOperate;

    private readonly HashSet<string> _warned = new();

    public override void Awake()
    {
        // A receiver of an earlier game (a test's) does not count: only one of this game may exist.
        if (Instance.Alive() && Instance != this && Instance!.Context == Context)
        {
            Debug.Log("销毁自身");
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
        Debug.Log("赋值自身instance");
        GameObject.DontDestroyOnLoad(gameObject);
        Channel = ChannelObj.Empty;
        try { ClientIdeSystem.Control(ClientIdeSystem.Ready); }
        catch (InvalidOperationException e) { Debug.LogWarning(e.Message); }
    }

    public override void Start()
    {
        if (Instance == this) Context.Scenes.sceneLoaded += OnSceneLoaded;
    }

    public override void OnDestroy()
    {
        Context.Scenes.sceneLoaded -= OnSceneLoaded;
        if (Instance == this) Instance = null;
    }

    /// <summary>Entry for a host on another thread: the named reply runs at the start of the next frame.</summary>
    public void Post(string method, string argument) => Context.MainThread.Post(() => Receive(method, argument));

    /// <summary>Runs a message by name now. Unknown names, and any fault in handling one, are logged and go no further.</summary>
    public void Receive(string method, string? argument)
    {
        argument ??= "";
        try
        {
            switch (method)
            {
                case nameof(callMsg): callMsg(argument); break;
                case nameof(callFail): callFail(argument); break;
                case nameof(callChannel): callChannel(argument); break;
                case nameof(callYSVal): callYSVal(argument); break;
                case nameof(callText): callText(argument); break;
                case nameof(callImgArr): callImgArr(argument); break;
                case nameof(callImage): callImage(argument); break;
                case nameof(callAbPath): callAbPath(argument); break;
                case nameof(abMask): abMask(argument); break;
                case nameof(callAcceptOperate): callAcceptOperate(argument); break;
                case nameof(callNaviteData): callNaviteData(argument); break;
                case nameof(hideNavite): hideNavite(argument); break;
                case nameof(callIconNaviteData): callIconNaviteData(argument); break;
                case nameof(IconSetActive): IconSetActive(argument); break;
                case nameof(hideIconNavite): hideIconNavite(argument); break;
                case nameof(callSHowPP): callSHowPP(argument); break;
                case nameof(OpenPrivacyPolicy): OpenPrivacyPolicy(argument); break;
                case nameof(AdjustCanvasScalers): AdjustCanvasScalers(argument); break;
                default: WarnOnce("unknown:" + method, $"host message '{Short(method)}' is not known; ignored"); break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A listener's fault is the game's, not the host's: reported, and the next message is read as usual.
            Debug.LogError($"host message {Short(method)} failed: {e.Message}");
        }
    }

    /// <summary>Rewarded video succeeded: a non-empty text delivers true to the pending callback.</summary>
    public void callMsg(string msg)
    {
        if (string.IsNullOrEmpty(msg) || Action is null) return;
        var a = Action;
        Action = null;
        a(true);
    }

    /// <summary>Rewarded video failed: the pending callback gets false.</summary>
    public void callFail(string error)
    {
        LastVideoFailure = error;
        if (Action is null) return;
        var a = Action;
        Action = null;
        a(false);
    }

    /// <summary>
    /// Channel settings as JSON: stored, then the oldest waiting request is served. An empty text keeps the
    /// stored settings; a text that cannot be read keeps them too and serves nobody.
    /// </summary>
    public void callChannel(string json)
    {
        if (json.Length == 0) Debug.Log("使用默认参数");
        else if (ChannelObj.Parse(json, out var error, m => Debug.LogError(m)) is { } parsed) Channel = parsed;
        else
        {
            WarnOnce("channel", $"channel settings could not be read ({Short(error)}); the previous ones stay");
            return;
        }
        if (ActionCh.Count > 0) ActionCh.Dequeue()(Channel);
    }

    /// <summary>The privacy-policy text, for the one pending text request.</summary>
    public void callYSVal(string text)
    {
        var a = ActionString;
        ActionString = null;
        a?.Invoke(text.Length > ChannelObj.MaxJsonLength * 4 ? text[..(ChannelObj.MaxJsonLength * 4)] : text);
    }

    /// <summary>The desktop host's older name for <see cref="callYSVal"/>.</summary>
    public void callText(string text) => callYSVal(text);

    /// <summary>
    /// An image reply: index, "_QOR_", Base64 image. Empty image data gives the built-in image at that index
    /// (from 1). Served to the oldest image request; a reply nobody waits for, or one that cannot be read, is logged.
    /// </summary>
    public void callImgArr(string reply)
    {
        if (ActionIMG.Count == 0) { WarnOnce("image-unasked", "an image arrived that nothing asked for; ignored"); return; }
        if (reply.Length > MaxImageReply) { WarnOnce("image-size", $"an image reply of {reply.Length} characters is too big; ignored"); return; }
        int cut = reply.IndexOf(ImageSeparator, StringComparison.Ordinal);
        string indexText = cut < 0 ? reply : reply[..cut];
        string data = cut < 0 ? "" : reply[(cut + ImageSeparator.Length)..];
        if (!int.TryParse(indexText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            WarnOnce("image-index", $"an image reply's index '{Short(indexText)}' is not a number; ignored");
            return;
        }
        Sprite? sprite;
        if (data.Length == 0)
        {
            Debug.Log("没有自定义图片使用默认参数");
            sprite = index >= 1 && index <= customizeImgArr.Count ? customizeImgArr[index - 1] : null;
        }
        else sprite = HostImages.Decode(data, "CustomizeImg" + index, Context.Log);
        ActionIMG.Dequeue()(sprite);
    }

    /// <summary>An image reply as a resource path of a sprite (the desktop host's own form), or empty for none.</summary>
    public void callImage(string path)
    {
        if (ActionIMG.Count == 0) return;
        Sprite? sprite = null;
        if (IsResourcePath(path)) sprite = Context.Resources.Load<Sprite>(path);
        else if (path.Length > 0) WarnOnce("image-path", $"'{Short(path)}' is not a resource path; no image");
        ActionIMG.Dequeue()(sprite);
    }

    /// <summary>Asset paths joined by ",", for the one pending request.</summary>
    public void callAbPath(string paths)
    {
        var a = ActionAb;
        ActionAb = null;
        a?.Invoke(paths.Length == 0 ? Array.Empty<string>() : paths.Split(',').Take(256).ToArray());
    }

    public void abMask(string val)
    {
        foreach (var mask in Context.Scenes.FindObjectsOfType<QADMask>()) mask.Show(val);
    }

    /// <summary>An operation event; the known ones are raised for whatever shows them.</summary>
    public void callAcceptOperate(string name)
    {
        Debug.Log("接收到类型" + Short(name) + ",请求显示");
        switch (name)
        {
            case QOperate.LBR: Debug.Log("福袋雨事件处理"); OnOperate?.Invoke(name); break;
            case QOperate.RP: Debug.Log("随机道具事件处理"); OnOperate?.Invoke(name); break;
        }
    }

    public void callSHowPP(string how)
        => Context.Scenes.LoadSceneAsync(how == "jump" ? Shell.ShellScenes.Menu : Shell.ShellScenes.Consent);

    public void OpenPrivacyPolicy(string _) => Context.Scenes.LoadSceneAsync(Shell.ShellScenes.Consent);

    /// <summary>A plain path inside the assets ("Image/Menu3"): letters, digits and "_-./", no step upwards.</summary>
    private static bool IsResourcePath(string path)
        => path.Length is > 0 and <= 260 && !path.StartsWith('/') && !path.Contains("..", StringComparison.Ordinal)
           && path.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '/')
           && path.Split('/').All(part => part.Length > 0 && part.Any(char.IsAsciiLetterOrDigit));

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Debug.LogWarning(message);
    }

    /// <summary>Outside text cut to at most <paramref name="max"/> characters, for a label.</summary>
    internal static string Clip(string text, int max) => text.Length > max ? text[..max] : text;

    /// <summary>A piece of outside text fit for one log line.</summary>
    internal static string Short(string? text)
    {
        if (text is null) return "";
        var s = text.Length > 80 ? text[..80] + "…" : text;
        return new string(s.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
    }
}

/// <summary>The names of the host's operation events.</summary>
public static class QOperate
{
    public const string LBR = "Lucky bag rain";
    public const string RP = "Random props";
}

/// <summary>A view the host's "abMask" hides (a mask laid over the screen while an advert loads).</summary>
public sealed class QADMask : Component
{
    public GameObject? View;

    public override void Start() => View?.SetActive(false);

    /// <summary>Hides the view; the text is not used.</summary>
    public void Show(string val) => View?.SetActive(false);
}
