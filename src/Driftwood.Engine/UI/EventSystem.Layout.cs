/*
 * Turns the enabled canvases into screen rectangles and an ordered drawing list, one numbered pass
 * at a time. UpdateLayout clears the old lists, LayoutRoot places each root canvas, and Visit and
 * LayoutChild call each other down the tree. A Walk value carries inherited alpha, raycast flags,
 * clip and rotation along. Results stay on each RectTransform and in each canvas's Graphics, where
 * UI raycasts read them, so a pass must run after changes and before hit testing.
 */
using System.Numerics;

namespace Driftwood.Engine;

public sealed partial class EventSystem
{
    private readonly List<Canvas> _canvases = new();   // every enabled canvas
    private readonly List<Canvas> _drawOrder = new();  // the shown ones, back to front
    /// <summary>
    /// The last number handed out. It only grows, so a canvas that is enabled again gets a higher
    /// one and draws over its equals.
    /// </summary>
    private int _canvasSequence;

    /// <summary>Counts layout passes; rectangles stamped with an older pass are not on screen.</summary>
    internal int LayoutPass { get; private set; }

    /// <summary>The canvases shown by the last layout pass, in drawing order: world-space ones first, then overlays.</summary>
    public IReadOnlyList<Canvas> canvases => _drawOrder;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Sequence = ++_canvasSequence;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// What a branch inherits. LayoutChild takes it by value, so a change made by one element
    /// reaches its descendants but not its siblings.
    /// </summary>
    private struct Walk
    {
        public Canvas canvas;       // where graphics go (a nested canvas with its own order, or the root)
        public float alpha;
        public bool blocks, interactable, clipped;
        public Rect clip;
        public float rotation;
    }

