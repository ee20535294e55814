using Driftwood.Engine;
using Driftwood.Game.Cameras;
using Driftwood.Game.Items;
using Driftwood.Game.Player;
using Driftwood.Game.Session;

namespace Driftwood.Game.Scenes;

/// <summary>
/// The shared "Game" scene that every island loads on top of itself: the session coordinator, the item
/// catalogue, the player, the camera and the controllers of each subsystem. Each subsystem adds its own
/// objects in its own partial file (GameScene.Hud.cs, GameScene.Player.cs, ...) through the hooks below.
/// </summary>
public static partial class GameScene
{
    public static void Register(EngineContext ctx) => ctx.Scenes.Register(LoadControllers.GameSceneName, Build);

    private static IEnumerable<float> Build(Scene scene)
    {
        var controllers = new GameObject("MainController");
        var main = controllers.AddComponent<MainController>();
        var catalogue = new GameObject("IOCollection").AddComponent<IOCollection>();
        catalogue.path = "Items";
        main.io_collection = catalogue;
        yield return 0.2f;

        var playerObject = new GameObject("Player") { tag = Tags.Player };
        main.player = playerObject.AddComponent<PlayerScript>();
        PlayerFigure.Build(playerObject.transform);
        BuildPlayer(main, playerObject);
        yield return 0.4f;

        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        main.main_camera = cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CameraFollow>();
        follow.target = playerObject.transform;
        BuildCamera(main, cam);
        yield return 0.5f;

        BuildControllers(main);
        BuildCreatures(main);
        yield return 0.7f;

        BuildHud(main);
        BuildWindows(main);
        yield return 1f;
    }

    // Hooks for the subsystems' parts of the scene, each written in its own partial file.
    static partial void BuildPlayer(MainController main, GameObject player);
    static partial void BuildCamera(MainController main, GameObject camera);
    static partial void BuildControllers(MainController main);
    static partial void BuildCreatures(MainController main);
    static partial void BuildHud(MainController main);
    static partial void BuildWindows(MainController main);
}
