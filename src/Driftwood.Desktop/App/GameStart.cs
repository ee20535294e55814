using Driftwood.Engine;
using Driftwood.Game.Scenes;

namespace Driftwood.Desktop.App;

/// <summary>The seam between the window and the game: content and scenes, the first scene, the quit save.</summary>
internal static class GameStart
{
    public static void Register(EngineContext ctx, BootOptions options) => GameBoot.Register(ctx, options);

    public static bool HasScene(EngineContext ctx, string name) => ctx.Scenes.Has(name);

    public static void Start(EngineContext ctx, string? scene, int? entrance = null)
    {
        if (entrance is { } e) Driftwood.Game.Persistence.StaticData.Entrance = e;
        GameBoot.Start(ctx, scene);
    }

    /// <summary>The way the application always quits: the game's quit handlers save, then the loop ends.</summary>
    public static void Quit(EngineContext ctx) => GameBoot.Quit(ctx);

    /// <summary>The game's parts of the state dump.</summary>
    public static IEnumerable<IGameStateSource> StateSources(EngineContext ctx) => [new GameStateSource(ctx), new ShellStateSource()];
}
