using Driftwood.Engine;
using Driftwood.Game.Menus;
using Driftwood.Game.Shell;

namespace Driftwood.Game.Scenes;

/// <summary>The scenes before the islands: consent with the health advice, then the main menu.</summary>
public static class ShellScene
{
    public static void Register(EngineContext ctx)
    {
        ShellPanels.Register(ctx);
        ctx.Scenes.Register(ShellScenes.Consent, _ => QPP.Build());
        ctx.Scenes.Register(ShellScenes.Menu, _ => MenuController.Build(ctx));
    }
}
