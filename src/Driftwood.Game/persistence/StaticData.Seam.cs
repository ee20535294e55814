using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Session;

namespace Driftwood.Game.Persistence;

// Seam: the backpack hand-over a cave mouth needs, until the saved-game store lands; its owner replaces this file.
public static partial class StaticData
{
    private static readonly ContextLocal<List<IORef>?> backpack_transferLocal = new();
    /// <summary>The backpack list kept for the next scene's restore.</summary>
    public static List<IORef>? backpack_transfer { get => backpack_transferLocal.Value; set => backpack_transferLocal.Value = value; }

    /// <summary>Keeps the player's backpack list (the list itself, not a copy) for the next scene; the tag is not used.</summary>
    public static void TranferBackpack(string levelTag)
    {
        backpack_transfer = MainController.Instance?.player.backpack.GetContainer();
        transfer = true;
    }
}
