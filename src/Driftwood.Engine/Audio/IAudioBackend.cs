namespace Driftwood.Engine;

/// <summary>
/// What makes sound: the desktop build plays through the audio device; headless there is none. The engine owns
/// the play state and time of every source and tells the backend what changed; volumes are final (source
/// volume, mute, listener volume and distance already applied). A clip that is not looping ends in the backend
/// on its own; the engine's time ends it at the same moment.
/// </summary>
public interface IAudioBackend
{
    void Play(int sourceId, AudioClip clip, float fromSeconds, bool loop, float volume, float pitch);
    void Pause(int sourceId);
    void Resume(int sourceId);
    /// <summary>Stops the source's clip and its one-shots (the game stopped it, changed its clip or it went away).</summary>
    void Stop(int sourceId);
    void SetVolume(int sourceId, float volume);
    void SetPitch(int sourceId, float pitch);
    /// <summary>An extra sound on the source that overlaps whatever it plays; paused and stopped with it.</summary>
    void OneShot(int sourceId, AudioClip clip, float volume, float pitch);
}
