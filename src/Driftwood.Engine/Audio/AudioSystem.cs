namespace Driftwood.Engine;

/// <summary>Audio state of the running game: sources advance their play position headless; a backend may play them.</summary>
public sealed partial class AudioSystem
{
    private readonly EngineContext _ctx;
    internal AudioSystem(EngineContext ctx) { _ctx = ctx; }
    internal void Step() { StepSources(); }
}
