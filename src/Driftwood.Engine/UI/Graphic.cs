using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Something the UI draws: an <see cref="Image"/> or a <see cref="Text"/>. The renderer walks each canvas's
/// <see cref="Canvas.graphics"/> and draws each at <see cref="screenRect"/> in <see cref="drawColor"/>,
/// clipped to <see cref="clipRect"/> when <see cref="isClipped"/>.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color color { get; set; } = Color.White;
    /// <summary>Whether it catches the pointer. Invisible (alpha 0) graphics still do; switch this off for decoration.</summary>
    public bool raycastTarget { get; set; } = true;
    /// <summary>The colour a control's transition multiplies in (a button's pressed shade).</summary>
    public Color tint { get; internal set; } = Color.White;
    /// <summary>The outline on the same object, found by the last layout pass.</summary>
    public Outline? outline { get; internal set; }

    public Canvas? canvas => rectTransform.canvas;
    public Rect screenRect => rectTransform.screenRect;
    /// <summary>The alpha of the canvas groups above, multiplied down the tree.</summary>
    public float groupAlpha => rectTransform.GroupAlpha;
    public bool isClipped => rectTransform.Clipped;
    /// <summary>The screen rectangle it is cut to (a scroll view's viewport), when <see cref="isClipped"/>.</summary>
    public Rect clipRect => rectTransform.Clip;

    /// <summary>The colour to draw in: its colour, the control tint and the groups' alpha.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * tint;
            return c with { a = c.a * groupAlpha };
        }
    }

    /// <summary>Whether a screen point hits it: inside its rectangle and inside its clip.</summary>
    public virtual bool Raycast(Vector2 screen)
        => screenRect.Contains(screen) && (!isClipped || clipRect.Contains(screen));

    /// <summary>Called by the layout pass once the rectangle is known, before drawing.</summary>
    internal virtual void OnLayout(EventSystem events) { }
}
