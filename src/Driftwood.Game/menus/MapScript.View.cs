/*
 * Assembles the map's button and window in code and hands their objects to one MapScript
 * component, which runs them from then on. Build leaves the picture empty and both parts hidden.
 * Init must follow: it fits the picture to the island, shows the button if a map is carried and
 * listens to the backpack. ShowMap then paints the picture on first opening.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

public sealed partial class MapScript
{
    public const float MapSide = 540f;

    /// <summary>
    /// The map button under the held item on <paramref name="hud"/> (hidden until a map is carried), and the map
    /// window on a canvas of its own over the game's windows, closed at first.
    /// </summary>
    public static MapScript Build(RectTransform hud, IOCollection catalogue)
    {
        var buttonRt = Rect("MapButton", hud.transform, TopLeft, TopLeft, new Vector2(30, -244), new Vector2(68, 68));
        var button = buttonRt.gameObject.AddComponent<Button>();
        Image(buttonRt, Circle(Color.White), WindowColor, raycast: true);
        Image(Fill("Ring", buttonRt.transform), Ring(Color.FromHex("#5d7ea8")), Color.White);
        Image(Fill("Icon", buttonRt.transform, 12), catalogue.FindTemplate("Island Map")?.icon, Color.White).preserveAspect = true;
        var badge = Rect("Key", buttonRt.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(4, -4), new Vector2(22, 22));
        Image(badge, Circle(ButtonColor), Color.White);
        UI.KeyHint.Bind(Label(Fill("Letter", badge.transform), "", 13, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false),
            GameAction.Map, badge.gameObject);

        var canvas = Canvas("Map", UI.SortingOrders.Map);
        var shade = Fill("Map Window", canvas.transform);
        Image(shade, null, new Color(0f, 0f, 0f, 0.55f), raycast: true);
        // Declared ahead of the component because the close button's lambda captures the variable;
        // it is read only on a click, after the assignment below.
        MapScript map = null!;
        var (frame, _) = WindowFrame(shade.transform, "Frame", "岛屿地图", "Island Map", MapSide + 40f, MapSide + 70f, () => map.Close());
        var area = At("Area", frame.transform, 20, 52, MapSide, MapSide);
        Image(area, Rounded(Color.White, 10), Color.FromHex("#163447"));
        // Centred anchors keep the picture in the middle when Init shrinks one side: a 200 by 100
        // island gets 540 by 270.
        var image = Rect("Map Image", area.transform, Center, Center, Vector2.Zero, new Vector2(MapSide, MapSide));
        var picture = Image(image, null, Color.White);

        // Sits on the canvas, not the shade, so Update still hears the map key while the window is
        // inactive.
        map = canvas.gameObject.AddComponent<MapScript>();
        map.map_button = buttonRt.gameObject;
        map.map_image_transform = image;
        map.map_image = picture;
        map.window = shade.gameObject;
        map.player_icon = MapPicture.Arrow();
        // A copy, so changing one map's list leaves the shared defaults alone.
        map.objects_id_to_show = DefaultObjectsToShow.ToList();
        button.onClick.AddListener(map.ShowMap);
        shade.gameObject.SetActive(false);
        buttonRt.gameObject.SetActive(false);
        return map;
    }
}
