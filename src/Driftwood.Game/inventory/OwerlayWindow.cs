using Driftwood.Engine;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The base of every window in the window strip (backpack, loot, crafting): whether it is open, how wide it
/// is, its opening and closing announced, and the window controller told while the pointer is over it.
/// </summary>
public class OwerlayWindow : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float DefaultWidth = 260f;

    /// <summary>The window counts as open; kept by the windows themselves.</summary>
    protected bool opened;
    /// <summary>The window's width in the strip.</summary>
    public float width = DefaultWidth;

    public event Action<OwerlayWindow>? OnOpen;
    public event Action<OwerlayWindow>? OnClose;

    public bool IsOpened => opened;

    public virtual void OnPointerEnter(PointerEventData eventData) => WindowController.mouse_over_it = this;

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (WindowController.mouse_over_it == this) WindowController.mouse_over_it = null;
    }

    /// <summary>Announces the closing; a window hides itself before it calls this.</summary>
    public virtual void Close() => OnClose?.Invoke(this);

    /// <summary>Announces the opening; a window shows itself before it calls this.</summary>
    public virtual void Open() => OnOpen?.Invoke(this);

    /// <summary>For toggle buttons: closes an open window, opens a closed one.</summary>
    public virtual void OpenOrClose()
    {
        if (opened) Close();
        else Open();
    }
}

/// <summary>A window whose slot action buttons can be hidden from outside (when a drag from it ends).</summary>
public interface IMenuWithOptionalButtons
{
    void HideButtons();
}
