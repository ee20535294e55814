namespace Driftwood.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    public string name { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>True while the scene's objects are being destroyed because the scene goes away: what goes then was not lost in play.</summary>
    public bool isUnloading { get; internal set; }
    /// <summary>The scene that holds objects marked to survive loads.</summary>
    public bool IsPersistent { get; }

    internal Scene(string name, bool persistent = false) { this.name = name; IsPersistent = persistent; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots;
    public int rootCount => _roots.Count;

    internal void AddRoot(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);
    internal int RootIndex(GameObject o) => _roots.IndexOf(o);

    public override string ToString() => name;
}

/// <summary>A scene load in progress; <see cref="progress"/> climbs to 1 as the builder's steps run.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public string SceneName { get; }
    public event Action<AsyncOperation>? completed;
    internal AsyncOperation(string sceneName) { SceneName = sceneName; }
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

/// <summary>
/// A scene is built by a named builder. A builder is a sequence of steps, each yielding the progress made so far,
/// so a load can run at once or a step per frame behind a loading screen.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);
