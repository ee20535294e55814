using Driftwood.Engine;

namespace Driftwood.Game.Player;

/// <summary>The player character. Its stats, equipment and combat arrive with the player's own code.</summary>
public sealed partial class PlayerScript : Component
{
}
