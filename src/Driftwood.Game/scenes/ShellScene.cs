using Driftwood.Engine;
using Driftwood.Game.Menus;
using Driftwood.Game.Shell;

namespace Driftwood.Game.Scenes;

/// <summary>The scenes before the islands: consent with the health advice, the main menu, the expeditions' briefing and the notices.</summary>
public static class ShellScene
{
    public static void Register(EngineContext ctx)
    {
        ShellPanels.Register(ctx);
        ctx.Scenes.Register(ShellScenes.Consent, _ => QPP.Build());
        ctx.Scenes.Register(ShellScenes.Menu, _ => MenuController.Build(ctx));
        ctx.Scenes.Register(LoadScene.SceneName, _ => LoadScene.Build());
        ctx.Scenes.Register(FDScene.SceneName, _ => { new GameObject(FDScene.SceneName).AddComponent<FDScene>(); });
        ctx.Scenes.Register(FDYScene.SceneName, _ => { new GameObject(FDYScene.SceneName).AddComponent<FDYScene>(); });
    }
}
