using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>
/// What the two native-advert panels share: the advert shown, its taps, and the reports the host counts them by
/// (the icon panel's carry the prefix "icon_").
/// </summary>
public abstract class NativeAdvertPanel : Component
{
    /// <summary>The object shown while an advert is up.</summary>
    public GameObject? advert;
    /// <summary>The shown advert's id; empty when none is shown.</summary>
    public string AdId { get; protected set; } = "";
    public bool Showing => advert is not null && advert.activeSelf;

    protected abstract string ReportPrefix { get; }

    /// <summary>A tap on the advert itself.</summary>
    public void ClickAdvert()
    {
        Debug.Log("点击广告");
        if (AdId.Length > 0) Report("reportAdClick");
    }

    /// <summary>A tap on the download button.</summary>
    public void ClickDownload()
    {
        Debug.Log("点击下载按钮");
        if (AdId.Length > 0) Report("startDownload");
    }

    /// <summary>The close button: the advert goes and the host hears it was closed.</summary>
    public void ClickClose()
    {
        Debug.Log("关闭广告");
        var id = AdId;
        Hide();
        AdId = id;
        Report("reportAdclose");
        AdId = "";
    }

    /// <summary>Hides the advert and clears it, without a report (the host's own "hide").</summary>
    public void Hide()
    {
        ResetViews();
        advert?.SetActive(false);
        AdId = "";
        Resume();
    }

    protected abstract void ResetViews();

    /// <summary>Whether the world waits while this advert covers it.</summary>
    protected virtual bool PausesTheGame => false;
    private float? _pausedScale;

    // The world stops while an advert covers the screen, so nothing can happen to the player behind it. Only a
    // pause this panel made is undone: a window that paused the game itself stays paused after the advert.
    private void Pause()
    {
        if (!PausesTheGame || _pausedScale is not null || Context.Time.timeScale <= 0f) return;
        _pausedScale = Context.Time.timeScale;
        Context.Time.timeScale = 0f;
    }

    private void Resume()
    {
        if (_pausedScale is not { } scale) return;
        _pausedScale = null;
        if (Context.Time.timeScale == 0f) Context.Time.timeScale = scale;
    }

    /// <summary>Shows the advert and tells the host it was seen.</summary>
    protected void Activate(QORNaviteAdItem item)
    {
        advert?.SetActive(true);
        Pause();
        AdId = ClientIdeMessage.Clip(item.adId ?? "", 128);
        Report("reportAdShow");
    }

    private void Report(string what)
    {
        // A report that cannot reach the host is lost, as on a phone without the network: the advert stays usable.
        try { ClientIdeSystem.Control(ReportPrefix + what, AdId, false); }
        catch (InvalidOperationException e) { Debug.LogWarning(e.Message); }
    }

    /// <summary>The picture at an advert's address (nothing for an empty or unknown one).</summary>
    protected static void SetPicture(Image image, string? address)
    {
        image.sprite = AdvertImages.Load(address);
        image.color = image.sprite is null ? new Color(1f, 1f, 1f, 0.08f) : Color.White;
        image.preserveAspect = true;
    }
}

/// <summary>The media views of a full native advert.</summary>
public enum AdvertView { None, BigImage, SmallImage, ThreeImages, Video }

/// <summary>
/// The full native advert: a card over the whole screen with the advert's source, title, picture (big, small,
/// three, or a video's still, by its creative type) and button, and a close button the host sizes and places.
/// </summary>
public sealed partial class ADCanvasInfo : NativeAdvertPanel
{
    /// <summary>The close button's tint when the host is testing: a see-through green, so its hit area shows.</summary>
    public static readonly Color TestCloseTint = new(0f, 1f, 34 / 255f, 120 / 255f);
    public static readonly Color CloseTint = new(0f, 1f, 34 / 255f, 0f);

    public GameObject? bigImageGroup, smallImageGroup, threeImageGroup, videoGroup;
    public Image? bigImage, smallImage, videoImage;
    public Image[] threeImages = Array.Empty<Image>();
    public Text? sourceText, titleText, buttonText;
    public RectTransform? closeButton;
    public Image? closeImage;

