using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Interaction;

// Where the row of buttons and the card stand: beside the tapped thing's picture on the screen, never over it.
public sealed partial class InteractionController
{
    /// <summary>Screen pixels left between the row and the thing (the pins' points reach into it), and kept from the window's edge.</summary>
    public const float TargetGap = 12f, EdgeMargin = 8f;
    /// <summary>The size a thing without a drawn part (the fishing spot on the water) is given on the screen.</summary>
    public const float PointSize = 24f;

    public enum RowSide { Above, Below, Right, Left }

    private Transform? _rowTarget, _cardTarget;
    private RowSide _rowSide;
    private Vector2 _cardHome;
    // The drawn parts of the thing last measured, gathered once rather than every frame.
    private Transform? _boundsOf;
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<SpriteRenderer> _sprites = new();

    /// <summary>
    /// The screen rectangle (pixels, y down) that a thing's drawn parts cover, seen through the world camera;
    /// a thing with none is a small square around its place.
    /// </summary>
    public Rect ScreenBounds(Transform thing)
    {
        GatherParts(thing);
        return ScreenBoundsOfCached(thing);
    }

    private void GatherParts(Transform thing)
    {
        _boundsOf = thing;
        _meshes.Clear();
        _sprites.Clear();
        _meshes.AddRange(thing.gameObject.GetComponentsInChildren<MeshRenderer>());
        _sprites.AddRange(thing.gameObject.GetComponentsInChildren<SpriteRenderer>());
    }

