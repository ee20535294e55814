/*
 * Checks the geometry that images and texts work out for drawing: the filled part of an image, a
 * sprite fitted with its aspect kept, and the wrapping, truncation and placement of text lines.
 * Each test puts a graphic on the shared canvas, sets its properties, runs UpdateLayout and only
 * then reads the result. Elements are placed from the canvas's bottom-left corner while expected
 * values are in screen space with y growing downwards, so y = 100 with height 100 on the 600 high
 * screen becomes 400.
 */
using System.Numerics;
using static Driftwood.Engine.Tests.UI.RectLayoutTests;

namespace Driftwood.Engine.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Field initialisers run in textual order, so the game exists before the canvas is made in it.
    /// xUnit creates a new instance for each test case, so cases share neither.
    /// </summary>
    private readonly EngineContext _ctx = Ui.NewGame(800, 600);
    private readonly Canvas _canvas = Ui.Overlay();

    /// <summary>
    /// The origin is a plain int because its meaning depends on the fill method. From the right at
    /// 0.25, the filled part is 200 * 0.25 = 50 wide and starts at 300 - 50 = 250.
    /// </summary>
    public static TheoryData<Image.FillMethod, int, float, Rect> LinearFills => new()
    {
        // the image covers screen (100, 400) to (300, 500)
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.25f, new(100, 400, 50, 100) },
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, new(250, 400, 50, 100) },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.5f, new(100, 450, 200, 50) },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.5f, new(100, 400, 200, 50) },
        { Image.FillMethod.Horizontal, 0, 0f, new(100, 400, 0, 100) },
        { Image.FillMethod.Horizontal, 0, 1.7f, new(100, 400, 200, 100) }, // clamped to 1
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void A_linear_fill_shows_the_share_from_its_origin(Image.FillMethod method, int origin, float amount, Rect expected)
    {
        var image = Ui.Image("bar", _canvas, 100, 100, 200, 100);
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        _ctx.Events.UpdateLayout();
        AssertRect(expected, image.GetFilledRect());
    }

    [Theory]
    [InlineData(Image.Origin360.Top, true, 0.25f, 0f, 90f)]
    [InlineData(Image.Origin360.Right, true, 0.5f, 90f, 180f)]
    [InlineData(Image.Origin360.Left, false, 0.5f, 270f, -180f)]
    [InlineData(Image.Origin360.Bottom, true, 1f, 180f, 360f)]
    public void A_radial_fill_sweeps_from_its_origin(Image.Origin360 origin, bool clockwise, float amount, float start, float sweep)
    {
        // The expected angles are in degrees, clockwise from the top: right is 90, bottom 180,
        // left 270. The sweep is amount * 360, negated when the fill runs counter-clockwise, so
        // 0.5 from the left gives 270 and -180.
        var image = Ui.Image("clock", _canvas, 100, 100, 100, 100);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        _ctx.Events.UpdateLayout();

        Assert.True(image.GetRadialFill(out var center, out var s, out var w));
        Assert.Equal(new Vector2(150, 450), center);
        Assert.Equal(start, s, 3);
        Assert.Equal(sweep, w, 3);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_by_the_pivot()
    {
        var image = Ui.Image("icon", _canvas, 100, 100, 200, 100);
        // A square fits into 200 x 100 at scale min(200 / 50, 100 / 50) = 2, so it is drawn 100 x
        // 100 and leaves 100 of width spare.
        image.sprite = new Sprite("square") { width = 50, height = 50 };
        image.preserveAspect = true;
        _ctx.Events.UpdateLayout();
        AssertRect(new Rect(100, 400, 100, 100), image.GetDrawRect()); // pivot bottom-left: hugs the left

        // Moving the pivot and the position together keeps the image's own rectangle at x 100 to
        // 300. Only the share of the spare width changes: half of 100 on each side, so the drawing
        // starts at 150.
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        image.rectTransform.anchoredPosition = new Vector2(200, 150);
        _ctx.Events.UpdateLayout();
        AssertRect(new Rect(150, 400, 100, 100), image.GetDrawRect());
    }

    [Fact]
    public void Text_wraps_at_spaces_next_to_cjk_and_inside_long_words()
    {
        // At 5.5 a character, "the quick" takes 49.5 and just fits into 50.
        Assert.Equal(new[] { "the quick", "brown fox" }, Lines("the quick brown fox", 50));
        Assert.Equal(new[] { "你好", "世界", "你好" }, Lines("你好世界你好", 25));
        // Without a space to break at, the word is cut where it stops fitting: five letters take
        // 27.5, six would take 33.
        Assert.Equal(new[] { "abcde", "fghij" }, Lines("abcdefghij", 30));
        Assert.Equal(new[] { "one", "", "two three" }, Lines("one\n\ntwo three", 100));
        // "Go" takes 11, which leaves too little of the 20 for a CJK character, so the break falls
        // between the two scripts with no space there.
        Assert.Equal(new[] { "Go", "走路" }, Lines("Go走路", 20));
    }

    /// <summary>
    /// Lays out the string at font size 10 in a box 1000 high, so that only the width limits the
    /// result.
    /// </summary>
    private List<string> Lines(string s, float width)
    {
        var text = Ui.At("t", _canvas, 0, 0, width, 1000).gameObject.AddComponent<Text>();
        text.fontSize = 10;
        text.text = s;
        _ctx.Events.UpdateLayout();
        return text.lines.Select(l => l.text).ToList();
    }

    [Fact]
    public void Text_truncates_to_its_height_and_places_lines_by_alignment()
    {
        var text = Ui.At("t", _canvas, 100, 100, 100, 30).gameObject.AddComponent<Text>();
        text.fontSize = 10; // lines 12 high, 5.5 per letter
        // Three lines need 36 but the box is 30 high, so only two fit.
        text.text = "aa\nbbbb\ncc";
        text.alignment = TextAnchor.MiddleCenter;
        _ctx.Events.UpdateLayout();

        Assert.Equal(new[] { "aa", "bbbb" }, text.lines.Select(l => l.text));
        // screen rect (100, 470, 100, 30); two lines of 12 centred: the block starts 3 below the top
        Assert.Equal(new Vector2(100 + (100 - 11) / 2f, 473), text.GetLineScreenPosition(0));
        // Each line is centred by its own width, here 22, and starts 12 below the one before: 473
        // + 12 = 485.
        Assert.Equal(new Vector2(100 + (100 - 22) / 2f, 485), text.GetLineScreenPosition(1));

        text.verticalOverflow = VerticalWrapMode.Overflow;
        _ctx.Events.UpdateLayout();
        Assert.Equal(3, text.lines.Count);
    }

    [Fact]
    public void A_real_measurer_set_by_the_backend_replaces_the_estimate()
    {
        // Set before the layout runs, since wrapping is measured there.
        _ctx.Events.textMeasurer = new FixedWidth(10);
        var text = Ui.At("t", _canvas, 0, 0, 35, 100).gameObject.AddComponent<Text>();
        text.text = "ab cd";
        _ctx.Events.UpdateLayout();
        Assert.Equal(new[] { "ab", "cd" }, text.lines.Select(l => l.text));
        // The preferred width is that of the unwrapped text, 5 characters of 10, not of the 35
        // wide box.
        Assert.Equal(50, text.preferredWidth);
    }

    /// <summary>
    /// Gives each character the same width whatever the font size, so the results can't be mistaken
    /// for those of the built-in estimate.
    /// </summary>
    private sealed class FixedWidth(float perChar) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold) => text.Length * perChar;
        public float LineHeight(int fontSize) => fontSize;
    }
}
