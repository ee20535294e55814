using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Session;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Player;

/// <summary>
/// The backpack: the player's own container, with two buttons under the slots that drop, equip or eat the
/// selected item. Its three actions take the reference out quietly (no container events) and redraw.
/// </summary>
public sealed partial class PlayerContainer : Container, IMenuWithOptionalButtons
{
    /// <summary>Raised whenever one of the two action buttons is shown (the tutorial points at it).</summary>
    public event Action<ContainerActionButton>? OnButtonActivated;
    /// <summary>Raised whenever one of the two action buttons is hidden.</summary>
    public event Action<ContainerActionButton>? OnButtonHide;

    public Action? action1;
    public Action? action2;
    /// <summary>"Drop".</summary>
    public ContainerActionButton? action_button1;
    /// <summary>"Eqip" or "Consume".</summary>
    public ContainerActionButton? action_button2;
    /// <summary>Where dropped items appear: the player.</summary>
    public Transform? owner;

    public bool Opened => gameObject.activeSelf;

    public override void Init()
    {
        foreach (var button in new[] { action_button1, action_button2 })
        {
            if (button is null) continue;
            button.OnShow += b => OnButtonActivated?.Invoke(b);
            button.OnHide += b => OnButtonHide?.Invoke(b);
        }
        base.Init();
    }

    // The window always opens with nothing selected.
    public override void OnEnable() => HideButtons();

    public override void SetButton(int index, IORef ior) => slots[index].Set(ior);

    public override void OnSlotClick(ContainerSlot slot)
    {
        if (selected_slot is not null) selected_slot.Highlighted = false;
        selected_slot = slot;
        slot.Highlighted = true;
        HideActionButtons();
        if (slot.io is not { } shown) return;

        var template = IOCollection.GetInfo(shown.id);
        if (!template.is_building)
        {
            action_button1?.Show("丢掉", "Drop");
            action1 = () => Selected(Drop);
        }
        if (template.is_equipable)
        {
            action_button2?.Show("装备", "Eqip");
            action2 = () => Selected(Equip);
        }
        // Something both equipable and edible is offered for eating.
        if (template.is_consumable)
        {
            action_button2?.Show("使用", "Consume");
            action2 = () => Selected(Consume);
        }
    }

    public void DoAction1() => action1?.Invoke();

    public void DoAction2() => action2?.Invoke();

    public void HideButtons()
    {
        if (selected_slot is not null) selected_slot.Highlighted = false;
        selected_slot = null;
        HideActionButtons();
    }

    private void HideActionButtons()
    {
        action_button1?.Hide();
        action_button2?.Hide();
    }

    // The actions read the slot when they run, not when they were offered.
    private void Selected(Action<IORef> action)
    {
        if (selected_slot?.io is { } ior) action(ior);
    }

    private void Drop(IORef r)
    {
        if (!TakeOut(r)) return;
        var at = owner is not null ? owner.position : transform.position;
        IOCollection.Build(r, at);
        Refresh();
    }

    private void Equip(IORef r)
    {
        if (!TakeOut(r)) return;
        // Taken out first, so the item in the hand always finds room to come back.
        if (MainController.Instance?.player is { } player) player.EquipedItem = IOCollection.Create(r);
        Refresh();
    }

    private void Consume(IORef r)
    {
        if (!TakeOut(r)) return;
        MainController.Instance?.player?.Consume(IOCollection.GetInfo(r.id));
        BKMusic.PlaySound("Sounds/PlayerEating");
        Refresh();
    }

    /// <summary>Hides the buttons and takes the reference out of the list with no container events.</summary>
    private bool TakeOut(IORef r)
    {
        HideButtons();
        return container.Remove(r);
    }
}
