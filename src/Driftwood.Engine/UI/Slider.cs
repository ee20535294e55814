using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle. Pressing the
/// track jumps the value to the pointer; dragging moves it along.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min, _max = 1f, _value;
    private Vector2 _grabOffset; // where in the handle it was grabbed, in pixels from its centre

    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>Stretched by its anchors from the start of the track to the value.</summary>
    public RectTransform? fillRect { get; set; }
    /// <summary>Anchored at the value's place on the track.</summary>
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;
    public bool wholeNumbers { get; set; }

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => _max == _min ? 0 : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public override void Start() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Axis;
        if (fillRect is not null)
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            if (Reversed) lo[axis] = 1 - t; else hi[axis] = t;
            fillRect.anchorMin = lo;
            fillRect.anchorMax = hi;
        }
        if (handleRect is not null)
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            lo[axis] = hi[axis] = Reversed ? 1 - t : t;
            handleRect.anchorMin = lo;
            handleRect.anchorMax = hi;
        }
    }

    /// <summary>The rectangle the pointer moves along: the handle's parent, else the fill's, else the slider's own.</summary>
    private RectTransform Track => handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        if (handleRect is not null && handleRect.ContainsScreenPoint(eventData.position))
            _grabOffset = eventData.position - handleRect.screenRect.center;
        else
            MoveTo(eventData.position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActive() || !IsInteractable()) return;
        MoveTo(eventData.position);
    }

    private void MoveTo(Vector2 screen)
    {
        var r = Track.screenRect;
        var p = screen - _grabOffset;
        // screen y grows downwards, the track's bottom-to-top upwards
        float t = Axis == 0
            ? (r.width > 0 ? (p.X - r.x) / r.width : 0)
            : (r.height > 0 ? (r.yMax - p.Y) / r.height : 0);
        t = Mathf.Clamp01(t);
        normalizedValue = Reversed ? 1 - t : t;
    }
}
