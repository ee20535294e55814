namespace Driftwood.Engine;

/// <summary>Things loaded by path: templates, tables, sprites, clips.</summary>
public sealed partial class Resources
{
    private readonly EngineContext _ctx;
    internal Resources(EngineContext ctx) { _ctx = ctx; }
}
