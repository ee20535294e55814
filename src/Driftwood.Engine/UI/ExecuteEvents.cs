/*
 * Delivers pointer events to components, chosen by the handler interface T. GetEventHandler climbs
 * to the nearest object with a match, Execute calls the matches on one object, and
 * ExecuteHierarchy joins the two. They all decide through Takes, so an object that is found by the
 * search is judged by the same rule when it is called.
 */
namespace Driftwood.Engine;

public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

/// <summary>Sends a pointer event to the handlers on an object, or to the nearest object up the tree that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// These delegates are created once and capture nothing, so sending an event allocates none.
    /// The one passed in also fixes T for the call.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, d) => h.OnDrag(d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly EventFunction<IDropHandler> dropHandler = static (h, d) => h.OnDrop(d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, d) => h.OnScroll(d);

    /// <summary>Calls every live, enabled handler of kind T on the object itself; false when there was none.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, EventFunction<T> function) where T : class
    {
        // A null target is accepted, so callers can pass a pointer's empty pressed object without
        // a check.
        if (target is null || !target.IsAlive || !target.activeInHierarchy) return false;
        var comps = target.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Takes<T>(c)) continue;
            // Set before the call, so a handler that throws still counts as found.
            any = true;
            // Reset before each handler, so that one does not start from the state the last one
            // left.
            data.Reset();
            // With CatchComponentExceptions on, a failing handler is logged and the next ones
            // still run. With it off, the exception leaves Execute and the rest are not called.
            try { function((c as T)!, data); }
            catch (Exception e) when (target.Context.CatchComponentExceptions)
            {
                target.Context.Log.Error($"{c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        return any;
    }

    /// <summary>Sends to the nearest object from <paramref name="root"/> upwards that handles T; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, EventFunction<T> function) where T : class
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        // Only this nearest object gets the event; handlers further up are not told.
        Execute(handler, data, function);
        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with a live, enabled handler of kind T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class
    {
        if (root is null || !root.IsAlive) return null;
        for (var t = root.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// Checks the components only; whether the object is active is left to Execute.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) if (Takes<T>(comps[i])) return true;
        return false;
    }

    /// <summary>
    /// An EventTrigger must also want this kind of event. Otherwise one set up only for clicks
    /// would count as a drag handler too and end the climb before a parent that really drags. For a
    /// T without a kind, the interface alone decides.
    /// </summary>
    private static bool Takes<T>(Component c) where T : class
        => c is T && c.enabled && !c.IsDestroyed && (c is not EventTrigger trigger || Kind<T>.Type is not { } k || trigger.Handles(k));

    /// <summary>
    /// The runtime keeps one copy of this class for each T, so the chain of type comparisons runs
    /// once per interface and Takes then only reads a field.
    /// </summary>
    private static class Kind<T>
    {
        public static readonly EventTriggerType? Type =
            typeof(T) == typeof(IPointerEnterHandler) ? EventTriggerType.PointerEnter :
            typeof(T) == typeof(IPointerExitHandler) ? EventTriggerType.PointerExit :
            typeof(T) == typeof(IPointerDownHandler) ? EventTriggerType.PointerDown :
            typeof(T) == typeof(IPointerUpHandler) ? EventTriggerType.PointerUp :
            typeof(T) == typeof(IPointerClickHandler) ? EventTriggerType.PointerClick :
            typeof(T) == typeof(IBeginDragHandler) ? EventTriggerType.BeginDrag :
            typeof(T) == typeof(IDragHandler) ? EventTriggerType.Drag :
            typeof(T) == typeof(IEndDragHandler) ? EventTriggerType.EndDrag :
            typeof(T) == typeof(IDropHandler) ? EventTriggerType.Drop :
            typeof(T) == typeof(IScrollHandler) ? EventTriggerType.Scroll : null;
    }
}
