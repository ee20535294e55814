using Driftwood.Game.Items;
using Driftwood.Game.Session;

namespace Driftwood.Game.Persistence;

// Seam: the backpack hand-over a cave mouth needs, until the saved-game store lands; its owner replaces this file.
public static partial class StaticData
{
    /// <summary>The backpack list kept for the next scene's restore.</summary>
    public static List<IORef>? backpack_transfer;

    /// <summary>Keeps the player's backpack list (the list itself, not a copy) for the next scene; the tag is not used.</summary>
    public static void TranferBackpack(string levelTag)
    {
        backpack_transfer = MainController.Instance?.player.backpack.GetContainer();
        transfer = true;
    }
}
