using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Layout;

/// <summary>Pops an object in from nothing and shrinks it away again; on real time, so it works over a paused game.</summary>
public sealed class SimpleHideShowAnimation : Component
{
    public float show_time = 0.5f;

    public void Show()
    {
        gameObject.SetActive(true);
        transform.DOKill();
        transform.localScale = Vector3.Zero;
        transform.DOScale(1f, show_time).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void Hide()
    {
        transform.DOKill();
        transform.localScale = Vector3.One;
        transform.DOScale(0f, show_time).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => gameObject.SetActive(false));
    }

    public override void OnDestroy() => transform.DOKill();
}
