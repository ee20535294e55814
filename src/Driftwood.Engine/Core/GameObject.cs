namespace Driftwood.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, a transform and a list of components.
/// Destroyed objects stay reachable through old references but report <see cref="IsAlive"/> false.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    private int _layer;
    private bool _isStatic;

    public int layer
    {
        get => _layer;
        set { if (_layer == value) return; _layer = value; TellRenderers(); }
    }
    public Transform transform { get; }
    public Scene? scene { get; internal set; }
    public EngineContext Context { get; }
    public bool IsAlive { get; private set; } = true;
    /// <summary>Set by Destroy; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }
    /// <summary>Scenery that never moves; the renderer may merge it into chunk meshes.</summary>
    public bool isStatic
    {
        get => _isStatic;
        set { if (_isStatic == value) return; _isStatic = value; TellRenderers(); }
    }

    /// <summary>A layer or static flag changed after components came: the merged scenery may have to change.</summary>
    private void TellRenderers()
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is MeshRenderer) { RenderWorld.For(Context).Batcher.NoteChange(); return; }
    }

    public IReadOnlyList<Component> Components => _components;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Context = EngineContext.Current;
        this.name = name;
        transform = new Transform(this);
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
        else
        {
            scene = Context.Scenes.SceneForNewObjects;
            scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        var p = transform.parent;
        if (p is not null)
        {
            scene?.RemoveRoot(this);
            SetSceneRecursive(p.gameObject.scene);
        }
        else if (IsAlive)
        {
            var s = scene ?? Context.Scenes.SceneForNewObjects;
            SetSceneRecursive(s);
            s.AddRoot(this);
        }
        RefreshActive();
    }

    private void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in transform.Children) c.gameObject.SetSceneRecursive(s);
    }

    internal void RefreshActive()
    {
        bool now = IsAlive && _activeSelf && (transform.parent?.gameObject._activeInHierarchy ?? true);
        if (now == _activeInHierarchy) { foreach (var c in transform.Children) c.gameObject.RefreshActive(); return; }
        _activeInHierarchy = now;
        foreach (var comp in _components.ToArray())
        {
            if (now) Context.Components.Activate(comp);
            else Context.Components.Deactivate(comp);
        }
        foreach (var c in transform.Children.ToArray()) c.gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.gameObject is not null) throw new InvalidOperationException("component already belongs to an object");
        component.Attach(this);
        _components.Add(component);
        Context.Components.Register(component);
        if (_activeInHierarchy) Context.Components.Activate(component);
        return component;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var c in transform.Children)
        {
            var found = c.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in transform.Children) ch.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Marks the object (and its children) for removal at the end of this frame.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || !obj.IsAlive) return;
        obj.Context.Scenes.Destroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.gameObject.Context.Components.DestroyComponent(component);
    }

    /// <summary>Removes the object now; OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (!IsAlive) return;
        foreach (var c in transform.Children.ToArray()) c.gameObject.DestroyNow();
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        foreach (var comp in _components.ToArray())
        {
            if (wasActive) Context.Components.Deactivate(comp);
            Context.Components.Unregister(comp);
        }
        IsAlive = false;
        transform.parent?.gameObject.transform.SetParentDetached(transform);
        scene?.RemoveRoot(this);
    }

    /// <summary>Keeps the object (a root) alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Context.Scenes.MoveToPersistent(obj);

    public static GameObject? Find(string name) => EngineContext.Current.Scenes.FindObject(name);

    public static T? FindObjectOfType<T>() where T : class => EngineContext.Current.Scenes.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : class => EngineContext.Current.Scenes.FindObjectsOfType<T>();

    /// <summary>Builds a fresh object tree from a template; nothing mutable is shared with the template.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public override string ToString() => name;
}

/// <summary>A recipe that builds a fresh object tree (a prefab). Awake runs once the whole tree is built.</summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> _build;
    public string Name { get; }
    /// <summary>Optional data the template was made from, for code that only reads it (item templates).</summary>
    public object? Data { get; }

    public Template(string name, Func<Transform?, GameObject> build, object? data = null)
    {
        Name = name;
        _build = build;
        Data = data;
    }

    public GameObject Instantiate(Transform? parent = null)
    {
        var ctx = EngineContext.Current;
        using (ctx.Components.DeferAwake())
            return _build(parent);
    }
}

public static class ObjectExtensions
{
    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Alive(this GameObject? o) => o is not null && o.IsAlive;
    public static bool Alive(this Component? c) => c is not null && !c.IsDestroyed;
    public static bool Alive(this Transform? t) => t is not null && t.gameObject.IsAlive;
}
