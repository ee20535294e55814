using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Shell;

/// <summary>
/// The base of every shell panel: a pop-in fade when shown and a shrinking fade when hidden, both on real time
/// (the shell is often shown over a paused game), and an optional bounce of its buttons when it starts.
/// </summary>
public abstract class BasePanel : Component
{
    public bool OpenButtnAnime;
    public float fadeTime = 0.3f;
    /// <summary>The panel's inner form, the part that pops and shrinks.</summary>
    public RectTransform? formTransForm;
    public List<GameObject> buttons = new();

    private CanvasGroup? canvasGroup;
    private Action? hideCellBack;

    public bool Showing { get; private set; }

    public override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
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
        var form = (formTransForm ?? GetComponent<RectTransform>())!.transform;
        form.DOKill();
        form.localScale = Vector3.One;
        form.DOScale(1.1f, 0.12f).SetUpdate(true).OnComplete(() => form.DOScale(1f, 0.12f).SetUpdate(true));
        Tween.To(() => canvasGroup.alpha, a => canvasGroup.alpha = a, 1f, fadeTime).SetUpdate(true).SetTarget(this);
    }

    public void PanelFadeOut()
    {
        Showing = false;
        DOTween.Kill(this);
        var form = (formTransForm ?? GetComponent<RectTransform>())!.transform;
        form.DOKill();
        form.DOScale(0.6f, fadeTime).SetUpdate(true);
        Tween.To(() => canvasGroup!.alpha, a => canvasGroup!.alpha = a, 0f, fadeTime).SetUpdate(true).SetTarget(this).OnComplete(() =>
        {
            gameObject.SetActive(false);
            var done = hideCellBack;
            hideCellBack = null;
            done?.Invoke();
        });
    }

    public override void OnDestroy()
    {
        DOTween.Kill(this);
        transform.DOKill();
        formTransForm?.transform.DOKill();
    }
}
