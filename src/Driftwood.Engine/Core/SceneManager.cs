namespace Driftwood.Engine;

/// <summary>Loads and unloads scenes, holds the objects of each, and carries out deferred destroys.</summary>
public sealed class SceneManager
{
    private readonly EngineContext _ctx;
    private readonly Dictionary<string, SceneBuilder> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(GameObject obj, float at)> _timedDestroys = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Action> _deferred = new();
    private readonly List<PendingLoad> _pending = new();
    private Scene? _building;

    public Scene Persistent { get; }
    /// <summary>The scene new root objects go into: the one being built, else the active scene.</summary>
    internal Scene SceneForNewObjects => _building ?? ActiveScene ?? Persistent;
    public Scene? ActiveScene { get; private set; }

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    internal SceneManager(EngineContext ctx)
    {
        _ctx = ctx;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true) { isLoaded = true };
    }

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    /// <summary>Registers a builder that makes its whole scene in one step.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = s => { build(s); return new[] { 1f }; };

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>The names of the scenes that can be loaded, in order.</summary>
    public IEnumerable<string> Names => _builders.Keys.Order(StringComparer.Ordinal);

    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int sceneCount => _loaded.Count;
    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.name == name);
    /// <summary>Whether a scene of that name has finished loading (a scene still loading does not count).</summary>
    public bool IsLoaded(string name) => _loaded.Any(s => s.name == name && s.isLoaded);

    /// <summary>Loads a scene now: its builder runs to the end before this returns.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var builder = Builder(name);
        if (mode == LoadSceneMode.Single) UnloadAll();
        var scene = new Scene(name);
        _loaded.Add(scene);
        ActiveScene ??= scene;
        if (mode == LoadSceneMode.Single) ActiveScene = scene;
        var prev = _building;
        _building = scene;
        try
        {
            foreach (var _ in builder(scene)) { }
        }
        finally { _building = prev; }
        scene.isLoaded = true;
        _ctx.Components.FlushAwake();
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Starts a load that runs one builder step per frame; the scene appears when the last step is done.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var builder = Builder(name);
        var op = new AsyncOperation(name);
        _pending.Add(new PendingLoad(op, builder, mode));
        return op;
    }

    private SceneBuilder Builder(string name)
        => _builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"no scene named '{name}' is registered");

    private sealed class PendingLoad(AsyncOperation op, SceneBuilder builder, LoadSceneMode mode)
    {
        public readonly AsyncOperation Op = op;
        public readonly LoadSceneMode Mode = mode;
        public readonly SceneBuilder Builder = builder;
        public Scene? Scene;
        public IEnumerator<float>? Steps;
    }

    /// <summary>Advances pending asynchronous loads by one builder step each; called once per frame by the loop.</summary>
    internal void StepAsyncLoads()
    {
        if (_pending.Count == 0) return;
        var load = _pending[0];
        if (load.Steps is null)
        {
            if (load.Mode == LoadSceneMode.Single) UnloadAll();
            load.Scene = new Scene(load.Op.SceneName);
            _loaded.Add(load.Scene);
        }
        var prev = _building;
        _building = load.Scene;
        bool more;
        try
        {
            // A builder that is not an iterator builds when it is called: it too must build into its own scene.
            load.Steps ??= load.Builder(load.Scene!).GetEnumerator();
            more = load.Steps.MoveNext();
            if (more) load.Op.progress = Math.Clamp(load.Steps.Current, 0f, 0.99f);
        }
        finally { _building = prev; }
        if (more) return;
        _pending.RemoveAt(0);
        load.Scene!.isLoaded = true;
        if (load.Mode == LoadSceneMode.Single || ActiveScene is null) ActiveScene = load.Scene;
        _ctx.Components.FlushAwake();
        load.Op.Complete();
        sceneLoaded?.Invoke(load.Scene, load.Mode);
    }

    public void UnloadScene(string name)
    {
        var s = GetSceneByName(name);
        if (s is not null) Unload(s);
    }

    private void UnloadAll()
    {
        foreach (var s in _loaded.ToArray()) Unload(s);
        ActiveScene = null;
    }

    private void Unload(Scene s)
    {
        s.isUnloading = true;
        foreach (var root in s.GetRootGameObjects().ToArray()) root.DestroyNow();
        s.isLoaded = false;
        _loaded.Remove(s);
        if (ActiveScene == s) ActiveScene = _loaded.FirstOrDefault();
        sceneUnloaded?.Invoke(s);
    }

    internal void MoveToPersistent(GameObject obj)
    {
        if (obj.transform.parent is not null) obj.transform.SetParent(null);
        obj.scene?.RemoveRoot(obj);
        SetScene(obj, Persistent);
        Persistent.AddRoot(obj);
    }

    private static void SetScene(GameObject o, Scene s)
    {
        o.scene = s;
        foreach (var c in o.transform.Children) SetScene(c.gameObject, s);
    }

    internal void Destroy(GameObject obj, float delay)
    {
        if (delay > 0f) { _timedDestroys.Add((obj, _ctx.Time.time + delay)); return; }
        if (obj.IsDestroying) return;
        obj.IsDestroying = true;
        _destroyQueue.Add(obj);
    }

    internal void DeferDestroy(Action a) => _deferred.Add(a);

    /// <summary>Runs at the end of each frame: timed destroys that are due, then every destroy asked for this frame.</summary>
    internal void FlushDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].at > _ctx.Time.time) continue;
            Destroy(_timedDestroys[i].obj, 0f);
            _timedDestroys.RemoveAt(i);
        }
        while (_destroyQueue.Count > 0 || _deferred.Count > 0)
        {
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs) o.DestroyNow();
            var acts = _deferred.ToArray();
            _deferred.Clear();
            foreach (var a in acts) a();
        }
    }

    private IEnumerable<Scene> AllScenes() => _loaded.Append(Persistent);

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var s in AllScenes())
            foreach (var r in s.GetRootGameObjects().ToArray())
                foreach (var o in Walk(r)) yield return o;
    }

    private static IEnumerable<GameObject> Walk(GameObject o)
    {
        yield return o;
        foreach (var c in o.transform.Children.ToArray())
            foreach (var d in Walk(c.gameObject)) yield return d;
    }

    public GameObject? FindObject(string name)
        => AllObjects().FirstOrDefault(o => o.activeInHierarchy && o.name == name);

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in AllObjects())
            if (o.activeInHierarchy && o.GetComponent<T>() is { } t) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
            if (o.activeInHierarchy) list.AddRange(o.GetComponents<T>());
        return list;
    }
}
