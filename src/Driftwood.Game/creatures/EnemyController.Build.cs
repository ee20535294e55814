using Driftwood.Engine;

namespace Driftwood.Game.Creatures;

public sealed partial class EnemyController
{
    /// <summary>The creature spawner with every creature kind; the island's own zones are found when it starts.</summary>
    public static EnemyController Build(EngineContext ctx)
    {
        var spawner = new GameObject("EnemyController").AddComponent<EnemyController>();
        // Registered again here so the kinds are there (the tutorial's "Enemies/Wolf" among them) whatever loaded first.
        spawner.source = CreatureContent.Register(ctx);
        return spawner;
    }
}
