using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Player;

// The held item: equipping through the backpack, wear, breaking.
public sealed partial class PlayerScript
{
    public const float BreackWear = 20f;

    /// <summary>The held item. Writing equips: the item held before goes back to the backpack, or stays when it is full.</summary>
    public InteractableObject EquipedItem
    {
        get => equiped_item;
        set => Equip(value, keepWhenFull: true);
    }

    /// <summary>
    /// Puts <paramref name="item"/> in the hand. The held item returns to the backpack as a reference carrying its
    /// durability; when the backpack is full the change is refused, unless the held item is broken and must go anyway.
    /// </summary>
    private void Equip(InteractableObject item, bool keepWhenFull)
    {
        var held = equiped_item;
        if (held != default_equiped_item)
        {
            if (!backpack.Add(new IORef(held)) && keepWhenFull) return;
            held.is_selectable = true;
            GameObject.Destroy(held.gameObject);
        }

        equiped_item = item;
        ShowHeldItem(item);
        if (item == default_equiped_item) return;

        var info = item.equipable_info;
        item.transform.SetParent(weapon_handler, false);
        item.transform.localPosition = info.in_hand_position;
        item.transform.localEulerAngles = info.in_hand_rotation;
        item.is_selectable = false;
        Intangible(item.gameObject);

        OnEquip?.Invoke(new IORef(item));
        if (item.ID == ItemIds.IronSword) ReportAchievement(GameServiceSettings.EquipIronSword);
        sounds.PlayAction("PickUp");
    }

    /// <summary>Held items and arrows in flight belong to the player: taps and the player's own rays pass through them.</summary>
    private static void Intangible(GameObject item)
    {
        foreach (var collider in item.GetComponentsInChildren<Collider>(includeInactive: true)) collider.enabled = false;
        SetLayer(item.transform, Layers.Player);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>The held item's icon, and its durability bar exactly when it wears out.</summary>
    private void ShowHeldItem(InteractableObject item)
    {
        if (equipable_icon is not null) equipable_icon.sprite = item.icon;
        if (eqiped_item_durability_fill is not { } fill) return;
        var info = item.equipable_info;
        DurabilityBar(fill).SetActive(info.has_durability);
        if (info.has_durability) fill.fillAmount = DurabilityShare(info);
    }

    // The fill sits alone in its track; the track is what shows and hides.
    private static GameObject DurabilityBar(Image fill)
        => fill.transform.parent is { childCount: 1 } track && track.gameObject.GetComponent<Image>() is not null ? track.gameObject : fill.gameObject;

    private static float DurabilityShare(EquipableItemInfo info)
        => info.max_durability > 0f && !float.IsPositiveInfinity(info.durability) ? Math.Clamp(info.durability / info.max_durability, 0f, 1f) : 1f;

    /// <summary>Wears the held item; at 0 it breaks and is gone for good, whether or not the backpack has room.</summary>
    public void DecreaseDurability(float value)
    {
        if (equiped_item == default_equiped_item) return; // bare hands never wear out
        var info = equiped_item.equipable_info;
        if (info.has_durability)
        {
            info.durability -= value;
            if (eqiped_item_durability_fill is { } fill) fill.fillAmount = DurabilityShare(info);
        }
        if (info.durability > 0f) return;

        var broken = equiped_item;
        Equip(default_equiped_item, keepWhenFull: false);
        // Equipping returned the broken item's reference to the backpack; take it out again.
        backpack.Remove(new IORef(broken));
        anim.SetTrigger("Damaged");
        BKMusic.PlaySound("Sounds/Craft");
    }

    public void Breack() => DecreaseDurability(BreackWear);

    public void Unequip()
    {
        if (equiped_item == default_equiped_item) return;
        EquipedItem = default_equiped_item;
        sounds.PlayAction("PickUp");
    }

    private static void ReportAchievement(string key) => GameServiceSettings.Report(key);
}
