using System.Globalization;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;
using Driftwood.Game.Player;
using Driftwood.Game.Session;
using static Driftwood.Game.Scenes.HudKit;

namespace Driftwood.Game.Scenes;

// The window strip at the right of the screen: crafting, loot and backpack side by side, the backpack nearest
// the toolbar under it (backpack and craft buttons, the coin count). The drag controller lives on the canvas.
public static partial class GameScene
{
    public const int WindowsSortingOrder = 20;
    public const float WindowHeight = 470f;
    public const int BackpackSize = 20;
    public const float ToolbarButton = 64f;

    public static readonly Color WindowColor = new(0.06f, 0.09f, 0.13f, 0.88f);
    public static readonly Color SlotColor = Color.FromHex("#1c2a40");
    public static readonly Color ButtonColor = Color.FromHex("#2f6fb3");
    public static readonly Color GoodButtonColor = Color.FromHex("#3f9a52");

    static partial void BuildWindows(MainController main)
    {
        LanguageManager.Ensure();
        var canvas = Canvas("Windows", WindowsSortingOrder);
        var controller = canvas.gameObject.AddComponent<WindowController>();
        controller.main_camera = main.main_camera;

        // The strip grows to the left from the right edge, above the toolbar.
        var strip = Rect("Strip", canvas.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 16 + ToolbarButton + 14),
            new Vector2(0, WindowHeight));
        var row = strip.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.LowerRight;
        controller.parent = strip;

        var craft = BuildCraftWindow(main, canvas, strip);
        var loot = BuildLootWindow(strip);
        var backpack = BuildBackpackWindow(strip);
        main.craft_menu = craft;
        main.container_menu = loot;
        main.player.backpack = backpack;

