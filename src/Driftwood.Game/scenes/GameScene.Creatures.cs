using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Session;

namespace Driftwood.Game.Scenes;

public static partial class GameScene
{
    /// <summary>The creature spawner with every creature kind; the island's own zones are found when it starts.</summary>
    static partial void BuildCreatures(MainController main)
    {
        var ctx = EngineContext.Current;
        var spawner = new GameObject("EnemyController").AddComponent<EnemyController>();
        // Registered again here so the kinds are there (the tutorial's "Enemies/Wolf" among them) whatever loaded first.
        spawner.source = CreatureContent.Register(ctx);
        main.enemy_controller = spawner;
    }
}
