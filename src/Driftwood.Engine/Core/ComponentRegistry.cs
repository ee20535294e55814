/*
 * Moves components through their lifecycle: Activate wakes and enables, RunStarts calls Start, the
 * Run methods step the enabled ones, and Disable, Deactivate and Unregister take them out again.
 * Activate parks a component in _pendingAwake while a DeferAwake scope is open or its scene is
 * loading, and FlushAwake later sends it back through Activate. Callbacks may themselves enable,
 * disable or destroy components, so Awoken, IsEnabledNow and Started change before their callback
 * runs. The caller must run RunStarts before RunUpdate for Start to precede the first Update.
 */
using System.Reflection;

namespace Driftwood.Engine;

/// <summary>
/// Keeps every live component and runs their lifecycle. Update lists hold only components whose class
/// overrides that step, so idle scenery costs nothing per frame.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly EngineContext _ctx;
    private readonly StepList _fixed = new(), _update = new(), _late = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingAwake = new();
    private int _deferDepth;

    private static readonly Dictionary<Type, (bool f, bool u, bool l)> Overrides = new();

    internal ComponentRegistry(EngineContext ctx) { _ctx = ctx; }

    public int Count { get; private set; }

    internal void Register(Component c) => Count++;

    internal void Unregister(Component c)
    {
        if (c.IsDestroyed) return;
        // A component that never reached Awake gets no OnDestroy either.
        if (c.Awoken) SafeCall(c, c.OnDestroy);
        c.IsDestroyed = true;
        _ctx.Routines.StopAll(c);
        Count--;
    }

    /// <summary>While the returned scope is open, Awake and OnEnable wait, so a template's whole tree exists first.</summary>
    public IDisposable DeferAwake()
    {
        _deferDepth++;
        return new Scope(this);
    }

    private sealed class Scope(ComponentRegistry r) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            // A second Dispose would lower the depth twice and end an outer scope too early.
            if (_done) return;
            _done = true;
            if (--r._deferDepth == 0) r.FlushAwake();
        }
    }

    /// <summary>Wakes what was waiting, except objects of a scene that is still being loaded.</summary>
    internal void FlushAwake()
    {
        if (_deferDepth > 0) return;
        bool woke = true;
        // An Awake can queue further components, so passes repeat over a fresh copy of the list. A
        // pass that wakes nothing ends the loop, since what remains is waiting for its scene and
        // would spin forever.
        while (woke && _pendingAwake.Count > 0)
        {
            woke = false;
            var batch = _pendingAwake.ToArray();
            foreach (var c in batch)
            {
                if (IsWaiting(c)) continue;
                _pendingAwake.Remove(c);
                woke = true;
                if (!c.IsDestroyed && c.gameObject.activeInHierarchy) Activate(c);
            }
        }
    }

    private bool IsWaiting(Component c) => _deferDepth > 0 || c.gameObject.scene is { isLoaded: false };

    internal void Activate(Component c)
    {
        if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        if (IsWaiting(c)) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); return; }
        if (!c.Awoken)
        {
            c.Awoken = true;
            SafeCall(c, c.Awake);
            // Awake may have destroyed the component or deactivated its object, in which case
            // OnEnable must not follow.
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (!c.enabled || c.IsEnabledNow) return;
        c.IsEnabledNow = true;
        SafeCall(c, c.OnEnable);
        // If OnEnable disabled the component, Disable has already taken it off the step lists;
        // adding it now would leave a stale entry.
        if (!c.IsEnabledNow) return;
        var (f, u, l) = OverridesOf(c.GetType());
        if (f) _fixed.Add(c);
        if (u) _update.Add(c);
        if (l) _late.Add(c);
        if (!c.Started) _pendingStart.Add(c);
    }

    /// <summary>The object was deactivated or destroyed: the component stops and its routines end.</summary>
    internal void Deactivate(Component c)
    {
        _pendingAwake.Remove(c);
        Disable(c);
        _ctx.Routines.StopAll(c);
    }

    internal void Disable(Component c)
    {
        if (!c.IsEnabledNow) return;
        c.IsEnabledNow = false;
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
        SafeCall(c, c.OnDisable);
    }

    internal void DestroyComponent(Component c)
    {
        // The removal runs later, and the same component may be queued twice, so IsDestroyed is
        // tested inside the callback.
        _ctx.Scenes.DeferDestroy(() =>
        {
            if (c.IsDestroyed) return;
            if (c.IsEnabledNow) Deactivate(c);
            Unregister(c);
            c.gameObject.RemoveComponent(c);
        });
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        // Cleared before the calls, so components enabled by a Start are kept for the next
        // RunStarts.
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            // One disabled before its Start is dropped here, but Activate queues it again when it
            // is re-enabled because Started is still false. Enabling twice before this point
            // leaves two entries, and the Started test skips the second.
            if (c.Started || c.IsDestroyed || !c.IsEnabledNow) continue;
            c.Started = true;
            SafeCall(c, c.Start);
        }
    }

    internal void RunFixedUpdate() => _fixed.Run(this, static c => c.FixedUpdate());
    internal void RunUpdate() => _update.Run(this, static c => c.Update());
    internal void RunLateUpdate() => _late.Run(this, static c => c.LateUpdate());

    internal void SafeCall(Component c, Action step)
    {
        try { step(); }
        catch (Exception e) when (_ctx.CatchComponentExceptions)
        {
            _ctx.Log.Error($"{c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private static (bool, bool, bool) OverridesOf(Type t)
    {
        // The cache is static and so shared by games running on different threads.
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var o)) return o;
            // Reflection finds the most derived version of the method; when that is still declared
            // by Component, the class does not override the step.
            static bool Has(Type t, string m) =>
                t.GetMethod(m, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            o = (Has(t, nameof(Component.FixedUpdate)), Has(t, nameof(Component.Update)), Has(t, nameof(Component.LateUpdate)));
            Overrides[t] = o;
            return o;
        }
    }

    /// <summary>An ordered list that tolerates changes while it is being walked, without allocating per frame.</summary>
    private sealed class StepList
    {
        private readonly List<Component?> _items = new();
        private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
        private int _holes;

        public void Add(Component c)
        {
            if (_index.ContainsKey(c)) return;
            _index[c] = _items.Count;
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            if (!_index.Remove(c, out var i)) return;
            // Leaves a hole instead of shifting items, so the positions in _index and a walk in
            // progress stay valid. A component added again goes to the end of the order.
            _items[i] = null;
            _holes++;
        }

        public void Run(ComponentRegistry r, Action<Component> step)
        {
            int n = _items.Count; // components added during the walk start next frame
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null || !c.IsEnabledNow) continue;
                try { step(c); }
                catch (Exception e) when (r._ctx.CatchComponentExceptions)
                {
                    r._ctx.Log.Error($"{c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
            }
            // Compacting moves items, so it waits until the walk is over. With 33 holes, a list of
            // 100 is compacted (33 > 25) but one of 200 is not (33 < 50).
            if (_holes > 32 && _holes > _items.Count / 4) Compact();
        }

        private void Compact()
        {
            _items.RemoveAll(x => x is null);
            _index.Clear();
            for (int i = 0; i < _items.Count; i++) _index[_items[i]!] = i;
            _holes = 0;
        }
    }
}
