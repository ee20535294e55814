using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Persistence;

/// <summary>
/// A modal window: a dimming backdrop and a body that scales in and out on real time, so it animates while the
/// game behind it is paused. The switchboard <see cref="SpecialUIController"/> shows and hides it by name.
/// </summary>
public class SpecialMenu : Component
{
    public Action? AfterShowAction;
    public float time_to_show = 0.5f;
    public AudioSource? music;
    private bool _shown;
    public Image? back;
    public Transform? window;
    public Color transpanent = new(0f, 0f, 0f, 0f);

    public bool Shown => _shown;

    /// <summary>Whether the close key closes this window now; a window busy with a key of its own says no.</summary>
    public virtual bool ClosesOnEscape => true;

    public virtual void Show()
    {
        if (_shown) return;
        if (back is not null) back.color = transpanent;
        if (window is not null) window.localScale = Vector3.Zero;
        gameObject.SetActive(true);
        if (music is not null)
        {
            music.volume = 0f;
            music.Play();
            DOTween.To(() => music.volume, v => music.volume = v, 1f, time_to_show).SetUpdate(true).SetTarget(music);
        }
        if (back is not null)
        {
            back.DOKill();
            DOTween.To(() => back.color.a, a => back.color = back.color.WithAlpha(a), 0.5f, time_to_show).SetUpdate(true).SetTarget(back);
        }
        if (window is not null)
        {
            window.DOKill();
            window.DOScale(1f, time_to_show).SetUpdate(true).OnComplete(() => AfterShowAction?.Invoke());
        }
        else AfterShowAction?.Invoke();
        _shown = true;
        OnShown();
    }

    public virtual void Hide()
    {
        if (music is not null)
        {
            var m = music;
            DOTween.To(() => m.volume, v => m.volume = v, 0f, 0.5f).SetUpdate(true).SetTarget(m).OnComplete(m.Stop);
        }
        if (window is not null)
        {
            window.DOKill();
            window.DOScale(0f, time_to_show).SetUpdate(true).OnComplete(Hidden);
        }
        else Hidden();
        if (back is not null)
        {
            back.DOKill();
            DOTween.To(() => back.color.a, a => back.color = back.color.WithAlpha(a), 0f, time_to_show).SetUpdate(true).SetTarget(back);
        }
    }

    private void Hidden()
    {
        _shown = false;
        gameObject.SetActive(false);
    }

    /// <summary>The window has just been shown: the place for a window to fill in its labels.</summary>
    protected virtual void OnShown() { }
}

/// <summary>A lighter window over a modal one, with a shadow behind it (what the wheel won, a daily chest's prize).</summary>
public class PopupWindow : Component
{
    public Image? shadow;
    public Transform? window;

    public bool IsShown => gameObject.activeSelf;

    public void Show()
    {
        if (shadow is not null) shadow.color = new Color(0f, 0f, 0f, 0f);
        if (window is not null) window.localScale = Vector3.Zero;
        gameObject.SetActive(true);
        if (shadow is not null)
        {
            var s = shadow;
            s.DOKill();
            DOTween.To(() => s.color.a, a => s.color = s.color.WithAlpha(a), 0.5f, 0.5f).SetUpdate(true).SetTarget(s);
        }
        if (window is not null)
        {
            window.DOKill();
            window.DOScale(1f, 0.5f).SetUpdate(true);
        }
    }

    public void Hide()
    {
        if (shadow is not null)
        {
            var s = shadow;
            s.DOKill();
            DOTween.To(() => s.color.a, a => s.color = s.color.WithAlpha(a), 0f, 0.5f).SetUpdate(true).SetTarget(s);
        }
        gameObject.SetActive(false);
    }
}
