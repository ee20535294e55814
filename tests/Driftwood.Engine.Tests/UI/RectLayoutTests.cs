/*
 * Checks UI layout from the anchors of one rectangle up to the draw order of whole canvases. A
 * test makes its context with Ui.NewGame, builds a tree with the Ui helpers, runs
 * ctx.Events.UpdateLayout and then reads screen rectangles, graphics lists or colours. Those
 * results belong to the last layout pass, so a test that changes a transform, the screen size or
 * an active flag runs the pass again before it reads. Only the offsets test reads without a pass.
 * Positions inside a canvas have y pointing up, while screen rectangles count y down from the top
 * edge.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The expected rectangles come from placing the pivot and then flipping y. For the top-right
    /// case the anchor is (1280, 720), so the pivot lands on (1270, 700); the box spans x 1170 to
    /// 1270 and y 650 to 700, and its top is 720 - 700 = 20 from the top of the screen. Where the
    /// anchors differ, sizeDelta is added to the span between them: the bottom bar is 1280 - 20 =
    /// 1260 wide. The second rectangle is the first one halved.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, screen rect at 1280x720, at 640x360
        { "top-right corner", new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new(1170, 20, 100, 50), new(585, 10, 50, 25) },
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(540, 310, 200, 100), new(270, 155, 100, 50) },
        { "bottom-left, pivot off centre", Vector2.Zero, Vector2.Zero, new(0.25f, 0.75f), new(40, 30), new(40, 40), new(30, 680, 40, 40), new(15, 340, 20, 20) },
        { "bottom bar stretched in width", Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(-20, 40), new(10, 680, 1260, 40), new(5, 340, 630, 20) },
        { "full stretch with inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 1240, 680), new(10, 10, 620, 340) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_give_the_screen_rect_and_the_scaler_keeps_it_proportional(string name, Vector2 aMin, Vector2 aMax,
        Vector2 pivot, Vector2 pos, Vector2 size, Rect big, Rect small)
    {
        var ctx = Ui.NewGame(1280, 720);
        var canvas = Ui.Overlay(reference: new Vector2(1280, 720));
        var rt = Ui.Box(name, canvas, aMin, aMax, pivot, pos, size);

        ctx.Events.UpdateLayout();
        AssertRect(big, rt.screenRect);

        // Half the reference size on both axes gives a scale of 0.5. The tree is not rebuilt, so
        // the second pass must pick up the new screen size by itself.
        ctx.Input.screenSize = new Vector2(640, 360);
        ctx.Events.UpdateLayout();
        Assert.Equal(0.5f, canvas.scaleFactor, 4);
        AssertRect(small, rt.screenRect);
        // the same rectangle in canvas units whatever the screen
        Assert.Equal(big.size, rt.rect.size);
    }

    /// <summary>
    /// The expected scale is a blend of the width ratio and the height ratio by match, made on
    /// their logarithms. For 2560x720 the ratios are 2 and 1, so a match of 0.5 gives 2^0.5 =
    /// 1.41421, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 720, 0f, 1.5f)]    // width decides: 1920 / 1280
    [InlineData(1920, 720, 1f, 1f)]      // height decides: 720 / 720
    [InlineData(1920, 1080, 0.5f, 1.5f)] // same aspect: both agree
    [InlineData(2560, 720, 0.5f, 1.41421f)] // log-space blend of 2 and 1
    public void Scaler_matches_width_or_height(float w, float h, float match, float expected)
    {
        var ctx = Ui.NewGame(w, h);
        var canvas = Ui.Overlay(reference: new Vector2(1280, 720), match: match);
        ctx.Events.UpdateLayout();
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The canvas measures the screen in its own units, so its size is the screen size divided
        // by the scale: 1920x720 at 1.5 is 1280x480. One decimal is enough here because the
        // expected scale is itself rounded.
        var size = canvas.rectTransform.rect.size;
        Assert.Equal(w / expected, size.X, 1);
        Assert.Equal(h / expected, size.Y, 1);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_scale_about_the_pivot()
    {
        var ctx = Ui.NewGame(800, 600);
        var canvas = Ui.Overlay();
        var panel = Ui.At("panel", canvas, 100, 100, 400, 200);       // screen y 300..500
        // Anchor and pivot are both the bottom-right corner, so the child's corner sits 10 left of
        // and 10 above the panel's. That is x 490 and y 110 from the bottom: the left edge is 490
        // - 50 = 440 and the top is 600 - 130 = 470.
        var child = Ui.Box("child", panel, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 10), new Vector2(50, 20));
        ctx.Events.UpdateLayout();
        AssertRect(new Rect(100, 300, 400, 200), panel.screenRect);
        AssertRect(new Rect(440, 470, 50, 20), child.screenRect);

        // the panel doubles about its pivot (bottom-left): the child's place and size double with it
        panel.transform.localScale = new Vector3(2, 2, 1);
        ctx.Events.UpdateLayout();
        AssertRect(new Rect(100, 100, 800, 400), panel.screenRect);
        // The child's corner is (390, 10) from the panel's pivot and doubles to (780, 20), which
        // is (880, 120) on the canvas. With a size of 100x40 the left edge is 780 and the top is
        // 600 - 160 = 440.
        AssertRect(new Rect(780, 440, 100, 40), child.screenRect);
        Assert.Equal(new Vector2(2, 2), child.screenScale);
        // Scale shows only in the screen values; the local rect keeps its unscaled size.
        Assert.Equal(new Vector2(50, 20), child.rect.size);
    }

    [Fact]
    public void Offsets_move_the_edges_and_read_back()
    {
        Ui.NewGame();
        var canvas = Ui.Overlay();
        // The uneven pivot matters: moving one edge has to change both the size and the anchored
        // position, and a mistake in the pivot's share would shift the opposite edge.
        var rt = Ui.Box("r", canvas, Vector2.Zero, Vector2.One, new Vector2(0.3f, 0.6f), Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // offsetMin is read after offsetMax was set, which proves that moving the upper right
        // corner left the lower left one in place.
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        var r = rt.rect;
        // The insets add up: 10 + 30 = 40 in width and 20 + 40 = 60 in height.
        Assert.Equal(1280 - 40, r.width, 3);
        Assert.Equal(720 - 60, r.height, 3);
    }

    [Fact]
    public void A_screen_point_converts_to_local_units_and_back()
    {
        var ctx = Ui.NewGame(640, 360);
        var canvas = Ui.Overlay(reference: new Vector2(1280, 720));
        var rt = Ui.Box("r", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        ctx.Events.UpdateLayout();
        // 20 pixels right of and 10 above the centre, at half scale
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(340, 170), out var local));
        // The centre is (320, 180) on screen, so the point is 20 right and 10 up, and dividing by
        // the scale of 0.5 gives (40, 20). The origin is the pivot, here the middle of the box.
        Assert.Equal(new Vector2(40, 20), local);
        Assert.Equal(new Vector2(340, 170), rt.LocalToScreen(local));
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_graphics_in_tree_order()
    {
        var ctx = Ui.NewGame();
        var top = Ui.Overlay("top", order: 5);
        var bottom = Ui.Overlay("bottom", order: -1);
        var a = Ui.Image("a", top, 0, 0, 10, 10);
        var parent = Ui.Image("parent", top, 0, 0, 10, 10);
        var child = Ui.Image("child", parent, 0, 0, 10, 10);
        var b = Ui.Image("b", top, 0, 0, 10, 10);
        var hidden = Ui.Image("hidden", top, 0, 0, 10, 10);
        // An inactive object and a disabled component are two separate ways to drop out of the
        // graphics list, so both are tried.
        hidden.gameObject.SetActive(false);
        var off = Ui.Image("off", top, 0, 0, 10, 10);
        off.enabled = false;
        Ui.Image("low", bottom, 0, 0, 10, 10);
        ctx.Events.UpdateLayout();

        Assert.Equal(new[] { "bottom", "top" }, ctx.Events.canvases.Select(c => c.name));
        // A parent comes before its children and a whole subtree before the next sibling, so child
        // precedes b. The image in the other canvas stays out of this list.
        Assert.Equal(new Graphic[] { a, parent, child, b }, top.graphics);

        top.gameObject.SetActive(false);
        ctx.Events.UpdateLayout();
        Assert.Equal(new[] { "bottom" }, ctx.Events.canvases.Select(c => c.name));
        // A graphic under an inactive canvas loses its canvas reference in the pass, so code that
        // reads it must allow for null.
        Assert.Null(a.rectTransform.canvas);
    }

    [Fact]
    public void A_nested_canvas_with_its_own_order_draws_apart_from_its_parent()
    {
        var ctx = Ui.NewGame();
        var root = Ui.Overlay("root", order: 0);
        var other = Ui.Overlay("other", order: 1);
        var popupRt = Ui.At("popup", root, 0, 0, 100, 100);
        var popup = popupRt.gameObject.AddComponent<Canvas>();
        // With its own sorting the popup takes a place in the global order, above "other",
        // although its parent "root" is below it.
        popup.overrideSorting = true;
        popup.sortingOrder = 2;
        // The image shares its object with the nested canvas, and it must count as part of that
        // canvas and not of the root.
        var inPopup = popupRt.gameObject.AddComponent<Image>();
        var inRoot = Ui.Image("plain", root, 0, 0, 10, 10);
        ctx.Events.UpdateLayout();

        Assert.Equal(new[] { "root", "other", "popup" }, ctx.Events.canvases.Select(c => c.name));
        Assert.Equal(new Graphic[] { inPopup }, popup.graphics);
        Assert.Equal(new Graphic[] { inRoot }, root.graphics);
        Assert.Empty(other.graphics);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_can_start_afresh()
    {
        var ctx = Ui.NewGame();
        var canvas = Ui.Overlay();
        var outer = Ui.At("outer", canvas, 0, 0, 100, 100);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Ui.At("inner", outer, 0, 0, 100, 100);
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // This image sits on the same object as the inner group, so a group also applies to its
        // own object: 0.5 * 0.5 = 0.25. The colour's alpha of 0.8 then becomes 0.8 * 0.25 = 0.2.
        var image = inner.gameObject.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 0.8f);
        var fresh = Ui.At("fresh", inner, 0, 0, 10, 10);
        var freshGroup = fresh.gameObject.AddComponent<CanvasGroup>();
        // Cuts off the 0.25 gathered above, so 0.9 is the whole group alpha. The draw colour can
        // only match it because an image's colour starts with an alpha of 1.
        freshGroup.ignoreParentGroups = true;
        freshGroup.alpha = 0.9f;
        var freshImage = fresh.gameObject.AddComponent<Image>();
        ctx.Events.UpdateLayout();

        Assert.Equal(0.25f, image.groupAlpha, 4);
        Assert.Equal(new Color(1, 0, 0, 0.2f), image.drawColor);
        Assert.Equal(0.9f, freshImage.drawColor.a, 4);
    }

    [Fact]
    public void A_world_space_label_sits_over_its_object_and_shrinks_with_distance()
    {
        var ctx = Ui.NewGame(1280, 720);
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // At 90 degrees half the view height equals the distance, so half the screen, 360 pixels,
        // covers one world unit at distance 1. The camera keeps its starting pose, which the label
        // positions rely on.
        cam.fieldOfView = 90f;
        var labelRt = RectTransform.Create("label");
        var label = labelRt.gameObject.AddComponent<Canvas>();
        label.renderMode = CanvasRenderMode.WorldSpace;
        labelRt.sizeDelta = new Vector2(100, 20);
        labelRt.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f); // 100 units = 1 world unit
        labelRt.transform.position = new Vector3(0, 0, 10);             // straight ahead
        var image = labelRt.gameObject.AddComponent<Image>();
        ctx.Events.UpdateLayout();

        // fov 90: 360 pixels per world unit at distance 1, so 36 at distance 10
        var r = image.screenRect;
        Assert.Equal(640, r.center.X, 2);
        Assert.Equal(360, r.center.Y, 2);
        Assert.Equal(36, r.width, 2);

        labelRt.transform.position = new Vector3(0, 0, 20);
        ctx.Events.UpdateLayout();
        Assert.Equal(18, image.screenRect.width, 2);

        labelRt.transform.position = new Vector3(0, 0, -5); // behind the camera: not shown
        ctx.Events.UpdateLayout();
        // The canvas stays active and is left out of the draw list only because of where it
        // stands.
        Assert.DoesNotContain(label, ctx.Events.canvases);
    }

    /// <summary>
    /// Compares to a number of decimals, not exactly, since the rectangles come out of float
    /// scaling.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, int precision = 3)
    {
        Assert.Equal(expected.x, actual.x, precision);
        Assert.Equal(expected.y, actual.y, precision);
        Assert.Equal(expected.width, actual.width, precision);
        Assert.Equal(expected.height, actual.height, precision);
    }
}
