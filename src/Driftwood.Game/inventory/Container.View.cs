using System.Numerics;
using Driftwood.Game.Items;
using Driftwood.Engine;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Inventory;

// What the slot windows of the strip look like: a scrolling grid of slots in rows of four, with pill buttons
// along the foot of the window.
public partial class Container
{
    /// <summary>The height of every window of the strip.</summary>
    public const float WindowHeight = 470f;
    public const float SlotSize = 52f;
    public const float SlotSpacing = 6f;
    /// <summary>Where a window's row of buttons sits, from its top.</summary>
    public const float ButtonRowY = WindowHeight - 58f;

    /// <summary>A window frame of the strip's size.</summary>
    public static (RectTransform window, Text title) StripWindow(Transform strip, string name, string chinese, string english, Action close)
        => WindowFrame(strip, name, chinese, english, DefaultWidth, WindowHeight, close);

    /// <summary><paramref name="count"/> slots in rows of four; the grid's height follows its rows.</summary>
    public static ContainerSlot[] SlotGrid(RectTransform content, int count)
    {
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(SlotSize, SlotSize);
        grid.spacing = new Vector2(SlotSpacing, SlotSpacing);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0, 0, 2, 2);
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var slots = new ContainerSlot[count];
        for (int i = 0; i < count; i++) slots[i] = Slot(content.transform, i);
        return slots;
    }

    /// <summary>A frame with a dark well, the icon in it and a durability strip along its foot.</summary>
    private static ContainerSlot Slot(Transform parent, int index)
    {
        var rt = RectTransform.Create($"Slot{index}", parent);
        var slot = rt.gameObject.AddComponent<ContainerSlot>();
        rt.gameObject.AddComponent<UI.TooltipSource>().text = () => slot.io is { } item ? ItemText.Describe(item) : null;
        slot.border = Image(rt, Rounded(new Color(1, 1, 1, 0.4f), 10), Color.White, raycast: true);
        Image(Fill("Well", rt.transform, 3), Rounded(SlotColor, 8), Color.White);
        slot.icon = Image(Fill("Icon", rt.transform, 6), null, Color.White);
        slot.icon.preserveAspect = true;
        slot.icon.enabled = false;

        var bar = Rect("Durability", rt.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(SlotSize - 16, 5));
        slot.fill_bar = Filled(bar, Rounded(DurabilityColor, 2), Color.White);
        var edge = bar.gameObject.AddComponent<Outline>();
        edge.effectColor = new Color(0, 0, 0, 0.6f);
        bar.gameObject.SetActive(false);
        return slot;
    }

    /// <summary>A pill button that a container shows and hides with its own caption.</summary>
    public static ContainerActionButton ActionButton(Button button, Text label)
    {
        var action = button.gameObject.AddComponent<ContainerActionButton>();
        action.button = button;
        action.label = label;
        button.gameObject.SetActive(false);
        return action;
    }
}
