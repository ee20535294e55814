/*
 * Assembles the backpack window in code and returns it closed, with its slots and two action
 * buttons assigned to the container that runs them.
 */
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Player;

public sealed partial class PlayerContainer
{
    /// <summary>How many items the backpack holds.</summary>
    public const int DefaultSize = 20;

    /// <summary>The backpack window of the strip with its Drop and Eqip-or-Consume buttons; closed at first.</summary>
    public static PlayerContainer Build(RectTransform strip)
    {
        // Declared before the window because the close handler captures the variable and reads it
        // only when invoked, after the component is assigned.
        PlayerContainer? backpack = null;
        var (window, _) = StripWindow(strip.transform, "Backpack", "背包", "Backpack", () => backpack!.Close());
        backpack = window.gameObject.AddComponent<PlayerContainer>();
        backpack.max_size = DefaultSize;
        backpack.slots = SlotGrid(ScrollBody(window, 50, 70), DefaultSize);

        var (drop, dropLabel) = PillButton(window.transform, "Action1", 16, ButtonRowY, 110, ButtonColor, "Drop");
        var (use, useLabel) = PillButton(window.transform, "Action2", 134, ButtonRowY, 110, GoodButtonColor, "Eqip");
        // Wired once: DoAction1 and DoAction2 invoke whatever delegate the last slot click stored.
        drop.onClick.AddListener(backpack.DoAction1);
        use.onClick.AddListener(backpack.DoAction2);
        // Both must be assigned before Init, which skips null buttons when subscribing to their
        // events.
        backpack.action_button1 = ActionButton(drop, dropLabel);
        backpack.action_button2 = ActionButton(use, useLabel);

        window.gameObject.SetActive(false);
        return backpack;
    }
}
