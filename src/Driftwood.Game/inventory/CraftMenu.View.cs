using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Inventory;

// The crafting window: a scrolling column of recipe cards. The window controller component stays awake on its
// own object (its cooldown runs all the time); the panel in the strip is what opens and closes.
public sealed partial class CraftMenu
{
    public const float CardHeight = 84f;
    public const float CardSpacing = 6f;
    /// <summary>A component's icon: large enough to tell a stick from a log at the smallest interface size.</summary>
    public const float ComponentIcon = 32f;
    public const float ComponentSpacing = 10f;
    /// <summary>The height of a component's count under its icon.</summary>
    public const float CountHeight = 14f;
    /// <summary>Share of the way the crafted icon covers per second.</summary>
    public const float FlySpeed = 8f;

    /// <summary>
    /// The crafting window of the strip, one card per recipe of the book; the crafted icon flies over
    /// <paramref name="canvas"/>, and a product of <paramref name="catalogue"/>'s coin goes to the purse.
    /// </summary>
    public static CraftMenu Build(RectTransform canvas, RectTransform strip, IOCollection catalogue)
    {
        var craft = new GameObject("CraftMenu", canvas.transform).AddComponent<CraftMenu>();
        var (window, _) = Container.StripWindow(strip.transform, "Crafting", "制作", "Crafting", craft.Close);
        craft.window = window;
        ForwardPointer(window, craft);

        var book = canvas.Context.Resources.Load<RecipeBook>(ItemContent.RecipesPath);
        var recipes = book?.Recipes ?? Array.Empty<CraftRecipe>();
        craft.default_craft_recipes = book?.HandCraft ?? Array.Empty<int>();
        craft.cell_height = CardHeight;
        craft.fly_speed = FlySpeed;
        craft.coin = catalogue.FindTemplate("Coin");

        var list = ScrollBody(window, 50, 16);
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = CardSpacing;
        column.childControlWidth = true;
        column.childForceExpandWidth = true;
        craft.parent = list;

        // One card per recipe is enough for any list: no list names a recipe twice.
        int components = recipes.Length == 0 ? 0 : recipes.Max(r => CraftCard.Runs(r.components_id).Length);
        for (int i = 0; i < recipes.Length; i++) craft.craft_cards.Add(Card(list.transform, i, components));

        var fly = Rect("FlyIcon", canvas.transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        Image(fly, null, Color.White).preserveAspect = true;
        fly.gameObject.SetActive(false);
        craft.fly_icon = fly;

        window.gameObject.SetActive(false);
        return craft;
    }

    /// <summary>The panel tells the crafting window when the pointer comes and goes, as a window's own object would.</summary>
    private static void ForwardPointer(RectTransform panel, OwerlayWindow window)
    {
        var trigger = panel.gameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerEnter, window.OnPointerEnter);
        trigger.AddListener(EventTriggerType.PointerExit, window.OnPointerExit);
    }

    /// <summary>
    /// A card: the product in its well on the left, its name, and under the name one icon per component with
    /// "have/need" beneath it. The face (background, well and product) is the part that dims; the name and the
    /// components lie outside it, so a card that cannot be made yet can still be read.
    /// </summary>
    private static CraftCard Card(Transform list, int index, int components)
    {
        var rt = RectTransform.Create($"Card{index}", list);
        rt.sizeDelta = new Vector2(0, CardHeight);
        var card = rt.gameObject.AddComponent<CraftCard>();

        var face = Fill("Face", rt.transform);
        card.canvas_group = face.gameObject.AddComponent<CanvasGroup>();
        var background = Image(face, Rounded(Color.White, 12), Color.FromHex("#22324a"), raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        button.onClick.AddListener(card.OnCraft);

        var well = At("Product", face.transform, 8, (CardHeight - 56) / 2, 56, 56);
        Image(well, Rounded(SlotColor, 10), Color.White);
        card.icon = Image(Fill("Icon", well.transform, 4), null, Color.White);
        card.icon.preserveAspect = true;
        card.name_label = Label(At("Name", rt.transform, 74, 6, 154, 24), "", 15, TextAnchor.MiddleLeft, TextColor, bold: true);

        var strip = At("Components", rt.transform, 74, 32, 0, ComponentIcon + CountHeight);
        var row = strip.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = ComponentSpacing;
        card.component_parent = row;
        card.component_width = ComponentIcon;
        card.component_icons = new Image[components];
        card.component_counts = new Text[components];
        for (int i = 0; i < components; i++)
        {
            var cell = RectTransform.Create($"Component{i}", strip.transform);
            cell.sizeDelta = new Vector2(ComponentIcon, ComponentIcon + CountHeight);
            // It takes the pointer for its name; a click still goes on to the card.
            var icon = Image(At("Icon", cell.transform, 0, 0, ComponentIcon, ComponentIcon), null, Color.White, raycast: true);
            icon.preserveAspect = true;
            icon.gameObject.AddComponent<CanvasGroup>();
            int position = i;
            icon.gameObject.AddComponent<UI.TooltipSource>().text = () => card.ComponentText(position);
            card.component_icons[i] = icon;
            // Wider than the icon, so a two-figure count never wraps; centred under it.
            card.component_counts[i] = Label(At("Count", cell.transform, -8, ComponentIcon, ComponentIcon + 16, CountHeight), "",
                12, TextAnchor.MiddleCenter, CraftCard.CountColor, bold: true);
        }
        return card;
    }
}
