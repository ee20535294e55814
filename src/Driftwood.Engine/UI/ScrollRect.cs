using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Scrolls its <see cref="content"/> inside a <see cref="viewport"/> with the wheel and by dragging, and clips
/// the content to the viewport (it puts a <see cref="RectMask2D"/> there). Clamped content cannot leave the
/// viewport; content smaller than the viewport stays where its pivot puts it. Scrolling stops when released
/// (no inertia).
/// </summary>
public class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Clamped }

    private RectTransform? _viewport;
    private Vector2 _dragStartContent, _dragStartPointer;
    private bool _dragging;

    /// <summary>The scrolled rectangle; it should be a direct child of the viewport.</summary>
    public RectTransform? content { get; set; }

    /// <summary>The visible window (the scroll view itself when none is set).</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value is not null && value.GetComponent<RectMask2D>() is null) value.gameObject.AddComponent<RectMask2D>();
        }
    }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Clamped;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 30f;

    private RectTransform View => _viewport.Alive() ? _viewport! : rectTransform;

    /// <summary>The screen rectangle the content is clipped to.</summary>
    public Rect clipRect => View.screenRect;

    public override void Awake()
    {
        if (_viewport is null && GetComponent<RectMask2D>() is null) gameObject.AddComponent<RectMask2D>();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActive() || content is null) return;
        _dragging = true;
        _dragStartContent = content.anchoredPosition;
        _dragStartPointer = eventData.position;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActive() || content is null) return;
        var k = content.parentRect?.screenScale ?? Vector2.One;
        if (k.X == 0 || k.Y == 0) return;
        var d = eventData.position - _dragStartPointer;
        var moved = new Vector2(d.X / k.X, -d.Y / k.Y); // screen y grows downwards
        var pos = _dragStartContent;
        if (horizontal) pos.X += moved.X;
        if (vertical) pos.Y += moved.Y;
        content.anchoredPosition = pos;
        ClampContent();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || content is null) return;
        var d = eventData.scrollDelta;
        d.Y = -d.Y;
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        content.anchoredPosition += d * scrollSensitivity;
        ClampContent();
        eventData.Use();
    }

    /// <summary>Scroll position per axis: 0 at the left/bottom end, 1 at the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private bool Bounds(out Rect view, out Vector2 min, out Vector2 max)
    {
        view = default; min = max = default;
        if (content is null || content.parentRect != View) return false;
        view = View.rect;
        var cr = content.LocalRect(view, out var pivot);
        var ls = content.transform.localScale;
        var s = new Vector2(ls.X, ls.Y);
        var a = pivot + s * cr.min;
        var b = pivot + s * cr.max;
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var min, out var max)) return 0;
        float size = max[axis] - min[axis], viewSize = view.size[axis];
        if (size <= viewSize) return view.min[axis] > min[axis] ? 1 : 0;
        return (view.min[axis] - min[axis]) / (size - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || !Bounds(out var view, out var min, out var max)) return;
        float size = max[axis] - min[axis], viewSize = view.size[axis];
        float newMin = view.min[axis] - value * (size - viewSize);
        var p = content.anchoredPosition;
        p[axis] += newMin - min[axis];
        content.anchoredPosition = p;
    }

    /// <summary>Keeps clamped content inside the viewport; the layout pass calls it before laying out the content.</summary>
    internal void ClampContent()
    {
        if (movementType != MovementType.Clamped || content is null || content.parentRect != View) return;
        if (content.GetComponent<ContentSizeFitter>() is { enabled: true } fitter) fitter.Fit(content, View.rect);
        if (!Bounds(out var view, out var min, out var max)) return;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            float size = max[axis] - min[axis], viewSize = view.size[axis];
            float lo = min[axis], hi = max[axis];
            if (size < viewSize)
            {
                float excess = viewSize - size, pv = content.pivot[axis];
                lo -= excess * pv;
                hi += excess * (1 - pv);
            }
            if (lo > view.min[axis] + 0.001f) offset[axis] = view.min[axis] - lo;
            else if (hi < view.max[axis] - 0.001f) offset[axis] = view.max[axis] - hi;
        }
        if (offset != Vector2.Zero) content.anchoredPosition += offset;
    }
}
