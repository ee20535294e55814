namespace Driftwood.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The shades a control multiplies into its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new(0.96f, 0.96f, 0.96f),
        pressedColor = new(0.784f, 0.784f, 0.784f),
        selectedColor = new(0.96f, 0.96f, 0.96f),
        disabledColor = new(0.784f, 0.784f, 0.784f, 0.5f),
        colorMultiplier = 1f,
    };
}

public enum Transition { None, ColorTint }

/// <summary>
/// Base of the controls: interactable or not (also through the canvas groups above), and the tint of its
/// target graphic that follows its state. Tints change at once, with no fade.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetSet;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; RefreshState(); }
    }

    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that is tinted; by default the graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => _targetSet ? _targetGraphic : GetComponent<Graphic>();
        set
        {
            if (_targetGraphic is not null && _targetGraphic != value) _targetGraphic.tint = Color.White;
            _targetGraphic = value;
            _targetSet = true;
            RefreshState();
        }
    }

    public Image? image => targetGraphic as Image;

    /// <summary>Interactable itself and allowed by every canvas group above (as of the last layout pass).</summary>
    public bool IsInteractable() => _interactable && rectTransform.GroupInteractable;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (Context.Events.currentSelected == gameObject) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public void Select() => Context.Events.SetSelectedGameObject(gameObject);

    /// <summary>Applies the state's tint to the target graphic.</summary>
    internal void RefreshState()
    {
        if (gameObject is null) return;
        var g = targetGraphic;
        if (g is null) return;
        if (transition != Transition.ColorTint || !isActiveAndEnabled) { g.tint = Color.White; return; }
        var c = colors;
        var shade = currentSelectionState switch
        {
            SelectionState.Disabled => c.disabledColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Selected => c.selectedColor,
            SelectionState.Highlighted => c.highlightedColor,
            _ => c.normalColor,
        };
        var m = shade * c.colorMultiplier;
        g.tint = m with { a = Math.Clamp(shade.a * c.colorMultiplier, 0f, 1f) };
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        if (IsInteractable()) Select();
        isPointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        isPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; RefreshState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; RefreshState(); }

    public override void OnEnable() => RefreshState();

    public override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        if (targetGraphic is { } g) g.tint = Color.White;
    }
}

/// <summary>A control that raises <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
