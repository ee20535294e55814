using System.Numerics;

namespace Driftwood.Engine;

public sealed partial class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;
    private bool _listenerPaused;
    private int _nextId = 1;

    /// <summary>What makes the sound; none headless, where every source still advances.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Every source that has woken and is not destroyed, in the order they woke.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The enabled listener spatial sources are heard from; none means no distance fading.</summary>
    public AudioListener? Listener { get; internal set; }

    public float ListenerVolume { get => _listenerVolume; set => _listenerVolume = Mathf.Clamp01(value); }

    public bool ListenerPaused
    {
        get => _listenerPaused;
        set
        {
            if (_listenerPaused == value) return;
            _listenerPaused = value;
            foreach (var s in _sources) s.ListenerPauseChanged(value);
        }
    }

    internal void Register(AudioSource s) => _sources.Add(s);

    internal int NewId() => _nextId++;

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    /// <summary>True when the listener's pause holds this source still.</summary>
    internal bool Holds(AudioSource s) => _listenerPaused && !s.ignoreListenerPause;

    internal float VolumeOf(AudioSource s)
    {
        if (s.mute) return 0f;
        float v = s.volume * _listenerVolume;
        if (s.spatialBlend > 0f && Listener is { IsDestroyed: false } l)
        {
            float d = Vector3.Distance(s.position, l.transform.position);
            float min = MathF.Max(1e-3f, s.minDistance);
            float far = min / Math.Clamp(d, min, MathF.Max(min, s.maxDistance));
            v *= 1f + (far - 1f) * s.spatialBlend;
        }
        return v;
    }

    private void StepSources()
    {
        float dt = _ctx.Time.unscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            s.Advance(dt, Holds(s));
        }
    }
}
