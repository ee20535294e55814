using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.WorldTime;

/// <summary>The one-shot sound player of the windows, tools and effects.</summary>
public static class BKMusic
{
    /// <summary>Seconds a one-shot's object lives; the short effects are all over by then.</summary>
    public const float Lifetime = 1f;

    /// <summary>Plays the sound resource at <paramref name="path"/> once at the stored sound volume.</summary>
    public static void PlaySound(string path)
    {
        var player = new GameObject("OneShot " + path);
        var source = player.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = StaticData.Sound;
        source.clip = Clip(path);
        source.Play();
        GameObject.Destroy(player, Lifetime);
    }

    /// <summary>A recorded sound when the game ships one, else one the audio device makes from its name.</summary>
    public static AudioClip Clip(string path, float length = 1f)
        => EngineContext.Current.Resources.Load<AudioClip>(path)
           ?? AudioClip.Generated(path, path.Substring(path.LastIndexOf('/') + 1), length);
}
