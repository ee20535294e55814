namespace Driftwood.Engine;

/// <summary>Colliders of the running game and the queries over them.</summary>
public sealed partial class PhysicsWorld
{
    private readonly EngineContext _ctx;
    internal PhysicsWorld(EngineContext ctx) { _ctx = ctx; }
}
