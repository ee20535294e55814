using Driftwood.Engine;
using Driftwood.Game.Items;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Inventory;

public sealed partial class LootableContainer
{
    /// <summary>The loot window of the strip, with "Collect" and take-all; closed until something is looked into.</summary>
    public static LootableContainer Build(RectTransform strip)
    {
        LootableContainer? loot = null;
        var (window, title) = StripWindow(strip.transform, "Loot", "", "", () => loot!.Close());
        loot = window.gameObject.AddComponent<LootableContainer>();
        loot.ovner_name = title;
        // Enough slots for the largest loot an item may carry.
        loot.slots = SlotGrid(ScrollBody(window, 50, 70), ItemChecks.MaxLootSlots);

        var (collect, collectLabel) = PillButton(window.transform, "Collect", 16, ButtonRowY, 110, GoodButtonColor, "Collect");
        collect.onClick.AddListener(loot.ActionGet);
        loot.action_button1 = ActionButton(collect, collectLabel);

        var (all, allLabel) = PillButton(window.transform, "TakeAll", 134, ButtonRowY, 110, ButtonColor, "Take all");
        all.onClick.AddListener(loot.ActionGetAll);
        Localised(allLabel, "全部拿走", "Take all");
        all.gameObject.AddComponent<ConversionButton>().speed = 2.5f;

        window.gameObject.SetActive(false);
        Host.AdShowOnE.Attach(window.gameObject, "Container");
        return loot;
    }
}
