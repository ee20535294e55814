namespace Driftwood.Engine;

/// <summary>Steps every live tween once a frame, after Update and routines.</summary>
public sealed partial class TweenRunner
{
    private readonly EngineContext _ctx;
    internal TweenRunner(EngineContext ctx) { _ctx = ctx; }
    internal void Step() { StepTweens(); }
}
