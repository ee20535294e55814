/*
 * Checks how rows, columns, grids and size fitters place and size their children. Each test builds
 * a group through the small helpers, adds children with set or preferred sizes, runs one
 * UpdateLayout and compares screen rectangles worked out by hand. Groups made by the Group helper
 * sit in the screen's top-left corner, so a child's screen position is also its offset inside the
 * group.
 */
using System.Numerics;
using static Driftwood.Engine.Tests.UI.RectLayoutTests;

namespace Driftwood.Engine.Tests.UI;

public class LayoutGroupTests
{
    private readonly EngineContext _ctx = Ui.NewGame(1000, 1000);
    private readonly Canvas _canvas = Ui.Overlay();

    /// <summary>A group's rectangle with its top-left corner at the top-left of the screen.</summary>
    private RectTransform Group(float w, float h)
        => Ui.Box("group", _canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(w, h));

    /// <summary>
    /// The position given here matters only for a child that its group leaves alone; otherwise the
    /// layout overwrites it.
    /// </summary>
    private static RectTransform Child(RectTransform parent, float w, float h, string name = "c")
        => Ui.At(name, parent, 0, 0, w, h);

    /// <summary>
    /// A size left at -1 states no preference for that axis, so a test can set just the one it is
    /// about.
    /// </summary>
    private static LayoutElement Prefer(RectTransform rt, float w = -1, float h = -1)
    {
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = w;
        le.preferredHeight = h;
        return le;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 68, 136, 5)]
    [InlineData(TextAnchor.MiddleCenter, 102, 160, 228, 40)]
    [InlineData(TextAnchor.LowerRight, 194, 252, 320, 75)]
    public void A_row_spaces_its_children_inside_the_padding_by_the_alignment(TextAnchor align, float x0, float x1, float x2, float firstY)
    {
        // The children and gaps take 50 + 60 + 70 + 2 * 8 = 196 of the 380 inside the padding,
        // which leaves 184. The first child therefore starts at 10, at 10 + 92 = 102 or at 10 +
        // 184 = 194. Vertically each child is aligned by itself: the first, 20 high in 90, starts
        // at 5, 5 + 35 = 40 or 5 + 70 = 75.
        var group = Group(400, 100);
        var row = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(10, 10, 5, 5);
        row.spacing = 8;
        row.childAlignment = align;
        var a = Child(group, 50, 20);
        var b = Child(group, 60, 30);
        var c = Child(group, 70, 40);
        _ctx.Events.UpdateLayout();

        Assert.Equal(new[] { x0, x1, x2 }, new[] { a, b, c }.Select(r => MathF.Round(r.screenRect.x, 3)));
        Assert.Equal(firstY, a.screenRect.y, 3);
        Assert.Equal(new Vector2(60, 30), b.screenRect.size); // sizes are left alone
    }

    [Fact]
    public void A_column_that_controls_sizes_gives_preferred_heights_and_the_full_width()
    {
        var group = Group(200, 300);
        var col = group.gameObject.AddComponent<VerticalLayoutGroup>();
        col.padding = new RectOffset(10, 10, 10, 10);
        col.spacing = 5;
        col.childControlWidth = col.childControlHeight = true;
        // Only the width expands, to 200 - 20 = 180. The heights stay at the preferred 30 and 40,
        // and the rest of the column stays empty.
        col.childForceExpandWidth = true;
        var a = Child(group, 1, 1);
        Prefer(a, h: 30);
        // This child sits between the two that count, so if it took room or a gap, b would move
        // down from 10 + 30 + 5 = 45.
        var skipped = Child(group, 77, 33, "skipped");
        skipped.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var b = Child(group, 1, 1);
        Prefer(b, h: 40);
        var inactive = Child(group, 10, 10);
        inactive.gameObject.SetActive(false);
        _ctx.Events.UpdateLayout();

        AssertRect(new Rect(10, 10, 180, 30), a.screenRect);
        AssertRect(new Rect(10, 45, 180, 40), b.screenRect);
        AssertRect(new Rect(0, 267, 77, 33), skipped.screenRect); // where it was put: the group's bottom-left
    }

    [Fact]
    public void Force_expand_shares_the_spare_room_between_controlled_children()
    {
        var group = Group(300, 50);
        var row = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = true;
        row.spacing = 10;
        // The 1 x 1 size is replaced because the row controls both axes: the width comes from the
        // preferred size plus a share of the spare room, the height from the whole group.
        var a = Child(group, 1, 1);
        Prefer(a, w: 40);
        var b = Child(group, 1, 1);
        Prefer(b, w: 60);
        _ctx.Events.UpdateLayout();

        // spare 300 - 100 - 10 = 190, 95 each
        AssertRect(new Rect(0, 0, 135, 50), a.screenRect);
        // Begins after a's 40 + 95 = 135 and the gap of 10, and is 60 + 95 = 155 wide, which ends
        // exactly at the group's 300.
        AssertRect(new Rect(145, 0, 155, 50), b.screenRect);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 4, 65, 65)]  // 7 cells in 3 columns: the 5th is row 1, column 1
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 3, 185, 5)]     // 2 rows, so 4 columns: the 4th ends row 0
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 4, 65, 65)]          // 200 wide fits 3 columns of 50 + 10
    public void A_grid_fills_rows_from_the_top_left(GridLayoutGroup.Constraint constraint, int count, int index, float x, float y)
    {
        var group = Group(200, 400);
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(50, 50);
        // A cell starts at 5 + 60 * its column and 5 + 60 * its row, so column 1, row 1 is at (65,
        // 65) and column 3 at 185. With a fixed row count the columns may run past the group's
        // width: that last one ends at 235 of 200.
        grid.spacing = new Vector2(10, 10);
        grid.padding = new RectOffset(5, 5, 5, 5);
        grid.constraint = constraint;
        grid.constraintCount = count;
        var cells = Enumerable.Range(0, 7).Select(i => Child(group, 1, 1, "cell" + i)).ToList();
        _ctx.Events.UpdateLayout();

        // The grid sets the size as well as the position, since the cells were made 1 x 1.
        AssertRect(new Rect(x, y, 50, 50), cells[index].screenRect);
        AssertRect(new Rect(5, 5, 50, 50), cells[0].screenRect);
    }

    [Fact]
    public void A_size_fitter_grows_a_list_to_its_rows_and_a_label_to_its_text()
    {
        var list = Group(200, 10);
        var col = list.gameObject.AddComponent<VerticalLayoutGroup>();
        col.padding = new RectOffset(0, 0, 10, 10);
        col.spacing = 5;
        col.childControlHeight = true;
        // Only the height is fitted, so the list keeps its width of 200 and grows from 10.
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Prefer(Child(list, 200, 1), h: 30);

        var label = Ui.At("label", _canvas, 0, 0, 1, 1);
        var text = label.gameObject.AddComponent<Text>();
        text.text = "Hello";
        text.fontSize = 20;
        var fit = label.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _ctx.Events.UpdateLayout();

        Assert.Equal(10 + 3 * 30 + 2 * 5 + 10, list.rect.height, 3);
        // Five letters of 0.55 * 20 make 55 wide, and a line is 1.2 times the font size high. The
        // height of a single line also shows that the text was measured at its fitted width: at
        // the starting width of 1 it would have wrapped.
        Assert.Equal(new Vector2(5 * 0.55f * 20, 24), label.rect.size);
    }

    [Fact]
    public void A_nested_row_reports_its_own_size_to_the_column_around_it()
    {
        var outer = Group(500, 500);
        var col = outer.gameObject.AddComponent<VerticalLayoutGroup>();
        col.childControlHeight = col.childControlWidth = true;
        // Has no LayoutElement, so the height the column gives it can come only from its own
        // layout group.
        var inner = Child(outer, 1, 1, "row");
        var row = inner.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(0, 0, 4, 6);
        Child(inner, 30, 20);
        Child(inner, 30, 35);
        var below = Child(outer, 1, 1, "below");
        Prefer(below, h: 10);
        _ctx.Events.UpdateLayout();

        // The tallest child plus the padding: 35 + 4 + 6. The row doesn't control its children's
        // sizes, so their own heights are what counts.
        Assert.Equal(45, inner.rect.height, 3);
        // The next child starts where the row ends, which holds only if the row's size is known
        // before the column places its children.
        Assert.Equal(45, below.screenRect.y, 3);
    }
}
