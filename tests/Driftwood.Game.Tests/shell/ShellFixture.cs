/*
 * Boots the shell for tests and lets them advance it by hand at 60 frames a second. The
 * constructor prepares the data folder, creates the engine context, registers the game, sets the
 * host's reply, runs the caller's set-up, starts the game and plays one frame. Reopen boots a
 * second fixture on the same folder, which the first one still owns, so the first must be disposed
 * last.
 */
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Scenes;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Shell;

/// <summary>The game started as a player starts it, without a scene: consent first. A scripted host answers.</summary>
public sealed class ShellFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public EngineContext Ctx { get; }
    public ScriptedHost Host { get; } = new();
    public string DataDir { get; }
    private readonly bool _ownsDir;

    /// <summary>
    /// The beforeStart callback runs between Register and Start: the preferences can already be
    /// written, and the start has not yet read them.
    /// </summary>
    public ShellFixture(string? dataDir = null, Action<ShellFixture>? beforeStart = null, bool chinese = false)
    {
        _ownsDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "driftwood-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Ctx = EngineContext.CreateCurrent(seed: 7);
        Ctx.CatchComponentExceptions = false;
        GameBoot.Register(Ctx, new BootOptions
        {
            DataDir = DataDir,
            AssetsRoot = GameFixture.AssetsRoot,
            Language = chinese ? "zh" : null,
            Seed = 7,
            Host = Host,
            GameService = new RecordingGameService(),
        });
        // Set before the start, so that a request made while booting already has its answer.
        Host.Replies["onChannelInfo"] = ("callChannel", """{"AGE": 3, "SCIauthor": "Author line", "SCInumber": ""}""");
        beforeStart?.Invoke(this);
        GameBoot.Start(Ctx);
        Frame();
    }

    public void Frame() => Ctx.Loop.Step(FrameTime);

    public void Step(float seconds) => Ctx.Loop.Run(seconds, FrameTime);

    /// <summary>
    /// Returns whether the condition came true within the limit, so a caller that relies on it
    /// should assert the result. The default 600 frames are 10 seconds.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Ctx.Loop.RunUntil(condition, maxFrames, FrameTime);

    /// <summary>
    /// Filters the components by type, so T may also be an interface. It throws when there is no
    /// match, where FindOrNull gives null.
    /// </summary>
    public T Find<T>() where T : class => Ctx.Scenes.FindObjectsOfType<Component>().OfType<T>().First();

    public T? FindOrNull<T>() where T : class => Ctx.Scenes.FindObjectsOfType<Component>().OfType<T>().FirstOrDefault();

    public bool InScene(string name) => Ctx.Scenes.IsLoaded(name);

    /// <summary>The same data folder started again, as a player quitting and coming back.</summary>
    public ShellFixture Reopen(Action<ShellFixture>? beforeStart = null) => new(DataDir, beforeStart);

    public void Dispose()
    {
        // A folder handed in belongs to the caller and stays; an IOException while deleting an own
        // folder does not fail the test.
        if (!_ownsDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