        controller.windows = new OwerlayWindow[] { craft, loot, backpack };
        controller.backpack = backpack;
        controller.craft_menu = craft;
        var toolbar = BuildToolbar(canvas, main, backpack, craft);
        craft.fly_target = toolbar;
        BuildDragVisuals(canvas, controller);
    }

    /// <summary>The icon that follows the pointer over the windows, and the footprint marker on the ground.</summary>
    private static void BuildDragVisuals(RectTransform canvas, WindowController controller)
    {
        var flat = Rect("DragIcon", canvas.transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        Image(flat, null, new Color(1, 1, 1, 0.9f)).preserveAspect = true;
        flat.gameObject.SetActive(false);
        controller.dragging_copy = flat;

        var marker = new GameObject("Footprint");
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.sprite = Rounded(Color.White, 10);
        sprite.alignment = SpriteAlignment.Ground;
        // Two units across at scale 1, so the marker's scale is the footprint's half size.
        sprite.size = new Vector2(2, 2);
        marker.SetActive(false);
        controller.collision_view = sprite;

        int ground = Layers.Bit(Layers.Ground), water = Layers.Bit(Layers.Water);
        controller.ignore_mask = ground | water;
        controller.water_check_mask = ground | water;
        // Everything standing on the island blocks, but not the ground, the sea, the player or the ghost.
        controller.collision_mask = ~(ground | water | Layers.Bit(Layers.IgnoreRaycast) | Layers.Bit(Layers.UI) | Layers.Bit(Layers.Player)
                                      | Layers.Bit(Layers.Ghost));
    }

    /// <summary>Under the strip: the backpack and craft buttons with their keys, and the coins.</summary>
    private static RectTransform BuildToolbar(RectTransform canvas, MainController main, OwerlayWindow backpack, CraftMenu craft)
    {
        var bar = Rect("Toolbar", canvas.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 16),
            new Vector2(2 * ToolbarButton + 12 + 132, ToolbarButton));
        var backpackButton = ToolbarButtonAt(bar, "BackpackButton", 132 + ToolbarButton + 12, ItemIcon(main, "Wooden Chest"), "B");
        backpackButton.onClick.AddListener(backpack.OpenOrClose);
        var craftButton = ToolbarButtonAt(bar, "CraftButton", 132, ItemIcon(main, "Workbench"), "C");
        craftButton.onClick.AddListener(craft.ShowDefaultCraftMenuOrClose);

        var purse = At("Coins", bar.transform, 0, 12, 120, 40);
        Image(purse, Rounded(Color.White, 20), WindowColor);
        var coin = Image(At("Icon", purse.transform, 6, 4, 32, 32), ItemIcon(main, "Coin"), Color.White);
        coin.preserveAspect = true;
        main.coins = Label(At("Count", purse.transform, 42, 0, 70, 40), StaticData.Coins.ToString(CultureInfo.InvariantCulture),
            20, TextAnchor.MiddleLeft, TextColor, bold: true);
        return backpackButton.rectTransform;
    }

    private static Button ToolbarButtonAt(RectTransform bar, string name, float x, Sprite? icon, string key)
    {
        var rt = At(name, bar.transform, x, 0, ToolbarButton, ToolbarButton);
        var button = rt.gameObject.AddComponent<Button>();
        Image(rt, Circle(Color.White), WindowColor, raycast: true);
        Image(Fill("Ring", rt.transform), Ring(Color.FromHex("#5d7ea8")), Color.White);
        Image(Fill("Icon", rt.transform, 12), icon, Color.White).preserveAspect = true;
        var badge = Rect("Key", rt.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(4, -4), new Vector2(22, 22));
        Image(badge, Circle(ButtonColor), Color.White);
        Label(Fill("Letter", badge.transform), key, 13, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false);
        return button;
    }

    /// <summary>A window of the strip: its panel, a title and a close button. The window's own rectangle is its slot in the strip.</summary>
    private static (RectTransform window, Text title) WindowFrame(Transform strip, string name, string chinese, string english,
        Action close)
    {
        var window = RectTransform.Create(name, strip);
        window.sizeDelta = new Vector2(OwerlayWindow.DefaultWidth, WindowHeight);
        Image(Fill("Panel", window.transform, 5), Rounded(Color.White, 18), WindowColor, raycast: true);
        var title = Label(At("Title", window.transform, 18, 12, 190, 30), english, 19, TextAnchor.MiddleLeft, TextColor, bold: true);
        if (chinese.Length > 0) Localised(title, chinese, english);

        var x = At("Close", window.transform, OwerlayWindow.DefaultWidth - 44, 12, 28, 28);
        Image(x, Circle(Color.White), new Color(1, 1, 1, 0.12f), raycast: true);
        x.gameObject.AddComponent<Button>().onClick.AddListener(close);
        Label(Fill("X", x.transform), "×", 18, TextAnchor.MiddleCenter, TextColor, bold: true, outline: false);
        return (window, title);
    }

    private static void Localised(Text label, string chinese, string english)
    {
        var words = label.gameObject.AddComponent<LanguageTextComponent>();
        words.mText = label;
        words.ChineseText = chinese;
        words.EnglishText = english;
        label.text = LanguageManager.Pick(chinese, english);
    }

    /// <summary>A pill button with a caption.</summary>
    private static (Button button, Text label) PillButton(Transform parent, string name, float x, float y, float width, Color color, string caption)
    {
        var rt = At(name, parent, x, y, width, 36);
        Image(rt, Rounded(Color.White, 18), color, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        var label = Label(Fill("Label", rt.transform), caption, 16, TextAnchor.MiddleCenter, Color.White, bold: true);
        return (button, label);
    }

    /// <summary>A scroll view filling a window's body; its content grows downwards from the top.</summary>
    private static RectTransform ScrollBody(RectTransform window, float top, float bottom)
    {
        var view = RectTransform.Create("Scroll", window.transform);
        view.anchorMin = Vector2.Zero;
        view.anchorMax = Vector2.One;
        view.offsetMin = new Vector2(12, bottom);
        view.offsetMax = new Vector2(-12, -top);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.scrollSensitivity = 40f;
        // The empty parts of the view catch the wheel too.
        Image(Fill("Catcher", view.transform), null, Color.Clear, raycast: true);

        var content = RectTransform.Create("Content", view.transform);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0);
        scroll.content = content;
        return content;
    }

    /// <summary>The icon of the item named <paramref name="name"/>, read from the catalogue's resources.</summary>
    private static Sprite? ItemIcon(MainController main, string name) => FindItem(main, name)?.icon;

    private static InteractableObject? FindItem(MainController main, string name)
    {
        var resources = main.Context.Resources;
        for (int n = 1; ; n++)
        {
            if (resources.Load<Template>($"{main.io_collection.path}/ITEM{n}")?.Data is not ItemTemplate item) return null;
            if (item.Prototype.io_name == name) return item.Prototype;
        }
    }
}
