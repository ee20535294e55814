using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;

namespace Driftwood.Game.Session;

public sealed partial class MainController
{
    // The windows of the strip the scene sets (the window strip builds them).
    /// <summary>The crafting window.</summary>
    public CraftMenu craft_menu = null!;
    /// <summary>The window that shows a chest's or a corpse's contents.</summary>
    public LootableContainer container_menu = null!;
    /// <summary>Shows the coin count.</summary>
    public Text? coins;

    /// <summary>
    /// A dragged item was released over a free spot: the player walks there, and within 2 units the item is put
    /// down. Touching water on the way counts as arriving, as the player cannot wade in to build.
    /// </summary>
    public void Drop(Vector3 point)
    {
        player.brake_action_on_water_collision = true;
        player.destiny.Set(point, 2f, WindowController.Drop);
        player.UpdateDestination();
    }
}
