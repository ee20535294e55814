using System.Numerics;

namespace Driftwood.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label. The layout pass breaks it into <see cref="lines"/> with the event system's text measurer;
/// the renderer draws line i at <see cref="GetLineScreenPosition"/> with a font of <see cref="screenFontSize"/> pixels.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private readonly List<TextLine> _lines = new();
    // what the lines were made from, so they are only rebuilt when something changed
    private string? _builtText;
    private float _builtWidth = float.NaN, _builtHeight = float.NaN, _builtSpacing;
    private int _builtSize;
    private bool _builtBold;
    private HorizontalWrapMode _builtH;
    private VerticalWrapMode _builtV;
    private ITextMeasurer? _builtMeasurer;

    public Text() { color = new Color(0.196f, 0.196f, 0.196f); }

    public string text { get => _text; set => _text = value ?? ""; }
    public int fontSize { get; set; } = 14;
    public bool bold { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    /// <summary>Truncate drops the lines that do not fit the height, but always keeps the first.</summary>
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float lineSpacing { get; set; } = 1f;

    private ITextMeasurer Measurer => Context.Events.textMeasurer;

    /// <summary>The lines as of the last layout pass.</summary>
    public IReadOnlyList<TextLine> lines => _lines;
    /// <summary>Distance between line tops, in the element's units.</summary>
    public float lineHeight => Measurer.LineHeight(fontSize) * lineSpacing;
    /// <summary>The pixel size of the font to draw with.</summary>
    public float screenFontSize => fontSize * rectTransform.screenScale.Y;

    /// <summary>The width of the widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            TextLayout.Break(_text, float.PositiveInfinity, Measurer, fontSize, bold, null, out var widest);
            return widest;
        }
    }

    /// <summary>The height of all lines at the current width (wrapping included).</summary>
    public float preferredHeight
    {
        get
        {
            int n = TextLayout.Break(_text, WrapWidth(rectTransform.rect.width), Measurer, fontSize, bold, null, out _);
            return n * lineHeight;
        }
    }

    private float WrapWidth(float width) => horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0, width) : float.PositiveInfinity;

    internal override void OnLayout(EventSystem events)
    {
        var r = rectTransform.rect;
        var m = events.textMeasurer;
        float width = WrapWidth(r.width);
        float height = verticalOverflow == VerticalWrapMode.Truncate ? r.height : float.PositiveInfinity;
        if (ReferenceEquals(_builtText, _text) && _builtWidth.Equals(width) && _builtHeight.Equals(height)
            && _builtSize == fontSize && _builtBold == bold && _builtH == horizontalOverflow && _builtV == verticalOverflow
            && _builtSpacing == lineSpacing && ReferenceEquals(_builtMeasurer, m))
            return;
        _builtText = _text; _builtWidth = width; _builtHeight = height; _builtSize = fontSize; _builtBold = bold;
        _builtH = horizontalOverflow; _builtV = verticalOverflow; _builtSpacing = lineSpacing; _builtMeasurer = m;

        _lines.Clear();
        if (_text.Length == 0) return;
        TextLayout.Break(_text, width, m, fontSize, bold, _lines, out _);
        if (!float.IsPositiveInfinity(height))
        {
            int fit = Math.Max(1, (int)MathF.Floor((height + 0.01f) / lineHeight));
            if (_lines.Count > fit) _lines.RemoveRange(fit, _lines.Count - fit);
        }
    }

    /// <summary>The top-left screen pixel of line <paramref name="index"/>, placed by the alignment.</summary>
    public Vector2 GetLineScreenPosition(int index)
    {
        var r = screenRect;
        var k = rectTransform.screenScale;
        float lh = lineHeight * k.Y;
        float block = _lines.Count * lh;
        float y = r.y + (r.height - block) * alignment.FromTop() + index * lh;
        float w = index < _lines.Count ? _lines[index].width * k.X : 0;
        float x = r.x + (r.width - w) * alignment.Horizontal();
        return new Vector2(x, y);
    }
}
