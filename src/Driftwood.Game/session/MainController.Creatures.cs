using Driftwood.Game.Creatures;

namespace Driftwood.Game.Session;

public sealed partial class MainController
{
    /// <summary>The creature spawner; the scene sets it.</summary>
    public EnemyController enemy_controller = null!;
}
