using System.Numerics;
using System.Text.Json;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using Driftwood.Game.Player;
using Driftwood.Game.Scenes;
using Driftwood.Game.Session;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.Support;

/// <summary>
/// The real game, headless: the real catalogue and "Game" scene over a small test island, a scripted host,
/// a recording game service and a fresh data folder. Tests read like a play session: click, step, assert.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public EngineContext Ctx { get; }
    public ScriptedHost Host { get; } = new();
    public RecordingGameService GameService { get; } = new();
    public string DataDir { get; }
    public IslandData Island { get; }

    public MainController Main => MainController.Instance ?? throw new InvalidOperationException("the game scene is not up");
    public PlayerScript Player => Main.player;

    private GameFixture(IslandData island, string dataDir, bool start, bool chinese)
    {
        Island = island;
        DataDir = dataDir;
        // A fresh game starts from fresh run-wide state: nothing to reset by hand.
        Ctx = EngineContext.CreateCurrent(seed: 7);
        // Every island counts as saved today, so no daily bonus pauses a test that did not ask for one.
        Game.WorldTime.GameDate.LastSaveSource = (_, _) => Game.WorldTime.GameDate.Format(Game.WorldTime.GameDate.Today);
        Ctx.CatchComponentExceptions = false;
        GameBoot.Register(Ctx, new BootOptions
        {
            DataDir = dataDir,
            AssetsRoot = AssetsRoot,
            Language = chinese ? "zh" : null,
            Seed = 7,
            Host = Host,
            GameService = GameService,
        });
        var file = Path.Combine(dataDir, island.SceneName + ".json");
        File.WriteAllText(file, JsonSerializer.Serialize(island, IslandData.JsonOptions));
        Ctx.Scenes.Register(island.SceneName, scene => IslandScene.Build(Ctx, file, scene));
        if (start) Begin();
    }

    /// <summary>Opens the test island and waits until the game scene on top of it is up.</summary>
    public void Begin()
    {
        GameBoot.Start(Ctx, Island.SceneName);
        if (!RunUntil(() => MainController.Instance?.Context == Ctx && Ctx.Scenes.IsLoaded(LoadControllers.GameSceneName), 600))
            throw new InvalidOperationException("the game scene did not come up");
    }

    /// <summary>
    /// Boots the game on a test island (edited by <paramref name="edit"/>) and, unless <paramref name="start"/> is
    /// false, opens it and waits for the game scene; with false, set things up and call <see cref="Begin"/>.
    /// </summary>
    public static GameFixture Start(Action<IslandData>? edit = null, bool start = true, bool chinese = false)
    {
        var island = TestIsland.Make();
        edit?.Invoke(island);
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return new GameFixture(island, dir, start, chinese);
    }

    /// <summary>The repository's assets: above the test's build folder, else beside this source file (builds elsewhere).</summary>
    public static string AssetsRoot { get; } = Resources.FindAssetsFolder() ?? FromSource()
        ?? throw new InvalidOperationException("the assets folder was not found above the test's folder");

    private static string? FromSource([System.Runtime.CompilerServices.CallerFilePath] string file = "")
    {
        var dir = Path.GetDirectoryName(file);
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "assets", "Items"))) dir = Path.GetDirectoryName(dir);
        return dir is null ? null : Path.Combine(dir, "assets");
    }

    public void Step(float seconds) => Ctx.Loop.Run(seconds, FrameTime);

    public void Frame() => Ctx.Loop.Step(FrameTime);

    public bool RunUntil(Func<bool> condition, int maxFrames = 3_000) => Ctx.Loop.RunUntil(condition, maxFrames, FrameTime);

    /// <summary>A press and a release of the left button at a screen pixel, a frame each.</summary>
    public void ClickScreen(float x, float y)
    {
        Ctx.Input.PressMouse(new Vector2(x, y));
        Frame();
        Ctx.Input.ReleaseMouse(new Vector2(x, y));
        Frame();
    }

    /// <summary>Clicks where a world point appears through the main camera.</summary>
    public void Click(Vector3 world)
    {
        var cam = Engine.Camera.main ?? throw new InvalidOperationException("no main camera");
        var p = cam.WorldToScreenPoint(world);
        ClickScreen(p.X, p.Y);
    }

    public InteractableObject? FindObject(int itemId)
        => Ctx.Scenes.FindObjectsOfType<InteractableObject>().FirstOrDefault(o => o.ID == itemId);

    // A reopened game takes over the data folder; only the last one deletes it.
    private bool _ownsDataDir = true;

    /// <summary>
    /// The game started again on the same island and data folder, as a player quitting and coming back would:
    /// a new game (fresh run-wide state) that reads what this one saved. Quit this one first to save.
    /// </summary>
    public GameFixture Reopen(bool chinese = false)
    {
        _ownsDataDir = false;
        return new GameFixture(Island, DataDir, start: true, chinese);
    }

    public void Dispose()
    {
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Records every achievement report.</summary>
public sealed class RecordingGameService : IGameService
{
    public readonly List<(string id, double percent)> Reports = new();
    public bool SignedIn { get; private set; }
    public void SignIn(Action<bool>? done = null) { SignedIn = true; done?.Invoke(true); }
    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        Reports.Add((achievementId, percent));
        done?.Invoke(true);
    }
    public void ShowAchievements() { }
}

/// <summary>A small island for tests: a flat grass square at height 1 in a ring of sea, with a few objects.</summary>
public static class TestIsland
{
    public const int Cells = 48;
    public const float Ground = 1f;

    /// <summary>Where the few objects stand (X, Z); the start point is at the centre.</summary>
    public static readonly Vector2 Centre = new(24, 24);

    public static IslandData Make()
    {
        int n = Cells + 1;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Dry inside a 36-cell square, shelving down to the sea floor at the edges.
                float edge = MathF.Min(MathF.Min(x, z), MathF.Min(Cells - x, Cells - z));
                heights[z * n + x] = edge >= 6 ? Ground : -2f + edge * 0.5f;
            }
        var data = new IslandData
        {
            Level = 9,
            Name = "Test Island",
            CellsX = Cells,
            CellsZ = Cells,
            CellSize = 1f,
            Heights = HeightMap.Encode(heights, -8f, 0.001f),
            WaterLevel = 0f,
        };
        data.StartPoints.Add(new StartPoint { Name = "Menu", X = Centre.X, Z = Centre.Y });
        data.StartPoints.Add(new StartPoint { Name = "Cave", X = Centre.X + 6, Z = Centre.Y + 6 });
        return data;
    }
}
