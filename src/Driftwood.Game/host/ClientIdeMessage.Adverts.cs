using System.Text.Json;
using Driftwood.Engine;

namespace Driftwood.Game.Host;

// The host's native adverts and the screen-shape adaptation. Advert records are outside input: one that cannot
// be read is logged and leaves the panel as it was.
public sealed partial class ClientIdeMessage
{
    /// <summary>The design resolution the layouts were made for.</summary>
    public int width = 1280;
    public int height = 720;

    public void callNaviteData(string json)
    {
        Debug.Log("接受到调用命令================>");
        if (ReadAdvert(json) is not { } data) { WarnOnce("advert", "原生加载失败"); return; }
        if (ADCanvasInfo.Find(Context) is not { } panel) { WarnOnce("advert-panel", "请添加广告预制体"); return; }
        panel.ShowAdvert(data);
    }

    public void hideNavite(string _)
    {
        if (ADCanvasInfo.Find(Context) is { } panel) panel.Hide();
        else WarnOnce("advert-panel", "请添加广告预制体");
    }

    public void callIconNaviteData(string json)
    {
        if (ReadAdvert(json) is not { } data) { WarnOnce("icon-advert", "原生ICON加载失败"); return; }
        if (ADCanvasIconInfo.Find(Context) is not { } panel) { WarnOnce("icon-advert-panel", "请添加广告预制体"); return; }
        panel.ShowAdvert(data);
    }

    public void IconSetActive(string shown)
    {
        if (ADCanvasIconInfo.Find(Context) is { } panel) panel.SetGroupActive(shown);
        else WarnOnce("icon-advert-panel", "请添加广告预制体");
    }

    public void hideIconNavite(string _)
    {
        if (ADCanvasIconInfo.Find(Context) is { } panel) panel.Hide();
        else WarnOnce("icon-advert-panel-hide", "请添加ICON广告预制体");
    }

    /// <summary>An advert record, or null when the text is not one.</summary>
    public static QORNaviteAdData? ReadAdvert(string json)
    {
        if (json.Length == 0 || json.Length > ChannelObj.MaxJsonLength) return null;
        try { return JsonSerializer.Deserialize<QORNaviteAdData>(json, AdvertJson); }
        catch (JsonException) { return null; }
    }

    private static readonly JsonSerializerOptions AdvertJson = new() { IncludeFields = true, MaxDepth = 16 };

    /// <summary>
    /// Fits the canvases to a screen shape: "" is the current screen, else a width and a height joined by "_".
    /// </summary>
    public void AdjustCanvasScalers(string size)
    {
        float w = Context.Input.screenWidth, h = Context.Input.screenHeight;
        if (size.Length > 0)
        {
            var parts = size.Split('_');
            if (parts.Length != 2 || !float.TryParse(parts[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out w)
                || !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out h))
            {
                WarnOnce("screen-size", $"screen size '{Short(size)}' is not width_height; ignored");
                return;
            }
        }
        _hostShape = true;
        Adapt(w, h);
    }

    // Every scene load fits its canvases to the screen as it is then. (The game's cameras are perspective ones:
    // there is no orthographic size to remember and widen.)
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _hostShape = false;
        Adapt(Context.Input.screenWidth, Context.Input.screenHeight);
    }

    // A desktop window changes shape whenever the player drags it: a fit chosen at the load would go stale, so the
    // canvases are fitted again as soon as the window crosses the design's shape (unless the host chose a shape).
    private bool? _fittedWider;
    private bool _hostShape;

    public override void Update()
    {
        if (_fittedWider is not { } wider || _hostShape) return;
        float w = Context.Input.screenWidth, h = Context.Input.screenHeight;
        if (w > 0 && h > 0 && Wider(w, h) != wider) Adapt(w, h);
    }

    private bool Wider(float w, float h) => w / h > (float)width / height;

    /// <summary>
    /// Canvases match the width on screens no wider than the design and the height on wider ones, so the layout
    /// never runs off either edge. (At the design's own shape both give the same scale; the width is kept, as
    /// the display is laid out to follow it.)
    /// </summary>
    private void Adapt(float w, float h)
    {
        if (!(w > 0 && h > 0 && float.IsFinite(w) && float.IsFinite(h)) || width <= 0 || height <= 0) return;
        bool wider = Wider(w, h);
        _fittedWider = wider;
        foreach (var scaler in Context.Scenes.FindObjectsOfType<CanvasScaler>())
        {
            scaler.matchWidthOrHeight = wider ? 1f : 0f;
            Debug.Log("Canvas ReferenceResolution: " + scaler.referenceResolution);
        }
    }
}

/// <summary>A native advert as the host sends it.</summary>
public sealed class QORNaviteAdData
{
    public List<QORNaviteAdItem>? adList;
    public int code;
    public QORADConfig? config;
    public QORIconAd? icon;
}

public sealed class QORADConfig
{
    public bool closeBgBtn, isTest, isTextBtn;
    public int closeBtnWidth, closeBtnHeight, closePosX, closePosY;
}

public sealed class QORNaviteAdItem
{
    public string? adId, title, desc, source, icon, logoUrl, clickBtnTxt;
    public List<string>? imgUrlList, videoUrlList, videoRatio;
    public int creativeType, interactionType;
}

public sealed class QORIconAd
{
    public int type;
    public string? horizontal, vertical;
    public int horizontal_num, vertical_num;
}
