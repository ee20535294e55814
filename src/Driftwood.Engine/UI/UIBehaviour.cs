namespace Driftwood.Engine;

/// <summary>Base of the UI components: each lives on an object with a <see cref="RectTransform"/>.</summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? _rectTransform;

    /// <summary>The object's rectangle; added on first use when the object has none yet.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed)
                _rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    public bool IsActive() => isActiveAndEnabled;
}

/// <summary>Multiplies the alpha of everything below it and can switch off clicks and hits for the whole subtree.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    /// <summary>When false, controls below do not react (they still catch hits).</summary>
    public bool interactable { get; set; } = true;
    /// <summary>When false, nothing below catches the pointer: hits pass to what lies beneath.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups { get; set; }
}

/// <summary>Clips everything below it to its own rectangle, for drawing and for hits.</summary>
public sealed class RectMask2D : UIBehaviour { }

/// <summary>An outline drawn around a graphic on the same object (the renderer draws it; layout ignores it).</summary>
public sealed class Outline : UIBehaviour
{
    public Color effectColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Offset of the outline copies in canvas units (x right, y up).</summary>
    public System.Numerics.Vector2 effectDistance { get; set; } = new(1, -1);
    /// <summary>The outline fades with the graphic's own alpha.</summary>
    public bool useGraphicAlpha { get; set; } = true;
}

/// <summary>Overrides the sizes a layout group or size fitter reads for this element; -1 leaves a size alone.</summary>
public sealed class LayoutElement : UIBehaviour
{
    /// <summary>Layout groups skip this element and leave its rectangle as it is.</summary>
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;

    internal float Min(int axis) => axis == 0 ? minWidth : minHeight;
    internal float Preferred(int axis) => axis == 0 ? preferredWidth : preferredHeight;
}
