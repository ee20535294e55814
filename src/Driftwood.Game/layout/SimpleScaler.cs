using Driftwood.Engine;

namespace Driftwood.Game.Layout;

/// <summary>A slow pulse: grows to <see cref="max_scale"/> over <see cref="time"/> and back, for ever (the play button).</summary>
public sealed class SimpleScaler : Component
{
    public float max_scale = 1.25f;
    public float time = 2f;

    public override void Start() => transform.DOScale(max_scale, time).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true);

    public override void OnDestroy() => transform.DOKill();
}
