using System.Numerics;
using Driftwood.Engine;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.UI;

/// <summary>
/// The small label beside the pointer that names what it is over: a slot's item, a recipe's component, a thing in
/// the world. One per game; whoever shows it owns it until they hide it or another takes it.
/// </summary>
public sealed class Tooltip : Component
{
    private static readonly ContextLocal<Tooltip?> instanceLocal = new();
    public static Tooltip? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    public RectTransform panel = null!;
    public Text label = null!;
    private object? _owner;
    private string _text = "";

    /// <summary>The text shown, or "" while hidden.</summary>
    public string Text => panel.gameObject.activeSelf ? _text : "";

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static Tooltip Build()
    {
        var canvas = Canvas("Tooltip", SortingOrders.Tooltip);
        var tip = canvas.gameObject.AddComponent<Tooltip>();
        tip.panel = Rect("Panel", canvas.transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(120, 30));
        Image(tip.panel, Rounded(Color.White, 8), new Color(0.04f, 0.06f, 0.09f, 0.94f));
        tip.label = Label(Fill("Text", tip.panel.transform, 2), "", 15, TextAnchor.MiddleCenter, TextColor, bold: true, outline: false);
        tip.panel.gameObject.SetActive(false);
        return tip;
    }

    /// <summary>Shows <paramref name="text"/> beside the pointer for <paramref name="owner"/>.</summary>
    public static void Show(object owner, string text) => Instance?.ShowFor(owner, text);

    /// <summary>Hides the label if <paramref name="owner"/> is the one showing it.</summary>
    public static void Hide(object owner)
    {
        if (Instance is { } tip && tip._owner == owner) tip.HideNow();
    }

    private void ShowFor(object owner, string text)
    {
        _owner = owner;
        if (text != _text)
        {
            _text = text;
            label.text = text;
            // Wide enough for the text at its size (a Chinese character is about twice a Latin letter): the label
            // does not measure itself.
            float width = 16f;
            foreach (char c in text) width += c >= '\u2E80' ? 15.5f : 8.6f;
            panel.sizeDelta = new Vector2(MathF.Max(60f, width), 30f);
        }
        panel.gameObject.SetActive(true);
        Follow();
    }

    private void HideNow()
    {
        _owner = null;
        panel.gameObject.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (panel.gameObject.activeSelf) Follow();
    }

    // Canvas units follow the window's width (1280 across), with y up from the bottom.
    private void Follow()
    {
        var screen = Context.Input.screenSize;
        if (screen.X <= 0) return;
        var size = CanvasSize(screen);
        float scale = screen.X / size.X;
        var p = Context.Input.mousePosition;
        var at = new Vector2(p.X / scale + 18f, (screen.Y - p.Y) / scale - 18f);
        // Kept inside the window near its right and bottom edges.
        at.X = MathF.Min(at.X, size.X - panel.sizeDelta.X - 4f);
        at.Y = MathF.Max(at.Y, panel.sizeDelta.Y + 4f);
        panel.anchoredPosition = at;
    }
}

/// <summary>Names its object in the tooltip while the pointer is over it (a slot, an icon).</summary>
public sealed class TooltipSource : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The text for now, or null or "" for none (an empty slot).</summary>
    public Func<string?>? text;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (text?.Invoke() is { Length: > 0 } t) Tooltip.Show(this, t);
    }

    public void OnPointerExit(PointerEventData eventData) => Tooltip.Hide(this);

    public override void OnDisable() => Tooltip.Hide(this);
}
