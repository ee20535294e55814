namespace Driftwood.Engine;

/// <summary>
/// The ears of the scene (usually on the camera): spatial sources are quieter the further they are from it.
/// The static <see cref="volume"/> and <see cref="pause"/> act on every sound of the current game.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1.</summary>
    public static float volume
    {
        get => EngineContext.Current.Audio.ListenerVolume;
        set => EngineContext.Current.Audio.ListenerVolume = value;
    }

    /// <summary>While true, every source stands still except those that ignore the listener's pause.</summary>
    public static bool pause
    {
        get => EngineContext.Current.Audio.ListenerPaused;
        set => EngineContext.Current.Audio.ListenerPaused = value;
    }

    public override void OnEnable() => Context.Audio.Listener = this;

    public override void OnDisable()
    {
        if (Context.Audio.Listener == this) Context.Audio.Listener = null;
    }
}
