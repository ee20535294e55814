using System.Collections;

namespace Driftwood.Engine;

/// <summary>A running timed routine: an iterator stepped by the engine between frames.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal enum Wake { Frame, Scaled, Realtime, Fixed, EndOfFrame, Condition, Other }
    internal Wake WaitKind;
    internal double ResumeAt;
    internal int WaitFrame;
    internal Func<bool>? Condition;
    internal Routine? WaitingFor;
    internal AsyncOperation? WaitingLoad;

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }
}

/// <summary>
/// Steps every timed routine. Waits on scaled seconds stop while the time scale is 0; real-time waits do not.
/// A routine ends when its body ends, when it is stopped, or when its owner is disabled or destroyed.
/// </summary>
public sealed class RoutineRunner
{
    private readonly EngineContext _ctx;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _scratch = new();

    internal RoutineRunner(EngineContext ctx) { _ctx = ctx; }

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts a routine and runs it up to its first wait, as game code expects.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner is not null && (owner.IsDestroyed || !owner.gameObject.activeInHierarchy))
        {
            _ctx.Log.Warning($"routine not started: {owner} is inactive or destroyed");
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r) => r.IsRunning = false;

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void RunFrame() => Run(Routine.Wake.Frame);
    internal void RunFixed() => Run(Routine.Wake.Fixed);
    internal void RunEndOfFrame() => Run(Routine.Wake.EndOfFrame);

    private void Run(Routine.Wake phase)
    {
        _scratch.Clear();
        _scratch.AddRange(_routines);
        foreach (var r in _scratch)
        {
            if (!r.IsRunning) continue;
            if (Ready(r, phase)) Advance(r);
        }
        if (phase == Routine.Wake.EndOfFrame) _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool Ready(Routine r, Routine.Wake phase)
    {
        var t = _ctx.Time;
        switch (r.WaitKind)
        {
            case Routine.Wake.Fixed: return phase == Routine.Wake.Fixed;
            case Routine.Wake.EndOfFrame: return phase == Routine.Wake.EndOfFrame;
        }
        if (phase != Routine.Wake.Frame) return false;
        return r.WaitKind switch
        {
            // A wait for the next frame set during this frame (say, in Start) resumes next frame.
            Routine.Wake.Frame => t.frameCount > r.WaitFrame,
            // Frame times add up in single precision; a tenth of a millisecond absorbs the rounding.
            Routine.Wake.Scaled => t.time >= r.ResumeAt - 1e-4,
            Routine.Wake.Realtime => t.unscaledTime >= r.ResumeAt - 1e-4,
            Routine.Wake.Condition => r.Condition!(),
            Routine.Wake.Other => r.WaitingFor is { IsRunning: false } || r.WaitingLoad is { isDone: true },
            _ => true,
        };
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Owner is not null && (r.Owner.IsDestroyed || !r.Owner.gameObject.activeInHierarchy))
            {
                r.IsRunning = false;
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (_ctx.CatchComponentExceptions)
            {
                _ctx.Log.Error($"routine of {r.Owner}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue; // the parent resumes at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    // Made outside SetWait: a lambda there capturing the yielded wait would make its closure on every call, for
    // every kind of wait, since the captured variable's scope is the whole switch.
    private static Func<bool> Negated(Func<bool> condition) => () => !condition();

    /// <summary>Reads what the routine yielded; returns false when it asked to continue at once (a nested body).</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        var t = _ctx.Time;
        r.Condition = null;
        r.WaitingFor = null;
        r.WaitingLoad = null;
        r.WaitFrame = t.frameCount;
        switch (yielded)
        {
            case null:
                r.WaitKind = Routine.Wake.Frame; return true;
            case WaitForSeconds w:
                r.WaitKind = Routine.Wake.Scaled; r.ResumeAt = t.time + w.Seconds; return true;
            case WaitForSecondsRealtime w:
                r.WaitKind = Routine.Wake.Realtime; r.ResumeAt = t.unscaledTime + w.Seconds; return true;
            case WaitForFixedUpdate:
                r.WaitKind = Routine.Wake.Fixed; return true;
            case WaitForEndOfFrame:
                r.WaitKind = Routine.Wake.EndOfFrame; return true;
            case WaitUntil w:
                r.WaitKind = Routine.Wake.Condition; r.Condition = w.Condition; return true;
            case WaitWhile w:
                r.WaitKind = Routine.Wake.Condition; r.Condition = Negated(w.Condition); return true;
            case Routine other:
                r.WaitKind = Routine.Wake.Other; r.WaitingFor = other; return true;
            case AsyncOperation op:
                r.WaitKind = Routine.Wake.Other; r.WaitingLoad = op; return true;
            case IEnumerator nested:
                r.Stack.Push(nested); return false;
            default:
                r.WaitKind = Routine.Wake.Frame; return true;
        }
    }
}