    // From the renderers gathered when the row popped up, so following the thing each frame allocates nothing.
    private Rect ScreenBoundsOfCached(Transform thing)
    {
        bool any = false;
        var box = default(Bounds);
        foreach (var m in _meshes)
            if (m.Alive() && m.enabled && m.gameObject.activeInHierarchy && m.mesh is not null) Add(ref box, ref any, m.bounds);
        foreach (var s in _sprites)
            if (s.Alive() && s.enabled && s.gameObject.activeInHierarchy) Add(ref box, ref any, s.bounds);

        var cam = player_camera;
        if (!any) return PointRect(cam.WorldToScreenPoint(thing.position));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var lo = box.min;
        var hi = box.max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
            var p = cam.WorldToScreenPoint(corner);
            // a corner behind the eye has no place on the screen: the thing's own place stands in for it all
            if (p.Z <= cam.nearClipPlane) return PointRect(cam.WorldToScreenPoint(thing.position));
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static void Add(ref Bounds box, ref bool any, Bounds b)
    {
        if (!any) { box = b; any = true; }
        else box.Encapsulate(b);
    }

    private static Rect PointRect(Vector3 p) => new(p.X - PointSize / 2, p.Y - PointSize / 2, PointSize, PointSize);

    /// <summary>
    /// Panels of other rooms the row should not be hidden under when it can help it (the lesson's panel, the
    /// notices), given by the scene that holds them; a panel counts while it shows. One that slides in after the
    /// row popped up moves the row to another side.
    /// </summary>
    public void KeepClearOf(RectTransform panel) => _keepClear.Add(panel);

    private readonly List<RectTransform> _keepClear = new();

    /// <summary>
    /// Where a row of <paramref name="row"/> pixels goes for a thing covering <paramref name="target"/> in a window of
    /// <paramref name="area"/> pixels (y down): above it, else below, else to its right, else to its left, the first
    /// side with room that leaves <paramref name="avoid"/> clear, else the first side with room; slid along that
    /// side to stay inside the window. With no side free (a thing filling the window), the side with most room,
    /// kept inside the window. A row already up keeps its side (<paramref name="keep"/>) while that side has room
    /// and is clear, so it does not hop from side to side as the view moves.
    /// </summary>
    public static (Rect rect, RowSide side) RowRect(Rect target, Vector2 row, Vector2 area, RowSide? keep = null, ReadOnlySpan<Rect> avoid = default)
    {
        float g = TargetGap, m = EdgeMargin;
        Span<float> room = stackalloc float[4];
        room[(int)RowSide.Above] = target.y - g - m - row.Y;
        room[(int)RowSide.Below] = area.Y - m - (target.yMax + g) - row.Y;
        room[(int)RowSide.Right] = area.X - m - (target.xMax + g) - row.X;
        room[(int)RowSide.Left] = target.x - g - m - row.X;
        if (keep is { } kept && room[(int)kept] >= 0 && Clear(Placed(target, row, area, kept), avoid)) return (Placed(target, row, area, kept), kept);

        int free = -1, best = 0;
        for (int s = 0; s < 4; s++)
        {
            if (room[s] > room[best]) best = s;
            if (room[s] < 0) continue;
            if (free < 0) free = s;
            if (Clear(Placed(target, row, area, (RowSide)s), avoid)) return (Placed(target, row, area, (RowSide)s), (RowSide)s);
        }
        var side = (RowSide)(free >= 0 ? free : best);
        return (Placed(target, row, area, side), side);
    }

    private static bool Clear(Rect rect, ReadOnlySpan<Rect> avoid)
    {
        foreach (var r in avoid)
            if (rect.Overlaps(r)) return false;
        return true;
    }

    private static Rect Placed(Rect target, Vector2 row, Vector2 area, RowSide side)
    {
        float g = TargetGap, m = EdgeMargin;
        float x, y;
        switch (side)
        {
            case RowSide.Above: x = target.center.X - row.X / 2; y = target.y - g - row.Y; break;
            case RowSide.Below: x = target.center.X - row.X / 2; y = target.yMax + g; break;
            case RowSide.Right: x = target.xMax + g; y = target.center.Y - row.Y / 2; break;
            default: x = target.x - g - row.X; y = target.center.Y - row.Y / 2; break;
        }
        x = Clamp(x, m, area.X - m - row.X);
        y = Clamp(y, m, area.Y - m - row.Y);
        return new Rect(x, y, row.X, row.Y);
    }

    // Pinned to the start when the row is wider than the window.
    private static float Clamp(float v, float lo, float hi) => hi < lo ? lo : Math.Clamp(v, lo, hi);

    /// <summary>
    /// Lays the row out beside <paramref name="thing"/>: anchored at the window's corner, its pivot on the side
    /// that faces the thing, so it pops up out of the thing and shrinks back towards it.
    /// </summary>
    private void PlaceRow(Transform thing, bool chooseSide)
    {
        if (thing != _boundsOf) GatherParts(thing);
        var screen = player_camera.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        float ppu = PixelsPerUnit(screen);
        var size = buttons_parent.sizeDelta;
        var target = ScreenBoundsOfCached(thing);
        Span<Rect> avoid = stackalloc Rect[Math.Min(_keepClear.Count, 8)];
        int n = 0;
        foreach (var panel in _keepClear)
            if (n < avoid.Length && panel.Alive() && panel.gameObject.activeInHierarchy && (panel.GetComponent<Graphic>()?.groupAlpha ?? 1f) > 0.01f)
                avoid[n++] = panel.screenRect;
        var (rect, side) = RowRect(target, size * ppu, screen, chooseSide ? null : _rowSide, avoid[..n]);
        _rowSide = side;

        // The pivot: where the row meets the line from its middle to the thing.
        var c = target.center;
        var pivot = side switch
        {
            RowSide.Above => new Vector2(Frac(c.X, rect.x, rect.width), 0f),
            RowSide.Below => new Vector2(Frac(c.X, rect.x, rect.width), 1f),
            RowSide.Right => new Vector2(0f, 1f - Frac(c.Y, rect.y, rect.height)),
            _ => new Vector2(1f, 1f - Frac(c.Y, rect.y, rect.height)),
        };
        // The pivot's place, from the window's bottom left in canvas units.
        var at = new Vector2(rect.x + pivot.X * rect.width, rect.yMax - pivot.Y * rect.height);
        buttons_parent.anchorMin = buttons_parent.anchorMax = Vector2.Zero;
        buttons_parent.pivot = pivot;
        buttons_parent.anchoredPosition = new Vector2(at.X, screen.Y - at.Y) / ppu;
    }

    private static float Frac(float v, float start, float length) => length <= 0 ? 0.5f : Math.Clamp((v - start) / length, 0f, 1f);

    /// <summary>Screen pixels per canvas unit of the interaction canvas.</summary>
    private float PixelsPerUnit(Vector2 screen)
    {
        var canvasSize = UI.HudKit.CanvasSize(screen);
        return canvasSize.X > 0 ? screen.X / canvasSize.X : 1f;
    }

    // The row keeps beside its thing while the camera eases after the player or the view is zoomed.
    public override void LateUpdate()
    {
        if (_rowTarget.Alive() && buttons_parent.transform.localScale.X > 0f) PlaceRow(_rowTarget!, chooseSide: false);
        if (card.gameObject.activeSelf) PlaceCard(_cardTarget.Alive() ? _cardTarget : _rowTarget);
    }

    /// <summary>The card keeps its corner unless the thing lies under it; then it waits in the opposite corner below.</summary>
    private void PlaceCard(Transform? thing)
    {
        if (thing.Alive() && thing != _boundsOf) GatherParts(thing!);
        var rt = card.trans;
        if (_cardHome == default) _cardHome = rt.anchoredPosition;
        bool covered = false;
        if (thing.Alive() && rt.gameObject.activeSelf && player_camera.ScreenSize.X > 0)
        {
            var screen = player_camera.ScreenSize;
            float ppu = PixelsPerUnit(screen);
            var size = rt.sizeDelta * ppu;
            var home = new Rect(screen.X + _cardHome.X * ppu - size.X, -_cardHome.Y * ppu, size.X, size.Y);
            covered = home.Overlaps(ScreenBoundsOfCached(thing!));
        }
        if (covered)
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            // as far from the window's edges as it stands from the top
            rt.anchoredPosition = new Vector2(-_cardHome.Y, -_cardHome.Y);
        }
        else
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.One;
            rt.anchoredPosition = _cardHome;
        }
    }
}
