using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The loot window: the contents of a chest or a dead creature, mirroring its owner's loot list, with
/// "Collect" for the selected slot and a take-everything button. Whatever leaves the window leaves the
/// owner's list too; a take-only loot shrinks by one slot with every item taken.
/// </summary>
public sealed partial class LootableContainer : Container, IMenuWithOptionalButtons
{
    /// <summary>The "Collect" button.</summary>
    public ContainerActionButton? action_button1;
    /// <summary>The loot of the object being looked into; the window mirrors it.</summary>
    public LootV2? ovner;
    public Text? ovner_name;
    /// <summary>Configured with the window; nothing reads it.</summary>
    public int ovner_id;

    private Container? player_container;

    /// <summary>Sets the window up and remembers the backpack, where taken items go.</summary>
    public void Init(Container player_container)
    {
        base.Init();
        this.player_container = player_container;
    }

    /// <summary>Fills the window alone (the owner already holds these); all or nothing.</summary>
    public void Fill(IORef[] iors) => base.Add(iors);

    /// <summary>
    /// Opens the window on <paramref name="loot"/>: as many slots as the loot has, its items, the owner's name as
    /// the title, and every later take mirrored in the loot's own list.
    /// </summary>
    public void Show(LootV2 loot, string ownerName)
    {
        max_size = loot.max_size;
        Drop();
        Fill(loot.list.ToArray());
        Open();
        if (ovner_name is not null) ovner_name.text = ownerName;
        ovner = loot;
    }

    /// <summary>Empties the window without a word to anyone.</summary>
    public void Drop()
    {
        Clear();
        container.Clear();
    }

    public override void Open()
    {
        base.Open();
        HideButtons();
    }

    public override void OnSlotClick(ContainerSlot slot)
    {
        if (selected_slot is not null) selected_slot.Highlighted = false;
        selected_slot = slot;
        slot.Highlighted = true;
        action_button1?.Show("收集", "Collect");
    }

    public void HideButtons()
    {
        action_button1?.Hide();
        if (selected_slot is not null) selected_slot.Highlighted = false;
        selected_slot = null;
    }

    /// <summary>"Collect": the selected item goes to the backpack as a fresh item of its kind.</summary>
    public void ActionGet()
    {
        // An empty slot can be selected, but there is nothing in it to take.
        if (selected_slot?.io is not { id: not 0 } taken || player_container is null) return;
        if (!player_container.Add(new IORef(taken.id)))
        {
            InventoryFull();
            return;
        }
        Remove(taken);
        Refresh();
        HideButtons();
    }

    /// <summary>Takes everything, or nothing when the backpack cannot hold it all.</summary>
    public void ActionGetAll()
    {
        if (player_container is null || container.Count == 0) return;
        var all = container.ToArray();
        if (!player_container.Add(all))
        {
            InventoryFull();
            return;
        }
        foreach (var ior in all) Remove(ior);
        container.Clear();
        Refresh();
        HideButtons();
    }

    private static void InventoryFull() => MessageQueue.Add(new Message(LanguageManager.Pick("背包已满", "Inventory full")));

    public override void Remove(IORef ior)
    {
        ovner?.Remove(ior);
        base.Remove(ior);
        if (ovner is not { only_get: true } || max_size <= 0) return;
        max_size--;
        ovner.max_size--;
        if (max_size < slots.Length) slots[max_size].Visible = false;
    }

    public override void Remove(IORef[] iors)
    {
        foreach (var ior in iors) Remove(ior);
    }

    /// <summary>Items come in only by a drag from the backpack, and never into a take-only loot.</summary>
    public override bool Add(IORef ior)
    {
        if (ovner is { only_get: true }) return false;
        bool accepted = base.Add(ior);
        if (accepted) ovner?.Add(ior);
        return accepted;
    }

    public override bool Add(IORef[] iors)
    {
        if (ovner is { only_get: true }) return false;
        bool accepted = base.Add(iors);
        if (accepted) ovner?.AddRange(iors);
        return accepted;
    }

    public override void SetButton(int index, IORef ior) => slots[index].Set(ior);
}
