/*
 * Turns mouse and touch input into handler calls on the objects under each pointer. ProcessPointer
 * refreshes the layout first, since raycasts read it, then takes the mouse and each finger through
 * Step, which raycasts, updates hover, and presses, drags or releases. Each pointer keeps one
 * PointerEventData between frames, and the steps pass on through it what was entered, pressed and
 * dragged.
 */
using System.Numerics;

namespace Driftwood.Engine;

public sealed partial class EventSystem
{
    private const int MousePointerId = -1;
    private readonly PointerEventData _mouse = new() { pointerId = MousePointerId };
    /// <summary>
    /// EndTouch leaves the entry here, so a later tap with the same finger id can still be compared
    /// with lastPress and clickTime.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _touchData = new();
    private readonly List<PointerEventData> _activeTouches = new();
    private readonly HashSet<int> _seenTouches = new();
    /// <summary>
    /// False until the first position is read, so the first delta is zero and not a jump from the
    /// default position.
    /// </summary>
    private bool _mouseMoved;

    private void ProcessPointer()
    {
        UpdateLayout();
        ProcessMouse();
        ProcessTouches();
    }

    /// <summary>The state of a pointer (-1 for the mouse, a finger id for a touch), or none when it is not tracked.</summary>
    public PointerEventData? GetPointer(int pointerId)
        => pointerId == MousePointerId ? _mouse : _touchData.GetValueOrDefault(pointerId);

    /// <summary>Whether the mouse, or any finger on the screen, is over a UI element.</summary>
    public bool IsPointerOverUI()
    {
        if (_mouse.pointerCurrentRaycast.isUI) return true;
        for (int i = 0; i < _activeTouches.Count; i++) if (_activeTouches[i].pointerCurrentRaycast.isUI) return true;
        return false;
    }

    public bool IsPointerOverUI(int pointerId) => GetPointer(pointerId)?.pointerCurrentRaycast.isUI ?? false;

    /// <summary>The usual name of <see cref="IsPointerOverUI()"/>: world objects never count.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverUI();
    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverUI(pointerId);

    private void ProcessMouse()
    {
        var input = _ctx.Input;
        bool pressed = input.GetMouseButtonDown(0), released = input.GetMouseButtonUp(0), held = input.GetMouseButton(0);
        var pos = input.mousePosition;
        _mouse.delta = _mouseMoved ? pos - _mouse.position : Vector2.Zero;
        _mouse.position = pos;
        _mouseMoved = true;
        _mouse.button = InputButton.Left;
        // A button in use keeps the mouse present even when the input reports none, so a press
        // under way still finds its target on release.
        bool present = input.mousePresent || held || pressed || released || _mouse.isPressed;
        Step(_mouse, present, pressed, released);

        float wheel = input.mouseScrollDelta;
        // Runs after Step, so the wheel goes to what this frame's raycast found, or to the nearest
        // parent that handles scrolling.
        if (wheel != 0 && _mouse.pointerCurrentRaycast.gameObject is { } over)
        {
            _mouse.scrollDelta = new Vector2(0, wheel);
            ExecuteEvents.ExecuteHierarchy(over, _mouse, ExecuteEvents.scrollHandler);
        }
        _mouse.scrollDelta = Vector2.Zero;
    }

