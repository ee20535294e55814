namespace Driftwood.Engine;

/// <summary>
/// Things loaded by path: templates, tables, sprites, clips. Objects registered under a path come first;
/// texts also come from files under the assets folder ("Data/LocalizationData" reads Data/LocalizationData.json).
/// </summary>
public sealed partial class Resources
{
    private readonly EngineContext _ctx;
    internal Resources(EngineContext ctx) { _ctx = ctx; }
}
