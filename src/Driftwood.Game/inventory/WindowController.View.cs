using System.Globalization;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;
using Driftwood.Game.Player;
using Driftwood.Game.UI;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Inventory;

/// <summary>The windows of the strip and the toolbar under it, as <see cref="WindowController.Build"/> makes them.</summary>
public sealed record WindowStrip(WindowController controller, CraftMenu craft, LootableContainer loot, PlayerContainer backpack, Text coins);

// The window strip at the right of the screen: crafting, loot and backpack side by side, the backpack nearest
// the toolbar under it (backpack and craft buttons, the coin count). The drag controller lives on the canvas.
public sealed partial class WindowController
{
    public const float ToolbarButton = 64f;

    /// <summary>The strip's canvas with its three windows, the toolbar and the drag's visuals.</summary>
    public static WindowStrip Build(Driftwood.Engine.Camera camera, IOCollection catalogue)
    {
        LanguageManager.Ensure();
        // Drawn larger, the strip stops growing where it would no longer fit the window's height.
        var canvas = Canvas("Windows", SortingOrders.Windows, tallest: 16 + ToolbarButton + 14 + Container.WindowHeight + 16);
        var controller = canvas.gameObject.AddComponent<WindowController>();
        controller.main_camera = camera;

        // The strip grows to the left from the right edge, above the toolbar.
        var strip = Rect("Strip", canvas.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 16 + ToolbarButton + 14),
            new Vector2(0, Container.WindowHeight));
        var row = strip.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.LowerRight;
        controller.parent = strip;

        var craft = CraftMenu.Build(canvas, strip, catalogue);
        var loot = LootableContainer.Build(strip);
        var backpack = PlayerContainer.Build(strip);

        controller.windows = new OwerlayWindow[] { craft, loot, backpack };
        controller.backpack = backpack;
        controller.craft_menu = craft;
        var (toolbar, coins) = BuildToolbar(canvas, catalogue, backpack, craft);
        craft.fly_target = toolbar;
        BuildDragVisuals(canvas, controller);
        return new WindowStrip(controller, craft, loot, backpack, coins);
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
    private static (RectTransform backpackButton, Text coins) BuildToolbar(RectTransform canvas, IOCollection catalogue,
        OwerlayWindow backpack, CraftMenu craft)
    {
        var bar = Rect("Toolbar", canvas.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 16),
            new Vector2(2 * ToolbarButton + 12 + 132, ToolbarButton));
        var backpackButton = ToolbarButtonAt(bar, "BackpackButton", 132 + ToolbarButton + 12, catalogue.FindTemplate("Wooden Chest")?.icon, GameAction.Backpack);
        backpackButton.onClick.AddListener(backpack.OpenOrClose);
        var craftButton = ToolbarButtonAt(bar, "CraftButton", 132, catalogue.FindTemplate("Workbench")?.icon, GameAction.Craft);
        craftButton.onClick.AddListener(craft.ShowDefaultCraftMenuOrClose);

        var purse = At("Coins", bar.transform, 0, 12, 120, 40);
        Image(purse, Rounded(Color.White, 20), WindowColor);
        var coin = Image(At("Icon", purse.transform, 6, 4, 32, 32), catalogue.FindTemplate("Coin")?.icon, Color.White);
        coin.preserveAspect = true;
        var coins = Label(At("Count", purse.transform, 42, 0, 70, 40), StaticData.Coins.ToString(CultureInfo.InvariantCulture),
            20, TextAnchor.MiddleLeft, TextColor, bold: true);
        return (backpackButton.rectTransform, coins);
    }

    private static Button ToolbarButtonAt(RectTransform bar, string name, float x, Sprite? icon, GameAction action)
    {
        var rt = At(name, bar.transform, x, 0, ToolbarButton, ToolbarButton);
        var button = rt.gameObject.AddComponent<Button>();
        Image(rt, Circle(Color.White), WindowColor, raycast: true);
        Image(Fill("Ring", rt.transform), Ring(Color.FromHex("#5d7ea8")), Color.White);
        Image(Fill("Icon", rt.transform, 12), icon, Color.White).preserveAspect = true;
        var badge = Rect("Key", rt.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(4, -4), new Vector2(22, 22));
        Image(badge, Circle(ButtonColor), Color.White);
        KeyHint.Bind(Label(Fill("Letter", badge.transform), "", 13, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false), action, badge.gameObject);
        return button;
    }
}
