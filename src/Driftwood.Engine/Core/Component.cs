using System.Collections;

namespace Driftwood.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle steps you need:
/// Awake on creation, OnEnable, Start before the first Update, FixedUpdate, Update, LateUpdate,
/// OnDisable and OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public EngineContext Context => gameObject.Context;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledNow;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Disabled components get no Update calls; their object stays.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject is null || !gameObject.activeInHierarchy) return;
            if (value) Context.Components.Activate(this);
            else Context.Components.Disable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !IsDestroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // Time as the component sees it this step.
    protected Time Time => Context.Time;
    protected float deltaTime => Context.Time.DeltaForCaller;

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed routine owned by this component; it stops when the object is disabled or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Context.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine is not null) Context.Routines.Stop(routine); }
    public void StopAllCoroutines() => Context.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(InvokeLater(action, seconds));

    private static IEnumerator InvokeLater(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public override string ToString() => $"{gameObject?.name}({GetType().Name})";
}
