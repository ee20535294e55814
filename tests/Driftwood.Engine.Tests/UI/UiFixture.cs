/*
 * Sets up the engine context and small UI trees, and plays pointer input into them frame by frame.
 * NewGame comes first, because the builders take no context and work on the current one. Overlay
 * then gives a canvas, and Box places a rectangle under any component; At, Image and Button are
 * each built on the one before, down to Box. Click, DragMouse and Frame advance the game loop, and
 * what the objects receive ends up in the string list that a Recorder and a button's click
 * listener share.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.UI;

/// <summary>Builds UI trees for tests: a canvas on a screen, rectangles in it, and a recorder of pointer events.</summary>
internal static class Ui
{
    public static EngineContext NewGame(float width = 1280, float height = 720)
    {
        var ctx = EngineContext.CreateCurrent();
        // With catching off, an exception thrown inside a component fails the test instead of
        // being swallowed by the engine.
        ctx.CatchComponentExceptions = false;
        ctx.Input.screenSize = new Vector2(width, height);
        return ctx;
    }

    /// <summary>
    /// The scaler is added only when a reference size is given. Without one, match has no effect
    /// and no scaler is there to change the canvas scale.
    /// </summary>
    public static Canvas Overlay(string name = "Canvas", int order = 0, Vector2? reference = null, float match = 0)
    {
        var rt = RectTransform.Create(name);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        if (reference is { } r)
        {
            var scaler = rt.gameObject.AddComponent<CanvasScaler>();
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = match;
        }
        return canvas;
    }

    /// <summary>
    /// The meaning of size depends on the anchors: where they coincide it is the box's size, and
    /// where they differ it is added to the span between them, so a negative value makes an inset.
    /// </summary>
    public static RectTransform Box(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A fixed-size box placed by its bottom-left corner in the parent (canvas units, y up).</summary>
    public static RectTransform At(string name, Component parent, float x, float y, float w, float h)
        => Box(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static Image Image(string name, Component parent, float x, float y, float w, float h)
        => At(name, parent, x, y, w, h).gameObject.AddComponent<Image>();

    /// <summary>A button that logs its clicks, with a recorder of every event beside it unless <paramref name="record"/> is off.</summary>
    public static (Button button, List<string> log) Button(string name, Component parent, float x, float y, float w, float h,
        List<string>? shared = null, bool record = true)
    {
        // Passing one shared list to several buttons puts their entries in a single sequence, so a
        // test can check the order across objects.
        var log = shared ?? new List<string>();
        var image = Image(name, parent, x, y, w, h);
        var button = image.gameObject.AddComponent<Button>();
        if (record) image.gameObject.AddComponent<Recorder>().Log = log;
        // Logged as "onClick", apart from the recorder's "click", so the button's own reaction can
        // be told from the raw pointer event.
        button.onClick.AddListener(() => log.Add(name + ":onClick"));
        return (button, log);
    }

    public static void Frame(EngineContext ctx) => ctx.Loop.Step(1f / 60f);

    /// <summary>
    /// Press and release get a frame each, so the loop sees the button down before it sees it up. A
    /// click therefore costs two frames.
    /// </summary>
    public static void Click(EngineContext ctx, Vector2 at)
    {
        ctx.Input.PressMouse(at);
        Frame(ctx);
        ctx.Input.ReleaseMouse(at);
        Frame(ctx);
    }

    /// <summary>Press at one point, move in steps to another, release there: one frame per step.</summary>
    public static void DragMouse(EngineContext ctx, Vector2 from, Vector2 to, int steps = 4)
    {
        ctx.Input.PressMouse(from);
        Frame(ctx);
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division from being done in integers, which would give 0 until
            // the last step. From x 0 to 100 in four steps the pointer visits 25, 50, 75 and 100,
            // so it is already at the end before the release. The whole drag takes steps + 2
            // frames.
            ctx.Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)steps));
            Frame(ctx);
        }
        ctx.Input.ReleaseMouse(to);
        Frame(ctx);
    }
}

/// <summary>Writes "object:event" for every pointer event it gets.</summary>
internal sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public List<string> Log = new();
    public PointerEventData? Last;
    /// <summary>
    /// Grows together with DragOverUI, one entry per drag event, so the same index in both lists
    /// belongs to the same event.
    /// </summary>
    public readonly List<Vector3> DragWorldPoints = new();
    public readonly List<bool> DragOverUI = new();

    private void Add(string e, PointerEventData d) { Log.Add($"{name}:{e}"); Last = d; }

    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnBeginDrag(PointerEventData d) => Add("beginDrag", d);
    public void OnEndDrag(PointerEventData d) => Add("endDrag", d);
    public GameObject? Dropped;
    /// <summary>
    /// Runs on the object dropped onto: the log line carries the receiver's name, while Dropped
    /// holds the object that was being dragged.
    /// </summary>
    public void OnDrop(PointerEventData d) { Add("drop", d); Dropped = d.pointerDrag; }
    public void OnScroll(PointerEventData d) => Add("scroll", d);

    public void OnDrag(PointerEventData d)
    {
        Add("drag", d);
        DragWorldPoints.Add(d.pointerCurrentRaycast.worldPosition);
        DragOverUI.Add(d.pointerCurrentRaycast.isUI);
    }

}
