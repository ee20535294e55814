using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Inventory;

/// <summary>
/// A window of slots holding item references, one per slot, never stacked. The contents are kept sorted and
/// every slot is redrawn after each change, so the slot of an item can move after any add or remove.
/// Other code changes a container only through <see cref="Add(IORef)"/> and <see cref="Remove(IORef)"/>.
/// </summary>
public partial class Container : OwerlayWindow
{
    /// <summary>Raised after every add or remove; listeners add themselves to it.</summary>
    public Action<Container>? OnValueChanged;
    /// <summary>Usable slots: the capacity.</summary>
    public int max_size;
    /// <summary>Configured with the window; nothing draws it.</summary>
    public Sprite? default_sprite;
    /// <summary>The slot widgets in display order; at least <see cref="max_size"/> of them.</summary>
    public ContainerSlot[] slots = Array.Empty<ContainerSlot>();

    /// <summary>The contents, always sorted.</summary>
    protected List<IORef> container = new();
    /// <summary>The slot the player last tapped.</summary>
    protected ContainerSlot? selected_slot;

    /// <summary>Raised after every add, once per reference offered.</summary>
    public event Action<IORef>? OnAdd;
    /// <summary>Raised after every remove, once per reference listed.</summary>
    public event Action<IORef>? OnRemove;

    public ContainerSlot? SelectedSlot => selected_slot;

    /// <summary>Empty contents; the usable slots shown and cleared. Called once at start-up.</summary>
    public virtual void Init()
    {
        container = new List<IORef>();
        for (int i = 0; i < UsableSlots; i++)
        {
            slots[i].Visible = true;
            slots[i].Clear();
        }
    }

    /// <summary>The live contents.</summary>
    public List<IORef> GetContainer() => container;

    public ContainerSlot[] GetContainerSlots() => slots;

    /// <summary>Clears the usable slots' widgets; the contents stay.</summary>
    public virtual void Clear()
    {
        for (int i = 0; i < UsableSlots; i++) slots[i].Clear();
    }

    /// <summary>Draws one reference into one slot; the windows that show items draw it.</summary>
    public virtual void SetButton(int index, IORef ior) { }

    /// <summary>A tap on one of this window's slots.</summary>
    public virtual void OnSlotClick(ContainerSlot slot) { }

    /// <summary>Shows the window with exactly its usable slots.</summary>
    public override void Open()
    {
        gameObject.SetActive(true);
        foreach (var slot in slots) slot.Visible = false;
        for (int i = 0; i < UsableSlots; i++) slots[i].Visible = true;
        opened = true;
        base.Open();
    }

    public override void Close()
    {
        gameObject.SetActive(false);
        opened = false;
        // A hidden window hears no pointer exit, so it lets go of the pointer itself.
        if (WindowController.mouse_over_it == this) WindowController.mouse_over_it = null;
        base.Close();
    }

    /// <summary>Sorts the contents and redraws every usable slot from them.</summary>
    protected void Refresh()
    {
        container.Sort();
        Clear();
        int shown = Math.Min(container.Count, slots.Length);
        for (int i = 0; i < shown; i++) SetButton(i, container[i]);
    }

    private int UsableSlots => Math.Clamp(max_size, 0, slots.Length);

    protected void RaiseValueChanged() => OnValueChanged?.Invoke(this);
    protected void RaiseAdd(IORef ior) => OnAdd?.Invoke(ior);
    protected void RaiseRemove(IORef ior) => OnRemove?.Invoke(ior);
}
