namespace Driftwood.Engine;

/// <summary>
/// Routes pointer input to the top-most UI element, else to the world object under the pointer.
/// It also owns the UI of the running game: the canvases, their layout pass and the text measurer.
/// </summary>
public sealed partial class EventSystem
{
    private readonly EngineContext _ctx;
    internal EventSystem(EngineContext ctx) { _ctx = ctx; }
    internal void Process() { ProcessPointer(); }

    /// <summary>The event system of the running game.</summary>
    public static EventSystem current => EngineContext.Current.Events;

    /// <summary>Pixels a pointer must move from its press before it drags; a press that moved further is no click.</summary>
    public float pixelDragThreshold { get; set; } = 10f;
    /// <summary>Two presses on the same object within this many real seconds count up <see cref="PointerEventData.clickCount"/>.</summary>
    public float doubleClickTime { get; set; } = 0.3f;
    /// <summary>Layers the pointer's world ray may hit (combined with the main camera's culling mask); not "Ignore Raycast".</summary>
    public int worldEventMask { get; set; } = Physics.DefaultRaycastLayers;
    /// <summary>Send OnDrag every frame of a drag, not only when the pointer moved (the world may move under a still pointer).</summary>
    public bool sendDragEveryFrame { get; set; }
    /// <summary>Measures text for layout; the desktop sets one that knows its font.</summary>
    public ITextMeasurer textMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    private GameObject? _selected;

    /// <summary>The selected control (the last one pressed), or none.</summary>
    public GameObject? currentSelected => _selected.Alive() ? _selected : null;
    public GameObject? currentSelectedGameObject => currentSelected;

    public void SetSelectedGameObject(GameObject? selected)
    {
        var old = currentSelected;
        if (old == selected) return;
        _selected = selected;
        old?.GetComponent<Selectable>()?.RefreshState();
        selected?.GetComponent<Selectable>()?.RefreshState();
    }
}
