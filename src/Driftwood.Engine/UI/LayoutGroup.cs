using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Places the active children of its object (those without <see cref="LayoutElement.ignoreLayout"/>) during
/// the layout pass. It takes over their anchors (top-left) and positions, and their sizes where it controls them.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    private readonly List<RectTransform> _children = new();

    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Positions the children inside the group's own rectangle (in its units, relative to its pivot).</summary>
    internal abstract void Arrange(Rect self);

    /// <summary>The size the group wants along an axis (0 = width, 1 = height).</summary>
    internal abstract float LayoutSize(int axis, bool min);

    protected List<RectTransform> Children()
    {
        _children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null || go.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true }) continue;
            _children.Add(rt);
        }
        return _children;
    }

    protected static float Padding(RectOffset p, int axis) => axis == 0 ? p.horizontal : p.vertical;
    protected static float PaddingStart(RectOffset p, int axis) => axis == 0 ? p.left : p.top;
    protected float Alignment(int axis) => axis == 0 ? childAlignment.Horizontal() : childAlignment.FromTop();

    /// <summary>
    /// Puts a child at (x, y) from the group's top-left corner, y downwards, with a size, anchoring it at that corner.
    /// </summary>
    protected static void Place(RectTransform child, Rect self, Vector2 fromTopLeft, Vector2 size)
    {
        var corner = new Vector2(0, 1);
        child.anchorMin = corner;
        child.anchorMax = corner;
        child.sizeDelta = size;
        var p = child.pivot;
        child.anchoredPosition = new Vector2(fromTopLeft.X + size.X * p.X, -fromTopLeft.Y - size.Y * (1 - p.Y));
    }

    /// <summary>The child's size now, with the group as its parent rectangle.</summary>
    protected static Vector2 CurrentSize(RectTransform child, Rect self) => child.LocalRect(self, out _).size;
}

/// <summary>Lines its children up in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private protected abstract int MainAxis { get; }

    public float spacing { get; set; }
    /// <summary>Set each child's width to its preferred width (from a LayoutElement, layout group, text or sprite).</summary>
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    /// <summary>Share the spare width between the children (it widens them when their width is controlled).</summary>
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float ChildSize(RectTransform c, int axis, Rect self, bool min)
        => Controls(axis) ? LayoutUtility.GetSize(c, axis, min) : CurrentSize(c, self)[axis];

    internal override void Arrange(Rect self)
    {
        var kids = Children();
        int n = kids.Count;
        if (n == 0) return;
        int along = MainAxis, cross = 1 - along;
        float total = spacing * (n - 1);
        foreach (var c in kids) total += ChildSize(c, along, self, false);
        float avail = self.size[along] - Padding(padding, along);
        float availCross = self.size[cross] - Padding(padding, cross);
        float surplus = avail - total;
        float expandEach = Expands(along) && surplus > 0 ? surplus / n : 0;
        float pos = PaddingStart(padding, along) + (expandEach > 0 ? 0 : surplus * Alignment(along));

        foreach (var c in kids)
        {
            float s = ChildSize(c, along, self, false);
            float slot = s + expandEach;
            float inSlot = 0;
            if (Controls(along)) s = slot; else inSlot = (slot - s) * Alignment(along);

            float cs = Controls(cross)
                ? (Expands(cross) ? availCross : LayoutUtility.GetSize(c, cross, false))
                : CurrentSize(c, self)[cross];
            float crossPos = PaddingStart(padding, cross) + (availCross - cs) * Alignment(cross);

            Vector2 at = default, size = default;
            at[along] = pos + inSlot; at[cross] = crossPos;
            size[along] = s; size[cross] = cs;
            Place(c, self, at, size);
            pos += slot + spacing;
        }
    }

    internal override float LayoutSize(int axis, bool min)
    {
        var kids = Children();
        var self = rectTransform.rect;
        float result = 0;
        if (axis == MainAxis)
        {
            foreach (var c in kids) result += ChildSize(c, axis, self, min);
            if (kids.Count > 1) result += spacing * (kids.Count - 1);
        }
        else
        {
            foreach (var c in kids) result = MathF.Max(result, ChildSize(c, axis, self, min));
        }
        return result + Padding(padding, axis);
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 1;
}

/// <summary>Places its children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get; set; } = 2;

    private int Columns(int n, float width)
    {
        if (n == 0) return 1;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: return Math.Max(1, constraintCount);
            case Constraint.FixedRowCount: return Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                float inner = width - padding.horizontal;
                int fit = (int)MathF.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X));
                return Math.Clamp(fit, 1, n);
        }
    }

    internal override void Arrange(Rect self)
    {
        var kids = Children();
        int n = kids.Count;
        if (n == 0) return;
        int cols = Columns(n, self.width);
        int rows = (n + cols - 1) / cols;
        if (constraint != Constraint.FixedRowCount) cols = Math.Min(cols, n);
        var block = new Vector2(cols * cellSize.X + (cols - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var start = new Vector2(
            padding.left + (self.width - padding.horizontal - block.X) * Alignment(0),
            padding.top + (self.height - padding.vertical - block.Y) * Alignment(1));
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(kids[i], self, start + new Vector2(col * (cellSize.X + spacing.X), row * (cellSize.Y + spacing.Y)), cellSize);
        }
    }

    internal override float LayoutSize(int axis, bool min)
    {
        int n = Children().Count;
        int cols = constraint == Constraint.Flexible && axis == 0
            ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)))
            : Columns(n, rectTransform.rect.width);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int count = axis == 0 ? Math.Min(cols, Math.Max(n, 1)) : rows;
        if (count == 0) return Padding(padding, axis);
        return count * cellSize[axis] + (count - 1) * spacing[axis] + Padding(padding, axis);
    }
}
