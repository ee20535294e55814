/*
 * Keeps the registered animators in a list and steps them in slot order. Each animator stores its
 * own index in SystemSlot, so Remove needs no search: it leaves a null, which Compact later
 * squeezes out.
 */
namespace Driftwood.Engine;

public sealed partial class AnimatorSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;

    /// <summary>Enabled animators on active objects.</summary>
    public int Count => _animators.Count - _holes;

    internal void Add(Animator a)
    {
        if (a.SystemSlot >= 0) return;
        a.SystemSlot = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.SystemSlot < 0) return;
        _animators[a.SystemSlot] = null;
        a.SystemSlot = -1;
        _holes++;
    }

    private void StepAnimators()
    {
        var time = _ctx.Time;
        // Animators added during the loop wait for the next step.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? time.unscaledDeltaTime : time.deltaTime);
        }
        // Compacting only after the loop keeps its indices valid. With 17 holes, 67 slots compact
        // (67 / 4 = 16) but 68 do not.
        if (_holes > 16 && _holes > _animators.Count / 4) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.SystemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
