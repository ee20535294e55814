using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// A small pool of sources for named effects, so one effect does not cut off another: a free source is used
/// first, and only when all are busy is one taken over at random.
/// </summary>
public sealed class Sounder : Component
{
    private static readonly ContextLocal<Sounder?> instanceLocal = new();
    public static Sounder? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    public int SourcesCount = 5;
    public AudioSource[] sources = Array.Empty<AudioSource>();
    /// <summary>The pool's draws when all sources are busy; the game's own unless a test gives one.</summary>
    public Rng? random;

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public override void Awake()
    {
        Instance = this;
        Refresh();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Refresh()
    {
        var children = transform.Children.ToArray();
        if (children.Length == SourcesCount)
        {
            sources = children.Select(c => c.GetComponent<AudioSource>()).Where(s => s is not null).ToArray()!;
            return;
        }
        foreach (var c in children) GameObject.DestroyImmediate(c.gameObject);
        sources = new AudioSource[SourcesCount];
        for (int i = 0; i < SourcesCount; i++)
        {
            var go = new GameObject("Source" + (i + 1));
            go.transform.SetParent(transform, false);
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.loop = false;
            sources[i] = s;
        }
    }

    public void Play(string name) => Play(name, StaticData.Sound);

    public void Play(string name, float volume)
    {
        if (sources.Length == 0) return;
        var clip = ClipOf(name);
        var source = sources.FirstOrDefault(s => !s.isPlaying && !s.isPaused)
                     ?? sources[(random ?? Context.Random).Range(0, sources.Length)];
        source.clip = clip;
        source.volume = volume;
        source.Play();
    }

    /// <summary>Whether a source holds the named clip, playing or finished.</summary>
    public bool IsPlaying(string name)
        => _clips.TryGetValue(name, out var clip) && sources.Any(s => s.clip == clip);

    public void PlayButtonSound() => BKMusic.PlaySound("Sounds/Button");

    private AudioClip ClipOf(string name)
    {
        if (!_clips.TryGetValue(name, out var clip)) _clips[name] = clip = BKMusic.Clip(name, 2f);
        return clip;
    }

    public static Sounder Build()
    {
        var go = new GameObject("Sounder");
        return go.AddComponent<Sounder>();
    }
}
