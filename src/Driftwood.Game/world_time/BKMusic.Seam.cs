using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.WorldTime;

// Seam: the one-shot sound player the crafting and building windows call; its owner replaces this file.
public static partial class BKMusic
{
    /// <summary>Plays the sound resource at <paramref name="path"/> once at the stored sound volume.</summary>
    public static void PlaySound(string path)
    {
        // A recorded sound when the game ships one, else one the audio device makes from its name.
        var clip = EngineContext.Current.Resources.Load<AudioClip>(path)
                   ?? AudioClip.Generated(path, path.Substring(path.LastIndexOf('/') + 1), 1f);
        var player = new GameObject("OneShot " + path);
        var source = player.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = StaticData.Sound;
        source.clip = clip;
        source.Play();
        GameObject.Destroy(player, 1f);
    }
}
