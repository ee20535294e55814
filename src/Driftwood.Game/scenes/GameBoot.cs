using Driftwood.Engine;
using Driftwood.Game.Host;

namespace Driftwood.Game.Scenes;

/// <summary>Where the game is started from: the executable (or a test) sets up content and scenes here.</summary>
public sealed record BootOptions
{
    public required string DataDir { get; init; }
    public required string AssetsRoot { get; init; }
    /// <summary>"en" or "zh", as asked for on the command line; null takes the player's stored choice, else the system language.</summary>
    public string? Language { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>The host commands go to; the desktop host when null.</summary>
    public IHostActivity? Host { get; init; }
    public IGameService? GameService { get; init; }
    /// <summary>The time of day islands are entered at; the authored start time when null.</summary>
    public (int hour, int minute)? StartTime { get; init; }
}

public static class GameBoot
{
    /// <summary>A start without a scene asks for consent first, then goes through the menu.</summary>
    public const string DefaultScene = Shell.ShellScenes.Consent;
    public const string FirstIsland = "Level1";


    /// <summary>Registers content and scene builders, and the host and game service, for one run of the game.</summary>
    public static void Register(EngineContext ctx, BootOptions options)
    {
        Directory.CreateDirectory(options.DataDir);
        ctx.App.persistentDataPath = options.DataDir;
        ctx.Random.Reseed(options.Seed);
        Layers.Register();
        ctx.Resources.AssetsRoot = options.AssetsRoot;
        var islands = IslandScene.StartChecks(options.AssetsRoot);
        Content.Load(ctx, options);
        UI.HudKit.LoadUiScale();
        Localisation.LanguageManager.ApplyAtStart(options.Language);
        KeyBindings.Load();
        if (options.StartTime is { } start) WorldTime.TimeController.StartTimeOverride = new WorldTime.HourMin(start.hour, start.minute);

        ClientIdeSystem.Activity = options.Host ?? new DesktopHost(ctx, options.AssetsRoot);
        GameServices.Current = options.GameService ?? new PrefsGameService(ctx, options.AssetsRoot);

        GameScene.Register(ctx);
        IslandScene.Register(ctx, options.AssetsRoot, islands);
        ShellScene.Register(ctx);
        // Only the desktop (no host given) opens the player's browser; tests and benchmarks never do.
        Shell.WebLinks.Opener = options.Host is null ? Shell.WebLinks.SystemBrowser : null;
    }

    /// <summary>Opens the first scene: the one asked for, else the consent scene a player starts on.</summary>
    public static void Start(EngineContext ctx, string? scene = null)
    {
        var receiver = new GameObject("ClientIdeMessage");
        receiver.AddComponent<ClientIdeMessage>();
        // The advert panels are there from the start, hidden, so the host can show an advert in any scene.
        if (ADCanvasInfo.Find(ctx) is null) ADCanvasInfo.Build();
        if (ADCanvasIconInfo.Find(ctx) is null) ADCanvasIconInfo.Build();
        Localisation.LanguageManager.Ensure();
        var name = string.IsNullOrEmpty(scene) ? DefaultScene : scene;
        // The scene asked for, and the first island the menu always offers, are what the game cannot start
        // without: a missing island file is a content fault.
        foreach (var needed in new[] { name, FirstIsland }.Distinct())
            if (!ctx.Scenes.Has(needed) && ctx.Resources.AssetsRoot is { } root)
                throw new ContentException(World.IslandFile.PathOf(root, needed), "the island file is missing");
        ctx.Scenes.LoadScene(name);
    }

    /// <summary>Quits the way the application always quits: the quit handlers save first.</summary>
    public static void Quit(EngineContext ctx) => ctx.App.Quit();
}
