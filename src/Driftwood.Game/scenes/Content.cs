using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Scenes;

/// <summary>Loads what a run of the game reads from disk: the preference store and the content of the assets folder.</summary>
public static class Content
{
    public const string PrefsFileName = "prefs.json";

    public static void Load(EngineContext ctx, BootOptions options)
    {
        Prefs.Current = new Prefs(Path.Combine(options.DataDir, PrefsFileName), ctx.Log);
        ItemContent.Register(ctx, options.AssetsRoot);
        Driftwood.Game.Host.GameServiceSettings.Register(ctx, options.AssetsRoot);
        Creatures.CreatureContent.Register(ctx, options.AssetsRoot);
        WorldTime.WorldTimeContent.Register(ctx, options.AssetsRoot);
        Menus.RewardTables.Register(ctx, options.AssetsRoot);
    }
}
