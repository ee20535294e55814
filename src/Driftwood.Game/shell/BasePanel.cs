using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;

namespace Driftwood.Game.Shell;

/// <summary>
/// The base of every shell panel: a pop-in fade when shown and a sinking, shrinking fade when hidden, both on real
/// time (the shell is often shown over a paused game), an optional bounce of its buttons when it starts, and a
/// margin from the channel's safe size, so nothing sits under a notch or a rounded corner.
/// </summary>
public abstract class BasePanel : Component
{
    /// <summary>How far the form sinks while it fades out, in canvas units.</summary>
    public const float SinkDistance = 160f;
    public const float HideTime = 0.4f;

    public bool OpenButtnAnime;
    public float fadeTime = 0.3f;
    /// <summary>The rectangle the safe-area margin insets; the panel's own one unless the view names another.</summary>
    public RectTransform? rectTransform;
    /// <summary>The panel's inner form, the part that pops and shrinks.</summary>
    public RectTransform? formTransForm;
    public List<GameObject> buttons = new();
    /// <summary>The safe-area margin applied: at the top in portrait (hight), at both sides in landscape (width).</summary>
    public int hight, width;

    private bool IsPortrait;
    private CanvasGroup? canvasGroup;
    private Action? hideCellBack;

    public bool Showing { get; private set; }

    public override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        rectTransform ??= GetComponent<RectTransform>();
        try { ClientIdeSystem.Control(QPP.ChannelInfo, ApplySafeArea); }
        catch (InvalidOperationException e) { Debug.LogWarning($"no channel settings for the panel's margin: {e.Message}"); }
    }

    /// <summary>
    /// Insets the panel by the channel's safe size: from the top in portrait, from both sides in landscape.
    /// </summary>
    public void ApplySafeArea(ChannelObj channel)
    {
        if (!this.Alive() || rectTransform is not { } rt) return;
        int safe = Math.Clamp(channel.safeSize, 0, 400);
        var screen = Context.Input.screenSize;
        IsPortrait = screen.Y > screen.X;
        if (IsPortrait)
        {
            hight = safe;
            width = 0;
            rt.offsetMax = new Vector2(0, -safe);
            rt.offsetMin = Vector2.Zero;
        }
        else
        {
            width = safe;
            hight = 0;
            rt.offsetMax = new Vector2(-safe, 0);
            rt.offsetMin = new Vector2(safe, 0);
        }
    }

    public override void Start()
    {
        Init();
        if (!OpenButtnAnime) return;
        foreach (var b in buttons)
        {
            b.transform.localScale = Vector3.Zero;
            b.transform.DOScale(1f, fadeTime).SetEase(Ease.OutBounce).SetUpdate(true);
        }
    }

    /// <summary>Each panel's own set-up, once when it starts.</summary>
    public virtual void Init() { }

    public virtual void ShowPanel() => PanelFadeIn();

    /// <summary>Whether Esc closes the panel now; a panel busy with a key of its own says no.</summary>
    public virtual bool ClosesOnEscape => true;

    /// <summary>The panel's close button: each panel hides itself through the manager.</summary>
    public abstract void Close();

    public virtual void HidePanel(Action? callback)
    {
        hideCellBack = callback;
        PanelFadeOut();
    }

    public void PanelFadeIn()
    {
        gameObject.SetActive(true);
        Showing = true;
        DOTween.Kill(this);
        canvasGroup!.alpha = 0f;
        var form = Form;
        form.DOKill();
        var rect = FormRect;
        formHome ??= rect.anchoredPosition;
        rect.anchoredPosition = formHome.Value;
        form.localScale = Vector3.One;
        form.DOScale(1.5f, 0.2f).SetUpdate(true).OnComplete(() =>
            form.DOScale(0.8f, 0.15f).SetUpdate(true).OnComplete(() =>
                form.DOScale(1f, 0.1f).SetUpdate(true)));
        Tween.To(() => canvasGroup.alpha, a => canvasGroup.alpha = a, 1f, fadeTime).SetUpdate(true).SetTarget(this);
    }

    public void PanelFadeOut()
    {
        Showing = false;
        DOTween.Kill(this);
        var form = Form;
        form.DOKill();
        form.DOScale(0f, HideTime).SetEase(Ease.InBack).SetUpdate(true);
        var rect = FormRect;
        formHome ??= rect.anchoredPosition;
        var home = formHome.Value;
        rect.anchoredPosition = home;
        Tween.To(() => 0f, d => rect.anchoredPosition = home - new Vector2(0, d), SinkDistance, HideTime).SetUpdate(true).SetTarget(this);
        canvasGroup!.alpha = 1f;
        Tween.To(() => canvasGroup.alpha, a => canvasGroup.alpha = a, 0f, HideTime).SetUpdate(true).SetTarget(this).OnComplete(() =>
        {
            gameObject.SetActive(false);
            var done = hideCellBack;
            hideCellBack = null;
            done?.Invoke();
        });
    }

    private RectTransform FormRect => (formTransForm ?? GetComponent<RectTransform>())!;
    private Transform Form => FormRect.transform;
    private Vector2? formHome;

    public override void OnDestroy()
    {
        DOTween.Kill(this);
        transform.DOKill();
        formTransForm?.transform.DOKill();
    }
}
