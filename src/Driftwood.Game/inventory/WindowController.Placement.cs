using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Session;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Inventory;

public sealed partial class WindowController
{
    /// <summary>The item put up at the spot once the player is there; a new drag to the world replaces it.</summary>
    private static Action Placement(IORef ior, Container? source, Vector3 spot, bool building) => () =>
    {
        // Eaten, dropped or moved on the way: nothing is left to put down.
        if (source is not null && !source.GetContainer().Contains(ior)) return;
        IOCollection.Build(ior, spot);
        if (building) BKMusic.PlaySound("Sounds/Build");
        else MainController.Instance?.player.sounds?.PlayAction("PickUp");
        source?.Remove(ior);
    };

    /// <summary>Desktop shortcuts (see <see cref="KeyBindings"/>): the backpack, the hand-craft window, and closing the window opened last.</summary>
    private bool _pausedLastFrame;

    public override void LateUpdate() => _pausedLastFrame = Time.timeScale == 0f;

    private void HandleKeys()
    {
        var input = Context.Input;
        // A modal window or the map has paused the game; the strip waits under it. Paused at the end of the last
        // frame counts too: the Esc that closes the map (and lets time run again) must not also close a window here.
        if (Time.timeScale == 0f || _pausedLastFrame) return;
        if (KeyBindings.Pressed(input, GameAction.Backpack)) backpack?.OpenOrClose();
        if (KeyBindings.Pressed(input, GameAction.Craft)) craft_menu?.ShowDefaultCraftMenuOrClose();
        if (KeyBindings.Pressed(input, GameAction.CloseWindow) && open_order.Count > 0) open_order[^1].Close();
    }
}
