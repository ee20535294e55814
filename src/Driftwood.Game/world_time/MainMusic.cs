using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// The music player. The first one lives on across scenes; a later scene's player only hands over its track
/// (and whether it wants music at all) and goes.
/// </summary>
public sealed class MainMusic : Component
{
    public const string IslandTrack = "Music/Island";
    public const string CaveTrack = "Music/Cave";
    /// <summary>Seconds of one pass of a generated track; it loops seamlessly.</summary>
    public const float TrackLength = 48f;

    public AudioSource source = null!;
    public bool playOnAwake = true;
    /// <summary>Take the track of the island area being entered (the cave's own in a cave) when waking.</summary>
    public bool track_by_area;

    private static readonly ContextLocal<MainMusic?> meLocal = new();
    public static MainMusic? me { get => meLocal.Value; private set => meLocal.Value = value; }
    private static readonly ContextLocal<Action?> playLocal = new();
    private static readonly ContextLocal<Action?> stopLocal = new();
    private static readonly ContextLocal<Action<float>?> setVolumeLocal = new();

    public override void Awake()
    {
        source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        if (track_by_area) source.clip = TrackClip(StaticData.LevelTag == "Underground" ? CaveTrack : IslandTrack);
        if (me.Alive())
        {
            var player = me!;
            if (player.source.clip?.name != source.clip?.name) player.source.clip = source.clip;
            if (playOnAwake) player.source.Play();
            else player.source.Stop();
            GameObject.Destroy(gameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
        me = this;
        var own = source;
        playLocal.Value = () => own.Play();
        stopLocal.Value = () => own.Stop();
        setVolumeLocal.Value = v => own.volume = v;
        own.volume = StaticData.Music;
        if (playOnAwake && !own.isPlaying) own.Play();
    }

    public override void OnDestroy()
    {
        if (me != this) return;
        me = null;
        playLocal.Value = null;
        stopLocal.Value = null;
        setVolumeLocal.Value = null;
    }

    public static void Play() => playLocal.Value?.Invoke();

    public static void Stop() => stopLocal.Value?.Invoke();

    /// <summary>The music volume, 0 to 1 (0 is muted); setting it stores it and is heard at once.</summary>
    public static float Volume
    {
        get => StaticData.Music;
        set
        {
            StaticData.Music = Mathf.Clamp01(value);
            setVolumeLocal.Value?.Invoke(StaticData.Music);
        }
    }

    /// <summary>The music object of a scene, with its track; it takes over the player or becomes it.</summary>
    public static MainMusic Build(string track, bool play = true)
    {
        var go = new GameObject("MainMusic");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.ignoreListenerPause = false;
        source.clip = TrackClip(track);
        var music = go.AddComponent<MainMusic>();
        music.playOnAwake = play;
        return music;
    }

    /// <summary>The music of the game scene: the island's track, or the cave's below ground.</summary>
    public static MainMusic BuildForIsland()
    {
        var music = Build(IslandTrack);
        music.track_by_area = true;
        return music;
    }

    /// <summary>A shipped recording when there is one, else the synthesiser's own piece of that name.</summary>
    public static AudioClip TrackClip(string track)
        => EngineContext.Current.Resources.Load<AudioClip>(track)
           ?? AudioClip.Generated(track, "music_" + track.Substring(track.LastIndexOf('/') + 1).ToLowerInvariant(), TrackLength);
}
