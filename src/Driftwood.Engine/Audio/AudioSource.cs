using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Plays a clip at a place. Its time advances on real (unscaled) time, as a mixer's would, so a paused game
/// must pause its sources itself. A clip ends at its length unless <see cref="loop"/>; one-shots overlap the clip.
/// </summary>
public sealed partial class AudioSource : Component
{
    private struct OneShot
    {
        public AudioClip Clip;
        public float Time;
    }

    private readonly List<OneShot> _oneShots = new();
    private AudioClip? _clip;
    private float _volume = 1f, _time, _spatialBlend;
    private bool _playing, _paused;
    private int _id;

    /// <summary>The id the backend knows this source by.</summary>
    public int Id => _id != 0 ? _id : _id = Context.Audio.NewId();

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    public float volume { get => _volume; set => _volume = Mathf.Clamp01(value); }
    /// <summary>Playback rate: 2 plays twice as fast (and ends twice as soon).</summary>
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    /// <summary>Start playing the clip when the component is enabled.</summary>
    public bool playOnAwake { get; set; } = true;
    /// <summary>Keep playing while <see cref="AudioListener.pause"/> is set (menu sounds).</summary>
    public bool ignoreListenerPause { get; set; }
    /// <summary>0 plays the same everywhere, 1 fades with distance from the listener.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Mathf.Clamp01(value); }
    /// <summary>Within this distance a spatial source is at full volume; beyond it the volume falls as minDistance / distance.</summary>
    public float minDistance { get; set; } = 1f;
    /// <summary>Beyond this distance a spatial source gets no quieter.</summary>
    public float maxDistance { get; set; } = 500f;

    /// <summary>True while the clip or a one-shot is sounding (not while paused).</summary>
    public bool isPlaying => !_paused && (_playing || _oneShots.Count > 0);
    public bool isPaused => _paused;

    /// <summary>Play position in the clip, in seconds.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0f, _clip?.length ?? 0f);
            if (_playing && !_paused) Backend?.Play(Id, _clip!, _time, loop, EffectiveVolume, pitch);
        }
    }

    public Vector3 position => transform.position;

    /// <summary>The volume the backend was last given: volume, mute, listener volume and distance together.</summary>
    public float EffectiveVolume { get; private set; }

    private IAudioBackend? Backend => Context.Audio.Backend;

    public override void Awake() => Context.Audio.Register(this);

    public override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy()
    {
        Stop();
        Context.Audio.Unregister(this);
    }

    /// <summary>Plays the clip from the start (also when it was playing or paused).</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!isActiveAndEnabled)
        {
            Context.Log.Warning($"{this}: cannot play a disabled audio source");
            return;
        }
        _playing = true;
        _paused = false;
        _time = 0f;
        EffectiveVolume = Context.Audio.VolumeOf(this);
        Backend?.Play(Id, _clip, 0f, loop, EffectiveVolume, pitch);
        if (Context.Audio.Holds(this)) Backend?.Pause(Id);
    }

    /// <summary>Plays <paramref name="sound"/> once on top of whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? sound, float volumeScale = 1f)
    {
        if (sound is null) return;
        _oneShots.Add(new OneShot { Clip = sound, Time = 0f });
        EffectiveVolume = Context.Audio.VolumeOf(this);
        Backend?.OneShot(Id, sound, EffectiveVolume * Mathf.Clamp01(volumeScale), pitch);
        if (_paused || Context.Audio.Holds(this)) Backend?.Pause(Id);
    }

    public void Pause()
    {
        if (_paused || !(_playing || _oneShots.Count > 0)) return;
        _paused = true;
        if (!Context.Audio.Holds(this)) Backend?.Pause(Id);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (!Context.Audio.Holds(this)) Backend?.Resume(Id);
    }

    /// <summary>The same as <see cref="UnPause"/>.</summary>
    public void Resume() => UnPause();

    /// <summary>Stops the clip and every one-shot; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        bool wasSounding = _playing || _oneShots.Count > 0;
        _playing = false;
        _paused = false;
        _time = 0f;
        _oneShots.Clear();
        if (wasSounding) Backend?.Stop(Id);
    }

    /// <summary>Plays a clip once at a point, from a temporary object that goes when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.clip = clip;
        source.Play();
        GameObject.Destroy(go, clip.length);
    }
}