    private void ProcessTouches()
    {
        var input = _ctx.Input;
        _seenTouches.Clear();
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.touches[i];
            // If a finger id is listed twice in one frame, only its first entry counts.
            if (!_seenTouches.Add(touch.fingerId)) continue;
            if (!_touchData.TryGetValue(touch.fingerId, out var p))
                _touchData[touch.fingerId] = p = new PointerEventData { pointerId = touch.fingerId };
            bool ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A finger first seen in the middle of a touch, with no Began phase, is treated as
            // just pressed. One first seen as it ends is never pressed, so it gets hover events
            // but no click.
            bool began = touch.phase == TouchPhase.Began || !p.isPressed && !ended;
            p.delta = began ? Vector2.Zero : touch.position - p.position;
            p.position = touch.position;
            if (began && !_activeTouches.Contains(p)) _activeTouches.Add(p);
            Step(p, true, began, ended);
            if (ended) EndTouch(p);
        }
        // a finger the backend stopped reporting was lifted where it was last seen
        for (int i = _activeTouches.Count - 1; i >= 0; i--)
        {
            // Counting down lets EndTouch remove this entry without the loop skipping another.
            var p = _activeTouches[i];
            if (_seenTouches.Contains(p.pointerId)) continue;
            p.delta = Vector2.Zero;
            Step(p, true, false, true);
            EndTouch(p);
        }
    }

    /// <summary>
    /// A lifted finger hovers over nothing: whatever it had entered gets its exit events, and the
    /// cleared raycast stops it counting as over the UI.
    /// </summary>
    private void EndTouch(PointerEventData p)
    {
        HandleEnterExit(p, null);
        p.pointerCurrentRaycast.Clear();
        _activeTouches.Remove(p);
    }

    /// <summary>One frame of one pointer: hover changes, then press, drag and release, in that order.</summary>
    private void Step(PointerEventData p, bool present, bool pressed, bool released)
    {
        if (present) Raycast(p.position, out p.pointerCurrentRaycast);
        else p.pointerCurrentRaycast.Clear();
        HandleEnterExit(p, p.pointerCurrentRaycast.gameObject);
        if (pressed) Press(p);
        if (p.isPressed) Drag(p);
        // Press and release may both run in one frame, so a tap shorter than a frame still clicks.
        if (released && p.isPressed) Release(p);
    }

    /// <summary>
    /// Only the part of the tree that differs is told. Moving from C in A/B/C to D in A/D exits C
    /// and then B and enters D, while A hears nothing. Exit handlers still see the old
    /// pointerEnter.
    /// </summary>
    private void HandleEnterExit(PointerEventData p, GameObject? target)
    {
        var old = p.pointerEnter;
        if (old == target) return;
        var common = CommonAncestor(old, target);
        for (var t = old?.transform; t is not null && t.gameObject != common; t = t.parent)
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
        p.pointerEnter = target;
        for (var t = target?.transform; t is not null && t.gameObject != common; t = t.parent)
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerEnterHandler);
    }

    /// <summary>
    /// Null means nothing is shared, and then the whole chains up to the roots are exited and
    /// entered.
    /// </summary>
    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    private void Press(PointerEventData p)
    {
        var over = p.pointerCurrentRaycast.gameObject;
        p.isPressed = true;
        p.eligibleForClick = true;
        p.dragging = false;
        p.delta = Vector2.Zero;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        var control = GetSelectable(over);
        // A press away from the selected control, or on nothing, drops the selection before the
        // down event is sent. The newly pressed control is not selected here.
        if (control?.gameObject != currentSelected) SetSelectedGameObject(null);

        // the press belongs to the nearest object that cares about presses at all, so a child that only
        // listens for the release is not passed over for a parent that listens for the press
        GameObject? pressed = null;
        for (var t = over?.transform; t is not null && pressed is null; t = t.parent)
        {
            var go = t.gameObject;
            if (ExecuteEvents.CanHandle<IPointerDownHandler>(go) || ExecuteEvents.CanHandle<IPointerClickHandler>(go)
                || ExecuteEvents.CanHandle<IPointerUpHandler>(go))
                pressed = go;
        }
        float now = _ctx.Time.unscaledTime;
        // With 0.3 seconds allowed, presses on one object at 1.0, 1.2 and 1.4 count 1, 2, 3, and
        // one at 1.8 starts again at 1. Each gap is measured from the press before.
        p.clickCount = pressed is not null && pressed == p.lastPress && now - p.clickTime < doubleClickTime ? p.clickCount + 1 : 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = over;
        // Looked up apart from the pressed object, so a button inside a scrolling list can take
        // the press while the list takes the drag.
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerDownHandler);
    }

    private void Drag(PointerEventData p)
    {
        // Squared lengths save a root: a move of (6, 8) gives 100, which just reaches the default
        // threshold of 10.
        bool beyond = (p.position - p.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold;
        // Moving back does not restore the click, and this holds even when nothing handles the
        // drag.
        if (beyond) p.eligibleForClick = false;
        if (p.pointerDrag is null) return;
        // A drag target destroyed on the way ends the drag without an end event.
        if (!p.pointerDrag.IsAlive) { p.pointerDrag = null; p.dragging = false; return; }
        if (!p.dragging && beyond)
        {
            // The begin handler runs before dragging is set, and the first drag event can follow
            // in the same frame.
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
            if (p.pointerPress is not null && p.pointerPress != p.pointerDrag)
            {
                // the drag takes over: what was pressed is let go and will not be clicked
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.dragging && (sendDragEveryFrame || p.IsPointerMoving()))
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData p)
    {
        var over = p.pointerCurrentRaycast.gameObject;
        p.isPressed = false;
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // The click needs the same object at both ends: letting go elsewhere gives only the up
        // event. The pressed object must also be the nearest click handler, so one that only
        // listens for presses does not pass the click to its parent.
        if (p.pointerPress is not null && p.pointerPress == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        // drop first, so the target still sees the dragged object's state before the drag ends
        if (p.dragging && p.pointerDrag is not null)
        {
            if (over is not null) ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.dropHandler);
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        }
        // Saved before pointerPress is cleared, for the next press to count clicks. After a drag
        // took over it is null, so the count restarts.
        p.lastPress = p.pointerPress;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    /// <summary>
    /// Climbs from the hit object, so pressing a label inside a button finds the button.
    /// </summary>
    private static Selectable? GetSelectable(GameObject? over)
    {
        for (var t = over?.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Selectable>() is { enabled: true } s) return s;
        return null;
    }
}
