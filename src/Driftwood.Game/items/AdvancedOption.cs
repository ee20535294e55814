using Driftwood.Engine;
using Driftwood.Game.Interaction;

namespace Driftwood.Game.Items;

/// <summary>
/// One action a tapped thing offers, shown as a round button: its name, its icon, the object it acts on and
/// what it runs. The click handler makes the standard ones ("Gather", "Pick up" ...) with their action set;
/// an object's own named options find their action in the <see cref="AdvancedIOOptions"/> table by name.
/// </summary>
public sealed class AdvancedOption
{
    public string MethodName = "";
    public InteractableObject? target;
    /// <summary>The object offers this action alone: a tap walks the player there and runs it, with no buttons.</summary>
    public bool OnlyOneAction;
    /// <summary>The key of <see cref="Icon"/> in the sprite table, for options read from item files.</summary>
    public string IconKey = "";

    private Sprite? _icon;
    private Action? method;

    public AdvancedOption() { }

    public AdvancedOption(string methodName, Sprite? icon, Action method)
    {
        MethodName = methodName;
        _icon = icon;
        this.method = method;
    }

    /// <summary>The button's picture; an option from an item file finds it by <see cref="IconKey"/> when first shown.</summary>
    public Sprite? Icon
    {
        get => _icon ??= IconKey.Length > 0 ? ActionIcons.Get(IconKey) : null;
        set => _icon = value;
    }

    /// <summary>
    /// What the button runs. Unset, it becomes a look-up of <see cref="MethodName"/> in the table each time it
    /// runs, applied to <see cref="target"/>; an unknown name logs and does nothing.
    /// </summary>
    public Action Method
    {
        get => method ??= () => AdvancedIOOptions.GetMethod(MethodName)?.Invoke(target!);
        set => method = value;
    }

    public override string ToString() => OnlyOneAction ? MethodName + " (only)" : MethodName;
}
