using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Platform;

public sealed partial class RaylibAudio
{
    // Below this a start offset is not worth a cropped copy.
    private const float SeekThreshold = 0.02f;

    /// <summary>A new voice of the clip from a point in it; null when the clip makes no sound here.</summary>
    private Voice? NewVoice(AudioClip clip, float fromSeconds)
    {
        if (fromSeconds > SeekThreshold && fromSeconds < clip.length)
            return Cropped(clip, fromSeconds) is { } own ? new Voice { Sound = own, OwnsData = true, Clip = clip } : null;
        if (SoundOf(clip) is not { } whole) return null;
        return new Voice { Sound = Raylib.LoadSoundAlias(whole), Clip = clip };
    }

    /// <summary>The clip's loaded sound, made once: decoded samples, a sound file, or the synthesiser.</summary>
    private Sound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known)) return known;
        Sound? sound = null;
        try
        {
            if (clip.BackendData is SoundFile file)
            {
                var s = Raylib.LoadSound(file.Path);
                if (Raylib.IsSoundValid(s)) sound = s;
                else _log.Warning($"sound {file.Path} cannot be loaded; it stays silent");
            }
            else
            {
                var (samples, rate, channels) = SamplesOf(clip);
                sound = Synth.ToSound(samples, rate, channels);
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            _log.Warning($"sound {clip.name} cannot be made: {e.Message}");
        }
        _clips[clip] = sound;
        return sound;
    }

    /// <summary>A sound of the clip from <paramref name="fromSeconds"/> to its end, with its own data.</summary>
    private Sound? Cropped(AudioClip clip, float fromSeconds)
    {
        if (clip.BackendData is SoundFile file)
        {
            var wave = Raylib.LoadWave(file.Path);
            try
            {
                if (!Raylib.IsWaveValid(wave)) return null;
                int first = (int)(fromSeconds * wave.SampleRate);
                if (first >= wave.SampleCount) return null;
                Raylib.WaveCrop(ref wave, first, (int)wave.SampleCount);
                return Raylib.LoadSoundFromWave(wave);
            }
            finally { Raylib.UnloadWave(wave); }
        }
        var (samples, rate, channels) = SamplesOf(clip);
        int start = (int)(fromSeconds * rate) * channels;
        return start < samples.Length ? Synth.ToSound(samples.AsSpan(start), rate, channels) : null;
    }

    // Longer made-up sounds would only be silence or the same noise again; a loop simply comes round sooner.
    private const float LongestSynthesised = 10f;

    // A clip with neither samples nor a file still sounds: the synthesiser reads its generator id, else its name.
    private static (float[] samples, int rate, int channels) SamplesOf(AudioClip clip)
        => clip.samples is { Length: > 0 } s
            ? (s, clip.frequency, clip.channels)
            : Synth.IsMusic(clip.generatorId ?? clip.name)
                ? (Synth.Generate(clip.generatorId ?? clip.name), Synth.SampleRate, 1)
                : (Synth.Generate(clip.generatorId ?? clip.name, MathF.Min(clip.length, LongestSynthesised)), Synth.SampleRate, 1);
}
