/*
 * Checks how the bubble glow, the outline pulse and the world label change scene objects over
 * time. The first two tests build an engine context, hang a highlight on a small canvas button,
 * call its Draw and run the loop for a set time before reading rotation or distance. They then
 * remove the highlight and step once more, because its disappearance is checked after a frame. The
 * label test runs no frames: it reads the layout straight after SetText.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Interaction;

namespace Driftwood.Game.Tests.Interaction;

/// <summary>The bubble and outline pulse on interface elements, and the world label laid out from its text.</summary>
public sealed class InterfaceHighlightTests
{
    /// <summary>
    /// Gives the test a current engine context of its own, which must exist before any GameObject
    /// is made. Turning exception catching off lets an error thrown inside a component fail the
    /// test.
    /// </summary>
    private static EngineContext Fresh()
    {
        var ctx = EngineContext.CreateCurrent();
        ctx.CatchComponentExceptions = false;
        return ctx;
    }

    /// <summary>
    /// The label child matters: with it in place, finding the glow at child index 0 shows that the
    /// glow went in ahead of existing content.
    /// </summary>
    private static RectTransform Element()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = RectTransform.Create("Button", canvas.transform);
        RectTransform.Create("Label", button.transform);
        return button;
    }

    [Theory]
    [InlineData(false, 1f, 50f)]
    [InlineData(false, 0f, 0f)]  // paused: stands still
    [InlineData(true, 0f, 50f)]  // on real time it turns through the pause
    public void A_bubble_glows_behind_its_element_and_turns_at_its_speed(bool unscaled, float timeScale, float degrees)
    {
        var ctx = Fresh();
        var element = Element();
        var bubble = element.gameObject.AddComponent<BubbleHighlight>();
        bubble.animation_speed = 50f;
        bubble.unscaled_time = unscaled;
        bubble.Draw();
        ctx.Time.timeScale = timeScale;

        // One second in steps of 0.05: at 50 degrees a second and time scale 1 that makes 50
        // degrees, and at scale 0 a bubble on scaled time gets none.
        ctx.Loop.Run(1f, 0.05f);

        var glow = bubble.bubble!;
        Assert.Same(glow, element.transform.GetChild(0));
        Assert.Equal("Bubble", glow.name);
        var image = glow.GetComponent<Image>()!;
        Assert.False(image.raycastTarget);
        Assert.Equal(BubbleHighlight.SpriteName, image.sprite!.name);
        Assert.Equal(new Vector3(1.25f), glow.localScale);
        float turned = glow.localEulerAngles.Z;
        // Folds angles above 180 to negative ones, so a rounding result such as 359.999 compares
        // as -0.001 with the expected 0.
        Assert.Equal(degrees, turned > 180f ? turned - 360f : turned, 2);

        bubble.Destroy();
        ctx.Loop.Step(0.05f);
        Assert.False(glow.Alive());
        Assert.Null(element.gameObject.GetComponent<BubbleHighlight>());
    }

    [Fact]
    public void An_outline_pulse_takes_its_colour_breathes_between_its_distances_and_goes_with_its_component()
    {
        var ctx = Fresh();
        var element = Element();
        var pulse = element.gameObject.AddComponent<UIHighlight>();
        pulse.EffectColor = Color.Red;
        pulse.Draw();
        var outline = pulse.Effect!;
        Assert.Equal(Color.Red, outline.effectColor);
        Assert.Equal(new Vector2(1f), outline.effectDistance);

        // 5 × 0.5 s = 2.5 along a swing of 4: distance 1 + 2.5.
        ctx.Loop.Run(0.5f, 0.05f);
        Assert.Equal(3.5f, outline.effectDistance.X, 3);
        // Set after Draw, the colour must reach the existing outline without a second Draw.
        pulse.EffectColor = Color.Green;
        Assert.Equal(Color.Green, outline.effectColor);

        GameObject.Destroy(pulse);
        ctx.Loop.Step(0.05f);
        Assert.Null(element.gameObject.GetComponent<Outline>());
    }

    [Theory]
    [InlineData(Indicator.Anchor.left)]
    [InlineData(Indicator.Anchor.mid)]
    [InlineData(Indicator.Anchor.right)]
    public void A_label_stretches_its_middle_by_its_text_and_keeps_its_pieces_side_by_side(Indicator.Anchor anchor)
    {
        Fresh();
        var root = new GameObject("Indicator");
        SpriteRenderer Piece(string name, float width)
        {
            var r = new GameObject(name, root.transform).AddComponent<SpriteRenderer>();
            r.alignment = SpriteAlignment.Transform;
            r.size = new Vector2(width, 1f);
            return r;
        }
        var left = Piece("_left", 0.4f);
        var mid = Piece("_mid", 0.5f);
        var right = Piece("_right", 0.6f);
        var label = new GameObject("_textM", root.transform);
        label.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        var text = label.AddComponent<Text>();
        var indicator = root.AddComponent<Indicator>();
        indicator.BaseScaleX = 1f;
        indicator.WidthMultipler = 0.5f;
        indicator.anchor = anchor;
        indicator.SortingOrder = 4;

        indicator.SetText("Logs");

        Assert.Equal("Logs", text.text);
        // Base scale 1 plus four letters at 0.5 each gives 3, which makes the middle piece 0.5 × 3
        // = 1.5 wide.
        Assert.Equal(3f, mid.transform.localScale.X);
        float l = left.transform.position.X, m = mid.transform.position.X, r = right.transform.position.X;
        // Touching pieces have centres half of each width apart: 0.2 + 0.75 = 0.95 here, and 0.75
        // + 0.3 = 1.05 on the right.
        Assert.Equal(0.4f / 2f + 1.5f / 2f, m - l, 4);
        Assert.Equal(1.5f / 2f + 0.6f / 2f, r - m, 4);
        // The anchored point must stay at the root's x of 0: the outer edge of the left or right
        // piece, or the centre of the middle one.
        float kept = anchor switch { Indicator.Anchor.left => l - 0.2f, Indicator.Anchor.right => r + 0.3f, _ => m };
        Assert.Equal(0f, kept, 4);
        // The text is sorted one above the order of 4 given to the indicator.
        Assert.Equal(5, label.GetComponent<Canvas>()!.sortingOrder);
    }
}
