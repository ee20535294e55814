using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>A looping sound that fades towards a target volume rather than starting or stopping at once.</summary>
public sealed class LoopingAudioSource
{
    public AudioSource AudioSource { get; }
    public float TargetVolume { get; private set; } = 1f;

    public LoopingAudioSource(Component owner, AudioClip? clip)
    {
        AudioSource = owner.gameObject.AddComponent<AudioSource>();
        AudioSource.playOnAwake = false;
        AudioSource.loop = true;
        AudioSource.clip = clip;
        AudioSource.Stop();
    }

    public void Play(float targetVolume)
    {
        if (!AudioSource.isPlaying)
        {
            AudioSource.volume = 0f;
            AudioSource.Play();
        }
        TargetVolume = targetVolume;
    }

    /// <summary>Fades out; the source stops once it is silent.</summary>
    public void Stop() => TargetVolume = 0f;

    public void Update(float dt)
    {
        if (!AudioSource.isPlaying) return;
        AudioSource.volume = Mathf.Lerp(AudioSource.volume, TargetVolume, dt);
        // The engine keeps volumes in 0..1, so a fade-out reaches 0 only as the lerp's steps round it there.
        if (AudioSource.volume <= 0.001f && TargetVolume == 0f) { AudioSource.volume = 0f; AudioSource.Stop(); }
    }
}
