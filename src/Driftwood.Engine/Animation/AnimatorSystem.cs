namespace Driftwood.Engine;

/// <summary>Steps every animator once a frame, after tweens and before LateUpdate.</summary>
public sealed partial class AnimatorSystem
{
    private readonly EngineContext _ctx;
    internal AnimatorSystem(EngineContext ctx) { _ctx = ctx; }
    internal void Step() { StepAnimators(); }
}
