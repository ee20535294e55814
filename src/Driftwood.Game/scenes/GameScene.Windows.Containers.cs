/*
 * Builds the backpack and loot windows inside the strip it is given and returns each one's
 * container component for the caller to wire up. Both builders take a frame from WindowFrame, fill
 * its scroll body through SlotGrid, which calls Slot once per cell, then add a row of pill buttons
 * bound to the container's methods. ActionButton wraps the buttons the container holds on to. Both
 * windows are returned inactive.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Player;
using static Driftwood.Game.Scenes.HudKit;

namespace Driftwood.Game.Scenes;

// The two slot windows: the backpack with its Drop / Eqip-or-Consume buttons, and the loot window with
// "Collect" and take-all. Slots sit in a scrolling grid of four columns.
public static partial class GameScene
{
    public const float SlotSize = 52f;
    public const float SlotSpacing = 6f;
    /// <summary>
    /// 470 - 58 = 412 from the window's top: the scroll body ends at 400 (70 above the foot), so 12
    /// stay clear above the buttons.
    /// </summary>
    private const float ButtonRowY = WindowHeight - 58f;

    private static PlayerContainer BuildBackpackWindow(RectTransform strip)
    {
        // Declared before the frame because the close handler captures the variable, not its
        // value; it is assigned below, before anyone can click.
        PlayerContainer? backpack = null;
        var (window, _) = WindowFrame(strip.transform, "Backpack", "背包", "Backpack", () => backpack!.Close());
        backpack = window.gameObject.AddComponent<PlayerContainer>();
        backpack.max_size = BackpackSize;
        backpack.slots = SlotGrid(ScrollBody(window, 50, 70), BackpackSize);

        var (drop, dropLabel) = PillButton(window.transform, "Action1", 16, ButtonRowY, 110, ButtonColor, "Drop");
        var (use, useLabel) = PillButton(window.transform, "Action2", 134, ButtonRowY, 110, GoodButtonColor, "Eqip");
        drop.onClick.AddListener(backpack.DoAction1);
        use.onClick.AddListener(backpack.DoAction2);
        backpack.action_button1 = ActionButton(drop, dropLabel);
        backpack.action_button2 = ActionButton(use, useLabel);

        window.gameObject.SetActive(false);
        return backpack;
    }

    private static LootableContainer BuildLootWindow(RectTransform strip)
    {
        LootableContainer? loot = null;
        // With an empty Chinese caption WindowFrame attaches no language component, so the title
        // stays free for the owner's name.
        var (window, title) = WindowFrame(strip.transform, "Loot", "", "", () => loot!.Close());
        loot = window.gameObject.AddComponent<LootableContainer>();
        loot.ovner_name = title;
        // Enough slots for the largest loot an item may carry.
        loot.slots = SlotGrid(ScrollBody(window, 50, 70), ItemChecks.MaxLootSlots);

        var (collect, collectLabel) = PillButton(window.transform, "Collect", 16, ButtonRowY, 110, GoodButtonColor, "Collect");
        collect.onClick.AddListener(loot.ActionGet);
        loot.action_button1 = ActionButton(collect, collectLabel);

        // Not passed through ActionButton, so unlike Collect it stays active whenever the window
        // is.
        var (all, allLabel) = PillButton(window.transform, "TakeAll", 134, ButtonRowY, 110, ButtonColor, "Take all");
        all.onClick.AddListener(loot.ActionGetAll);
        Localised(allLabel, "全部拿走", "Take all");
        all.gameObject.AddComponent<ConversionButton>().speed = 2.5f;

        window.gameObject.SetActive(false);
        return loot;
    }

    private static ContainerActionButton ActionButton(Button button, Text label)
    {
        var action = button.gameObject.AddComponent<ContainerActionButton>();
        action.button = button;
        action.label = label;
        // Starts hidden, so the button appears only once something activates its object.
        button.gameObject.SetActive(false);
        return action;
    }

    /// <summary><paramref name="count"/> slots in rows of four; the grid's height follows its rows.</summary>
    private static ContainerSlot[] SlotGrid(RectTransform content, int count)
    {
        // Four columns take 4 × 52 + 3 × 6 = 226 across. The backpack's 20 slots make five rows, 5
        // × 52 + 4 × 6 + 4 of padding = 288 high, which fits the 350 body without scrolling.
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(SlotSize, SlotSize);
        grid.spacing = new Vector2(SlotSpacing, SlotSpacing);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0, 0, 2, 2);
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var slots = new ContainerSlot[count];
        for (int i = 0; i < count; i++) slots[i] = Slot(content.transform, i);
        return slots;
    }

    /// <summary>A frame with a dark well, the icon in it and a durability strip along its foot.</summary>
    private static ContainerSlot Slot(Transform parent, int index)
    {
        var rt = RectTransform.Create($"Slot{index}", parent);
        var slot = rt.gameObject.AddComponent<ContainerSlot>();
        // The only image here that asks for raycasts, so pointer hits land on the object carrying
        // the ContainerSlot.
        slot.border = Image(rt, Rounded(new Color(1, 1, 1, 0.4f), 10), Color.White, raycast: true);
        Image(Fill("Well", rt.transform, 3), Rounded(SlotColor, 8), Color.White);
        slot.icon = Image(Fill("Icon", rt.transform, 6), null, Color.White);
        slot.icon.preserveAspect = true;
        // An empty slot has no sprite, and an enabled image would draw a plain white square over
        // the well.
        slot.icon.enabled = false;

        // 52 - 16 = 36 wide, centred 6 above the foot; it stays inactive until the slot has
        // durability to show.
        var bar = Rect("Durability", rt.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(SlotSize - 16, 5));
        slot.fill_bar = Filled(bar, Rounded(DurabilityColor, 2), Color.White);
        var edge = bar.gameObject.AddComponent<Outline>();
        edge.effectColor = new Color(0, 0, 0, 0.6f);
        bar.gameObject.SetActive(false);
        return slot;
    }
}
