namespace Driftwood.Engine;

public sealed partial class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    /// <summary>Easing of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens (playing, paused or waiting for their delay).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t.Dead) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>Kills every live tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // A completion callback may start new tweens of the same target; those live on.
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Dead || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            if (_tweens[i].Dead) continue;
            _tweens[i].Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (!t.Dead && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    private void StepTweens()
    {
        var time = _ctx.Time;
        int count = _tweens.Count; // tweens made during this step start next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Dead || t.IsPaused) continue;
            if (TargetGone(t.Target)) { t.Drop(); continue; }
            try { t.Advance(t.IsRealtime ? time.unscaledDeltaTime : time.deltaTime); }
            catch (Exception e) when (_ctx.CatchComponentExceptions)
            {
                _ctx.Log.Error($"tween of {t.Target ?? "nothing"}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                t.Drop();
            }
        }
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
            if (!_tweens[r].Dead) _tweens[w++] = _tweens[r];
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private static bool TargetGone(object? target) => target switch
    {
        Transform tr => !tr.gameObject.IsAlive,
        Component c => c.IsDestroyed,
        GameObject g => !g.IsAlive,
        _ => false,
    };
}