    /// <summary>A tap on the text area counts as a tap on the advert.</summary>
    public bool isTextBtn;
    /// <summary>A tap on the close background counts as a tap on the advert.</summary>
    public bool closeBgBtn;

    public AdvertView View { get; private set; }

    protected override string ReportPrefix => "";
    protected override bool PausesTheGame => true;

    /// <summary>The panel of this game, or null when none has been made.</summary>
    public static ADCanvasInfo? Find(EngineContext ctx) => ctx.Scenes.FindObjectOfType<ADCanvasInfo>();

    /// <summary>Shows the first advert of a record the host sent.</summary>
    public void ShowAdvert(QORNaviteAdData data)
    {
        Hide();
        if (data.code != 200) return;
        if (data.adList is not { Count: > 0 } || data.adList[0] is not { } item) return;
        if (sourceText is not null) sourceText.text = ClientIdeMessage.Clip(item.source ?? "", 64);
        if (buttonText is not null) buttonText.text = ClientIdeMessage.Clip(item.clickBtnTxt ?? "", 24);
        if (titleText is not null) titleText.text = ClientIdeMessage.Clip(item.title ?? "", 120);

        var config = data.config ?? new QORADConfig();
        if (closeButton is not null)
        {
            // A close button too small to hit or placed off the card would leave the player unable to close the advert.
            closeButton.sizeDelta = new Vector2(Math.Clamp(config.closeBtnWidth, MinClose, MaxClose), Math.Clamp(config.closeBtnHeight, MinClose, MaxClose));
            closeButton.anchoredPosition = new Vector2(Math.Clamp(config.closePosX, -CardSize.X, 0), Math.Clamp(config.closePosY, -CardSize.Y, 0));
        }
        isTextBtn = config.isTextBtn;
        closeBgBtn = config.closeBgBtn;
        if (closeImage is not null) closeImage.color = config.isTest ? TestCloseTint : CloseTint;

        var images = item.imgUrlList ?? new List<string>();
        string? first = images.Count > 0 ? images[0] : null;
        switch (item.creativeType)
        {
            case 2 or 3 or 4 or 102 or 103 or 104:
                if (string.IsNullOrEmpty(first)) return;
                Reveal(bigImageGroup, AdvertView.BigImage);
                SetPicture(bigImage!, first);
                break;
            case 6 or 9 or 106 or 109:
                if (string.IsNullOrEmpty(first)) return;
                Reveal(videoGroup, AdvertView.Video);
                SetPicture(videoImage!, first);
                break;
            case 7 or 107:
                Reveal(smallImageGroup, AdvertView.SmallImage);
                SetPicture(smallImage!, first);
                break;
            case 8 or 108:
                if (images.Count == 0) return;
                Reveal(threeImageGroup, AdvertView.ThreeImages);
                for (int i = 0; i < threeImages.Length; i++) SetPicture(threeImages[i], i < images.Count ? images[i] : null);
                break;
        }
        Activate(item);
    }

    private void Reveal(GameObject? group, AdvertView view)
    {
        group?.SetActive(true);
        View = view;
    }

    protected override void ResetViews()
    {
        foreach (var g in new[] { bigImageGroup, smallImageGroup, threeImageGroup, videoGroup }) g?.SetActive(false);
        foreach (var t in new[] { sourceText, buttonText, titleText }) if (t is not null) t.text = "";
        foreach (var i in new[] { bigImage, smallImage, videoImage }.Concat(threeImages)) if (i is not null) i.sprite = null;
        View = AdvertView.None;
    }

    /// <summary>A tap on the dimmed screen around the card.</summary>
    public void ClickCloseBackground()
    {
        Debug.Log("点击关闭");
        if (closeBgBtn) ClickAdvert();
    }

    /// <summary>A tap on the title and source.</summary>
    public void ClickText()
    {
        Debug.Log("点击文字");
        if (isTextBtn) ClickAdvert();
    }
}
