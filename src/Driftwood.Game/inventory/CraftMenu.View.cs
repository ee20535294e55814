using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Inventory;

// The crafting window: a scrolling column of recipe cards. The window controller component stays awake on its
// own object (its cooldown runs all the time); the panel in the strip is what opens and closes.
public sealed partial class CraftMenu
{
    public const float CardHeight = 64f;
    public const float CardSpacing = 6f;
    public const float ComponentIcon = 22f;
    public const float ComponentSpacing = 3f;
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
        int components = recipes.Length == 0 ? 0 : recipes.Max(r => r.components_id.Length);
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

    /// <summary>A card: product icon on the left, its name, and the strip of component icons under the name.</summary>
    private static CraftCard Card(Transform list, int index, int components)
    {
        var rt = RectTransform.Create($"Card{index}", list);
        rt.sizeDelta = new Vector2(0, CardHeight);
        Image(rt, Rounded(Color.White, 12), Color.FromHex("#22324a"), raycast: true);
        var card = rt.gameObject.AddComponent<CraftCard>();
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<Button>().onClick.AddListener(card.OnCraft);

        var well = At("Product", rt.transform, 8, 8, 48, 48);
        Image(well, Rounded(SlotColor, 10), Color.White);
        card.icon = Image(Fill("Icon", well.transform, 4), null, Color.White);
        card.icon.preserveAspect = true;
        card.name_label = Label(At("Name", rt.transform, 66, 6, 160, 24), "", 15, TextAnchor.MiddleLeft, TextColor, bold: true);

        var strip = At("Components", rt.transform, 66, 34, 0, ComponentIcon);
        var row = strip.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = ComponentSpacing;
        card.component_parent = row;
        card.component_width = ComponentIcon;
        card.component_icons = new Image[components];
        for (int i = 0; i < components; i++)
        {
            var c = RectTransform.Create($"Component{i}", strip.transform);
            c.sizeDelta = new Vector2(ComponentIcon, ComponentIcon);
            // It takes the pointer for its name; a click still goes on to the card.
            var icon = Image(c, null, Color.White, raycast: true);
            icon.preserveAspect = true;
            c.gameObject.AddComponent<CanvasGroup>();
            int position = i;
            c.gameObject.AddComponent<UI.TooltipSource>().text = () => card.ComponentText(position);
            card.component_icons[i] = icon;
        }
        return card;
    }
}
