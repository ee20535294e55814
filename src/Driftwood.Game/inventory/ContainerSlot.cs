using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Inventory;

/// <summary>
/// One slot of a container window: a frame, the item's icon and, for an item that wears out, its durability bar.
/// A tap goes to the window's <see cref="Container.OnSlotClick"/>; a drag goes to the window controller.
/// </summary>
public sealed class ContainerSlot : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static readonly Color DefaultHighlight = new(1f, 0.5f, 0f, 1f);

    /// <summary>The frame; hiding the slot hides the frame's object.</summary>
    public Image? border;
    public Image? icon;
    /// <summary>The durability bar: its fill shows the share left.</summary>
    public Image? fill_bar;
    public Color highlighted_color = DefaultHighlight;
    /// <summary>The reference shown, or none.</summary>
    public IORef? io;

    private bool empty = true;
    private bool visible;
    private bool highlighted;

    public bool Empty => empty;

    /// <summary>Whether the slot has an item to drag: a reference of a real item.</summary>
    public bool HoldsItem => io is { id: not 0 };

    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            if (border is not null) border.gameObject.SetActive(value);
        }
    }

    public bool Highlighted
    {
        get => highlighted;
        set
        {
            highlighted = value;
            if (border is not null) border.color = value ? highlighted_color : Color.White;
        }
    }

    /// <summary>Shows an item: its icon and, when it wears out, the share of durability left.</summary>
    public void Set(IORef ior)
    {
        io = ior;
        empty = false;
        var template = IOCollection.GetInfo(ior.id);
        if (icon is not null)
        {
            icon.sprite = template.icon;
            icon.enabled = true;
        }
        if (fill_bar is null) return;
        bool wears = template.is_equipable && template.equipable_info.has_durability;
        fill_bar.gameObject.SetActive(wears);
        if (wears) fill_bar.fillAmount = DurabilityShare(ior.value, template.equipable_info.max_durability);
    }

    public void Clear()
    {
        io = null;
        empty = true;
        if (icon is not null)
        {
            icon.sprite = null;
            icon.enabled = false;
        }
        fill_bar?.gameObject.SetActive(false);
    }

    /// <summary>Durability left as a share of the full amount; an unset value is a new item, a full bar.</summary>
    public static float DurabilityShare(float value, float maxDurability)
    {
        if (float.IsPositiveInfinity(value) || !(maxDurability > 0f)) return 1f;
        return Math.Clamp(value / maxDurability, 0f, 1f);
    }

    private Container? Owner => GetComponentInParent<Container>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left) Owner?.OnSlotClick(this);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left) WindowController.Instance?.OnStartDrag(this);
    }

    // The controller follows the pointer itself every frame; the handler only claims the drag for the slot.
    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) => WindowController.Instance?.OnStopDrag();

    public override string ToString() => $"slot {name} ({(io is { } r ? r.ToString() : "empty")})";
}
