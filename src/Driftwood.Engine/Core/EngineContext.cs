namespace Driftwood.Engine;

/// <summary>
/// One running game: its clock, scenes, components, routines and every engine service, and the game's own
/// run-wide state (<see cref="ContextLocal{T}"/>). Game code reaches the current one through static fronts;
/// tests make a fresh one per test with <see cref="CreateCurrent"/>.
/// </summary>
public sealed class EngineContext
{
    // The current game follows the flow of control that made it (and the tasks that flow starts), so tests
    // running side by side on other threads each see their own game.
    private static readonly AsyncLocal<EngineContext?> _current = new();

    /// <summary>The running game. Game code is single-threaded, so one current context is all it needs.</summary>
    public static EngineContext Current
    {
        get => _current.Value ?? throw new InvalidOperationException("no engine context: call EngineContext.CreateCurrent first");
        private set => _current.Value = value;
    }

    public static bool HasCurrent => _current.Value is not null;

    /// <summary>The values of this game's <see cref="ContextLocal{T}"/> fronts, by their slot.</summary>
    internal object?[] Locals = new object?[16];

    public Time Time { get; } = new();
    public Log Log { get; }
    public Rng Random { get; }
    public SceneManager Scenes { get; }
    public ComponentRegistry Components { get; }
    public RoutineRunner Routines { get; }
    public Loop Loop { get; }
    public InputState Input { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public AnimatorSystem Animators { get; }
    public AudioSystem Audio { get; }
    public EventSystem Events { get; }
    public Resources Resources { get; }
    public RenderSettings Render { get; } = new();
    public Application App { get; } = new();

    /// <summary>
    /// When true (the default), an exception in one component is logged as an error and the frame goes on,
    /// as a shipped game should behave. Tests may turn it off to see the exception itself.
    /// </summary>
    public bool CatchComponentExceptions { get; set; } = true;

    private EngineContext(int seed)
    {
        Log = new Log(this);
        Random = new Rng(seed);
        Components = new ComponentRegistry(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Animators = new AnimatorSystem(this);
        Audio = new AudioSystem(this);
        Events = new EventSystem(this);
        Resources = new Resources(this);
        Loop = new Loop(this);
    }

    /// <summary>Makes a fresh game the current one, dropping the previous one.</summary>
    public static EngineContext CreateCurrent(int seed = 1)
    {
        var ctx = new EngineContext(seed);
        Current = ctx;
        return ctx;
    }
}

/// <summary>Work posted from other threads (host replies, file loads) and run at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly Queue<Action> _queue = new();
    private readonly object _lock = new();

    public void Post(Action action) { lock (_lock) _queue.Enqueue(action); }

    internal void Drain(Log log)
    {
        while (true)
        {
            Action a;
            lock (_lock) { if (_queue.Count == 0) return; a = _queue.Dequeue(); }
            try { a(); }
            catch (Exception e) { log.Error($"main-thread task failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
