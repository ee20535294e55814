using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Interaction;

/// <summary>
/// A label in the world: a left cap, a middle that stretches with the text and a right cap, around a line of
/// text. The pieces are the child objects "_left", "_mid" and "_right" (sprite or mesh renderers); the text is
/// the <see cref="Engine.Text"/> on "_textM", inside a world-space canvas.
/// </summary>
public sealed class Indicator : Component
{
    public enum Anchor { left = 0, mid = 1, right = 2 }

    public string Text = "";
    /// <summary>Width scale of the middle piece with no text.</summary>
    public float BaseScaleX = 1f;
    /// <summary>Width scale added per character of the text.</summary>
    public float WidthMultipler;
    public Vector2 TextOffset;
    /// <summary>The piece that stays put while the label grows.</summary>
    public Anchor anchor;
    public int SortingLayer;
    public int SortingOrder;

    private Transform? left, mid, right;
    private Engine.Text? textM;

    public override void Awake()
    {
        left = transform.Find("_left");
        mid = transform.Find("_mid");
        right = transform.Find("_right");
        textM = transform.Find("_textM")?.GetComponent<Engine.Text>();
    }

    public void SetText(string text)
    {
        Text = text ?? "";
        if (textM is not null) textM.text = Text;
        if (left is null || mid is null || right is null) return;

        var s = mid.localScale;
        mid.localScale = new Vector3(BaseScaleX + WidthMultipler * Text.Length, s.Y, s.Z);
        float wl = WidthOf(left), wm = WidthOf(mid), wr = WidthOf(right);

        switch (anchor)
        {
            case Anchor.left:
                PlaceText(TextAnchor.MiddleLeft, new Vector2(wl, 0f));
                SetLocalX(left, wl * 0.5f);
                SetX(mid, left.position.X + wl / 2f + wm / 2f);
                SetX(right, mid.position.X + wm / 2f + wr / 2f);
                break;
            case Anchor.right:
                PlaceText(TextAnchor.MiddleRight, new Vector2(-wl, 0f));
                SetLocalX(right, -wr * 0.5f);
                SetX(mid, right.position.X - wm / 2f - wr / 2f);
                SetX(left, mid.position.X - wm / 2f - wl / 2f);
                break;
            default:
                PlaceText(TextAnchor.MiddleCenter, Vector2.Zero);
                mid.localPosition = Vector3.Zero;
                SetX(left, mid.position.X - wm / 2f - wl / 2f);
                SetX(right, mid.position.X + wm / 2f + wr / 2f);
                break;
        }
        Sort();
    }

    private void PlaceText(TextAnchor alignment, Vector2 at)
    {
        if (textM is null) return;
        textM.alignment = alignment;
        // The text's rectangle grows away from the anchored side, as its alignment reads.
        var rect = textM.rectTransform;
        rect.pivot = alignment switch
        {
            TextAnchor.MiddleLeft => new Vector2(0f, 0.5f),
            TextAnchor.MiddleRight => new Vector2(1f, 0.5f),
            _ => new Vector2(0.5f, 0.5f),
        };
        var p = at + TextOffset;
        textM.transform.localPosition = new Vector3(p.X, p.Y, textM.transform.localPosition.Z);
    }

    /// <summary>
    /// The text draws one above the pieces. Our sprite renderers draw in depth order and carry no sorting
    /// layer, so only the text's canvas takes the numbers.
    /// </summary>
    private void Sort()
    {
        if (textM?.gameObject.GetComponent<Canvas>() is { } canvas) canvas.sortingOrder = SortingOrder + 1;
    }

    /// <summary>The piece's width in the world along x, from its renderer.</summary>
    private static float WidthOf(Transform piece)
    {
        if (piece.GetComponent<SpriteRenderer>() is { } sprite)
            return sprite.size.X * MathF.Abs(piece.lossyScale.X);
        if (piece.GetComponent<MeshRenderer>() is { } mesh)
            return mesh.bounds.size.X;
        return 0f;
    }

    private static void SetLocalX(Transform t, float x) => t.localPosition = t.localPosition with { X = x };

    private static void SetX(Transform t, float x) => t.position = t.position with { X = x };
}