    /// <summary>
    /// Lays out every canvas: sizes from the screen and scalers, size fitters and layout groups, then each
    /// element's rectangles, group alpha and clip, and the canvases' drawing lists. Runs before pointer events
    /// each frame; the renderer runs it again before drawing.
    /// </summary>
    public void UpdateLayout()
    {
        LayoutPass++;
        _drawOrder.Clear();
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Graphics.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas) LayoutRoot(c);
        }
        // Sorting waits until all roots are walked, because nested canvases with their own order
        // are stamped in Visit.
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].VisiblePass == LayoutPass) InsertSorted(_canvases[i]);
    }

    private void InsertSorted(Canvas c)
    {
        int i = _drawOrder.Count;
        _drawOrder.Add(c);
        while (i > 0 && DrawsAfter(_drawOrder[i - 1], c)) { _drawOrder[i] = _drawOrder[i - 1]; i--; }
        _drawOrder[i] = c;
    }

    /// <summary>
    /// True when a belongs on top of b: with orders 5 and 2 in the same group, the canvas with 5
    /// moves later in the list. The root's render mode decides the group, so a nested canvas stays
    /// with its root.
    /// </summary>
    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        bool aWorld = a.rootCanvas.renderMode == CanvasRenderMode.WorldSpace, bWorld = b.rootCanvas.renderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld) return !aWorld;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder > b.sortingOrder;
        if (aWorld && a.Depth != b.Depth) return a.Depth < b.Depth; // nearer labels over farther ones
        return a.Sequence > b.Sequence;
    }

    private void LayoutRoot(Canvas c)
    {
        var rt = c.rectTransform;
        var screen = _ctx.Input.screenSize;
        float scale = c.OverlayScale();
        Vector2 size;
        if (c.renderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            size = screen / scale;
            // The root's rectangle is overwritten on each pass, with its lower left corner at
            // canvas (0, 0). A 1600x1200 screen at scale 2 gives size 800x600, and a centred pivot
            // lands at (400, 300).
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = size;
            rt.anchoredPosition = size * rt.pivot;
            c.PixelsPerUnit = scale;
            // Canvas y grows upwards and screen y downwards, so canvas (0, 0) sits at the bottom
            // edge, y = screen.Y.
            c.Offset = new Vector2(0, screen.Y);
        }
        else
        {
            var cam = c.worldCamera.Alive() ? c.worldCamera : Camera.main;
            if (cam is null) return;
            var p = cam.WorldToScreenPoint(rt.transform.position);
            // Leaving before VisiblePass is stamped keeps the canvas and its nested ones out of
            // the drawing order.
            if (p.Z <= cam.nearClipPlane) return;
            size = rt.sizeDelta;
            // Focal length in pixels: a height of 1080 and a 60 degree view give 540 / tan(30°),
            // about 935. At depth 10 and a Transform scale of 0.01, one canvas unit is then about
            // 0.94 pixels.
            float focal = screen.Y * 0.5f / MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            c.PixelsPerUnit = c.constantPixelSize ? scale : MathF.Abs(rt.transform.lossyScale.X) * focal / p.Z;
            c.Depth = p.Z;
            var origin = size * rt.pivot;
            // Solved backwards from CanvasToScreen, so that the pivot lands exactly on the
            // projected point p.
            c.Offset = new Vector2(p.X - origin.X * c.PixelsPerUnit, p.Y + origin.Y * c.PixelsPerUnit);
        }
        c.VisiblePass = LayoutPass;
        var local = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
        var state = new Walk { canvas = c, alpha = 1f, blocks = true, interactable = true };
        Visit(rt, ref state, local, size * rt.pivot, Vector2.One, c);
    }

    private void LayoutChild(RectTransform rt, Walk state, Rect parentRect, Vector2 parentOrigin, Vector2 parentScale, Canvas root)
    {
        var comps = rt.gameObject.Components;
        // Fitters write sizeDelta, so they must run before LocalRect reads the rectangle.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter { enabled: true } f && !f.IsDestroyed) f.Fit(rt, parentRect);
        var local = rt.LocalRect(parentRect, out var pivotInParent);
        // Origins are pivot positions in canvas units: parent origin (400, 300), scale 2 and a
        // pivot offset of (10, 0) give (420, 300).
        var origin = parentOrigin + parentScale * pivotInParent;
        var ls = rt.transform.localScale;
        Visit(rt, ref state, local, origin, parentScale * new Vector2(ls.X, ls.Y), root);
    }

    /// <summary>
    /// Places one element and then its children. The components are scanned first, so group and
    /// canvas settings count whatever their order on the object; of several graphics, the last
    /// enabled one is used.
    /// </summary>
    private void Visit(RectTransform rt, ref Walk state, Rect local, Vector2 origin, Vector2 scale, Canvas root)
    {
        Graphic? graphic = null;
        Outline? outline = null;
        Selectable? selectable = null;
        LayoutGroup? group = null;
        ScrollRect? scroll = null;
        bool mask = false;
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.enabled || comp.IsDestroyed) continue;
            switch (comp)
            {
                case Graphic g: graphic = g; break;
                case Outline o: outline = o; break;
                case Selectable s: selectable = s; break;
                case LayoutGroup lg: group = lg; break;
                case ScrollRect sr: scroll = sr; break;
                case RectMask2D: mask = true; break;
                case CanvasGroup cg:
                    // Nested groups multiply, so 0.5 inside 0.5 shows at 0.25, and one group that
                    // blocks no raycasts turns them off for its whole branch. ignoreParentGroups
                    // starts afresh from the group's own values.
                    if (cg.ignoreParentGroups) { state.alpha = cg.alpha; state.blocks = cg.blocksRaycasts; state.interactable = cg.interactable; }
                    else { state.alpha *= cg.alpha; state.blocks &= cg.blocksRaycasts; state.interactable &= cg.interactable; }
                    break;
                case Canvas nested when nested != root && nested.overrideSorting:
                    state.canvas = nested;
                    nested.VisiblePass = LayoutPass;
                    nested.PixelsPerUnit = root.PixelsPerUnit;
                    nested.Offset = root.Offset;
                    nested.Depth = root.Depth;
                    break;
            }
        }

        var q = rt.transform.localRotation;
        // The z angle in degrees: a quarter turn has Z = W, so Atan2 gives 45 and doubling gives
        // 90. The rectangles below stay unrotated; the summed angle is stored apart.
        if (q != Quaternion.Identity) state.rotation += 2f * MathF.Atan2(q.Z, q.W) * Mathf.Rad2Deg;

        var canvasRect = Rect.MinMax(origin + scale * local.min, origin + scale * local.max);
        rt.canvas = state.canvas;
        rt.canvasRect = canvasRect;
        rt.screenRect = root.CanvasToScreen(canvasRect);
        rt.screenScale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * root.PixelsPerUnit;
        rt.screenPivot = root.CanvasToScreen(origin);
        rt.screenRotation = state.rotation;
        rt.CanvasOrigin = origin;
        rt.CanvasScale = scale;
        rt.GroupAlpha = state.alpha;
        rt.GroupBlocksRaycasts = state.blocks;
        rt.GroupInteractable = state.interactable;
        rt.Clip = state.clip;
        rt.Clipped = state.clipped;
        rt.LaidOutPass = LayoutPass;

        if (graphic is not null)
        {
            graphic.outline = outline;
            graphic.OnLayout(this);
            // Parents are added before their children, so children draw on top and are hit first.
            state.canvas.Graphics.Add(graphic);
        }
        selectable?.RefreshState();
        // The clip changes only after this element's own values were stored, so a mask clips its
        // descendants and not its own graphic.
        if (mask)
        {
            state.clip = state.clipped ? state.clip.Intersect(rt.screenRect) : rt.screenRect;
            state.clipped = true;
        }
        group?.Arrange(local);
        // The group and the scroll come before the loop, so what they change on child rectangles
        // counts in this pass.
        scroll?.ClampContent();

        var t = rt.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            // A child without a RectTransform ends the walk there; nothing below it is laid out.
            if (crt is not null) LayoutChild(crt, state, local, origin, scale, root);
        }
    }
}
