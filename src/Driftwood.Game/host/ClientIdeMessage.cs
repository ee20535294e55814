using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>
/// The one receiver of the host's replies. The host calls its operations by name with one text; replies are
/// delivered on the game's main thread at the start of a frame.
/// </summary>
public sealed class ClientIdeMessage : Component
{
    private static readonly ContextLocal<ClientIdeMessage?> instanceLocal = new();
    public static ClientIdeMessage? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    /// <summary>The pending rewarded-video callback; at most one.</summary>
    public Action<bool>? Action;
    public readonly Queue<ImageCallback> ActionIMG = new();
    public readonly Queue<ChannelCallback> ActionCh = new();
    public TextCallback? ActionString;

    public ChannelObj Channel { get; private set; } = ChannelObj.Empty;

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
        try { ClientIdeSystem.Control(ClientIdeSystem.Ready); }
        catch (InvalidOperationException e) { Debug.LogWarning(e.Message); }
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Entry for a host on another thread: the named reply runs at the start of the next frame.</summary>
    public void Post(string method, string argument) => Context.MainThread.Post(() => Receive(method, argument));

    /// <summary>Runs a reply by name now. Unknown names are logged and ignored.</summary>
    public void Receive(string method, string argument)
    {
        switch (method)
        {
            case nameof(callMsg): callMsg(argument); break;
            case nameof(callFail): callFail(argument); break;
            case nameof(callChannel): callChannel(argument); break;
            case nameof(callText): callText(argument); break;
            case nameof(callImage): callImage(argument); break;
            default: Debug.LogWarning($"host reply '{method}' is not known; ignored"); break;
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
        if (Action is null) return;
        var a = Action;
        Action = null;
        a(false);
    }

    /// <summary>Channel settings as JSON; serves the oldest waiting request.</summary>
    public void callChannel(string json)
    {
        Channel = ChannelObj.Parse(json, Context.Log);
        if (ActionCh.Count > 0) ActionCh.Dequeue()(Channel);
    }

    /// <summary>A text reply (the privacy-policy text).</summary>
    public void callText(string text)
    {
        var a = ActionString;
        ActionString = null;
        a?.Invoke(text);
    }

    /// <summary>An image reply: a resource path of a sprite, or empty for none; serves the oldest request.</summary>
    public void callImage(string path)
    {
        if (ActionIMG.Count == 0) return;
        var sprite = string.IsNullOrEmpty(path) ? null : Context.Resources.Load<Sprite>(path);
        ActionIMG.Dequeue()(sprite);
    }
}
