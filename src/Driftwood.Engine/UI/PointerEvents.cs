using System.Numerics;

namespace Driftwood.Engine;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

public enum InputButton { Left, Right, Middle }

/// <summary>What lies under a pointer: a UI graphic, or a collider of the world hit by the main camera's ray.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    /// <summary>The UI graphic hit, for a UI hit.</summary>
    public Graphic? graphic;
    public Canvas? canvas;
    /// <summary>The collider hit, for a world hit.</summary>
    public Collider? collider;
    /// <summary>The world point of a world hit.</summary>
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    /// <summary>Distance along the camera ray, for a world hit.</summary>
    public float distance;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null;
    public readonly bool isUI => graphic is not null;
    public void Clear() => this = default;
    public override readonly string ToString() => gameObject is null ? "(nothing)" : $"{gameObject.name}{(isUI ? " (UI)" : " (world)")}";
}

/// <summary>
/// One pointer (the mouse, or a finger) as the event system tracks it. The same object is handed to every
/// handler for that pointer and is reused from frame to frame: copy what you want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, the finger id for a touch.</summary>
    public int pointerId { get; set; } = -1;
    public Vector2 position { get; set; }
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public InputButton button { get; set; }
    public int clickCount { get; set; }
    /// <summary>Real time of the last press.</summary>
    public float clickTime { get; set; }
    /// <summary>Wheel movement; positive y is away from the user.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>The object the pointer is over (the hit itself, not the handler).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that took the press: the nearest one with a down, click or up handler.</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object hit at the press, whatever handles it.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object that was pressed last time (for counting double clicks).</summary>
    public GameObject? lastPress { get; set; }
    /// <summary>The drag handler of the press; it gets every drag event until release, wherever the pointer goes.</summary>
    public GameObject? pointerDrag { get; set; }
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;

    public bool dragging { get; set; }
    /// <summary>Still a click: released where it was pressed without moving beyond the drag threshold.</summary>
    public bool eligibleForClick { get; set; }
    /// <summary>Whether the pointer is down now.</summary>
    public bool isPressed { get; set; }

    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    /// <summary>The world point under the pointer now, when it is over the world.</summary>
    public Vector3 worldPosition => pointerCurrentRaycast.worldPosition;

    public override string ToString() => $"pointer {pointerId} at {position}, over {pointerCurrentRaycast}, press {pointerPress?.name}, drag {pointerDrag?.name}";
}

/// <summary>A callback per pointer event kind on one object, for objects that want no class of their own.</summary>
public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, BeginDrag, EndDrag }

/// <summary>
/// Pointer-event callbacks set per kind. It only takes the kinds it has entries for, so an object with just a
/// pointer-up entry still lets drags reach its parents.
/// </summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UIEvent<PointerEventData> callback = new();
    }

    public List<Entry> triggers { get; } = new();

    public void AddListener(EventTriggerType type, Action<PointerEventData> listener)
    {
        foreach (var e in triggers)
            if (e.eventID == type) { e.callback.AddListener(listener); return; }
        var entry = new Entry { eventID = type };
        entry.callback.AddListener(listener);
        triggers.Add(entry);
    }

    internal bool Handles(EventTriggerType type)
    {
        for (int i = 0; i < triggers.Count; i++) if (triggers[i].eventID == type) return true;
        return false;
    }

    private void Raise(EventTriggerType type, PointerEventData d)
    {
        for (int i = 0; i < triggers.Count; i++) if (triggers[i].eventID == type) triggers[i].callback.Invoke(d);
    }

    public void OnPointerEnter(PointerEventData d) => Raise(EventTriggerType.PointerEnter, d);
    public void OnPointerExit(PointerEventData d) => Raise(EventTriggerType.PointerExit, d);
    public void OnPointerDown(PointerEventData d) => Raise(EventTriggerType.PointerDown, d);
    public void OnPointerUp(PointerEventData d) => Raise(EventTriggerType.PointerUp, d);
    public void OnPointerClick(PointerEventData d) => Raise(EventTriggerType.PointerClick, d);
    public void OnBeginDrag(PointerEventData d) => Raise(EventTriggerType.BeginDrag, d);
    public void OnDrag(PointerEventData d) => Raise(EventTriggerType.Drag, d);
    public void OnEndDrag(PointerEventData d) => Raise(EventTriggerType.EndDrag, d);
    public void OnDrop(PointerEventData d) => Raise(EventTriggerType.Drop, d);
    public void OnScroll(PointerEventData d) => Raise(EventTriggerType.Scroll, d);
}
