namespace Driftwood.Engine;

/// <summary>Sizes its own rectangle to what its content wants (text, a layout group of children, a sprite).</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    /// <summary>Width first: wrapped text needs its width to know its height.</summary>
    internal void Fit(RectTransform rt, Rect parentRect)
    {
        FitAxis(rt, parentRect, 0, horizontalFit);
        FitAxis(rt, parentRect, 1, verticalFit);
    }

    private static void FitAxis(RectTransform rt, Rect parentRect, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = LayoutUtility.GetSize(rt, axis, mode == FitMode.MinSize);
        var d = rt.sizeDelta;
        d[axis] = size - parentRect.size[axis] * (rt.anchorMax[axis] - rt.anchorMin[axis]);
        rt.sizeDelta = d;
    }
}

/// <summary>The sizes elements want, as layout groups and size fitters read them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The minimum or preferred size along an axis (0 = width, 1 = height): a LayoutElement's value when set,
    /// else a layout group's, a text's or a sprite's natural size; 0 for anything else.
    /// </summary>
    public static float GetSize(RectTransform rt, int axis, bool min)
    {
        float result = 0;
        bool found = false;
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count && !found; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case LayoutGroup g: result = g.LayoutSize(axis, min); found = true; break;
                case Text t when !min: result = axis == 0 ? t.preferredWidth : t.preferredHeight; found = true; break;
                case Image { sprite: { } s } when !min: result = axis == 0 ? s.width : s.height; found = true; break;
            }
        }
        if (rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            float minSize = le.Min(axis);
            if (min) return minSize >= 0 ? minSize : result;
            float pref = le.Preferred(axis);
            if (pref >= 0) result = pref;
            if (minSize >= 0) result = MathF.Max(result, minSize);
        }
        return result;
    }

    public static float GetPreferredWidth(RectTransform rt) => GetSize(rt, 0, false);
    public static float GetPreferredHeight(RectTransform rt) => GetSize(rt, 1, false);
}
