using Driftwood.Engine;
using Driftwood.Game.Cameras;
using Driftwood.Game.Creatures;
using Driftwood.Game.Interaction;
using Driftwood.Game.Inventory;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Player;
using Driftwood.Game.Session;
using Driftwood.Game.UI;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Scenes;

/// <summary>
/// The shared "Game" scene that every island loads on top of itself: the session coordinator with the item
/// catalogue, the player, the camera and each subsystem's controllers and views. Every room builds its own
/// objects; this only calls the builders in order and hands the parts to the coordinator, which wires them
/// when it wakes.
/// </summary>
public static class GameScene
{
    public static void Register(EngineContext ctx) => ctx.Scenes.Register(LoadControllers.GameSceneName, Build);

    private static IEnumerable<float> Build(Scene scene)
    {
        var main = MainController.Build();
        yield return 0.2f;

        main.player = PlayerScript.Build();
        Shell.ShellPanels.DressPlayer(main.Context, main.player.transform);
        yield return 0.4f;

        main.main_camera = CameraFollow.Build(main.player.transform);
        yield return 0.5f;

        main.inter_controller = InteractionController.Build(main.main_camera);
        main.enemy_controller = EnemyController.Build(main.Context);
        yield return 0.7f;

        // The display language is known before any text of the display is chosen.
        LanguageManager.Ensure();
        var hud = HudKit.Canvas("HUD", SortingOrders.Hud);
        main.player_frame = PlayerFrame.Build(hud, main.player);
        PlayerFrame.BuildHeldItem(hud, main.player);
        var notices = MessageQueue.Build(hud);
        main.overlay = OverlayController.Build(main.main_camera);
        Tooltip.Build();
        WorldTooltip.Build(main.main_camera);

        var windows = WindowController.Build(main.main_camera, main.io_collection);
        main.craft_menu = windows.craft;
        main.container_menu = windows.loot;
        main.player.backpack = windows.backpack;
        main.coins = windows.coins;
        var map = MapScript.Build(hud, main.io_collection);
        (map.backpack, map.player) = (windows.backpack, main.player.transform);
        main.time_controller = TimeController.Build(WorldTimeContent.Clock);
        main.weather_controller = WeatherController.Build(WorldTimeContent.Weather);
        Sounder.Build();
        MainMusic.BuildForIsland();
        main.special_ui = ModalWindows.Build(hud, windows.controller.gameObject, main.inter_controller.gameObject);
        main.tutor = Tutorial.TutorialController.Build(main.Context);
        // The lesson's panel fades with the rest of the game's display while a modal window is open.
        if (main.tutor.messager is { } lesson) main.special_ui.AddGameUI(lesson.transform.root.gameObject);
        // The action buttons stand clear of the notices and the lesson when there is room elsewhere.
        main.inter_controller.KeepClearOf(notices.GetComponent<RectTransform>()!);
        if (main.tutor.messager?.GetComponent<RectTransform>() is { } lessonPanel) main.inter_controller.KeepClearOf(lessonPanel);
        // The expedition under way, if any, is refereed from here.
        Shell.GameScene.Build();
        yield return 1f;
    }
}
