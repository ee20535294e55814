namespace Driftwood.Engine;

/// <summary>Routes pointer input to the top-most UI element, else to the world object under the pointer.</summary>
public sealed partial class EventSystem
{
    private readonly EngineContext _ctx;
    internal EventSystem(EngineContext ctx) { _ctx = ctx; }
    internal void Process() { ProcessPointer(); }
    partial void ProcessPointer();
}
