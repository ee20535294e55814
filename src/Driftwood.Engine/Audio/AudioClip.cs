namespace Driftwood.Engine;

/// <summary>
/// A sound: a name and a length, with either decoded samples or the id of a sound the backend makes itself.
/// Headless, only the length matters: sources play it by advancing their time.
/// </summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float length { get; }
    /// <summary>Interleaved samples in -1..1, when the clip was decoded or made by code.</summary>
    public float[]? samples { get; init; }
    public int frequency { get; init; } = 44100;
    public int channels { get; init; } = 1;
    /// <summary>A sound the backend synthesises by name ("wood_chop", "rain_heavy"), when there are no samples.</summary>
    public string? generatorId { get; init; }
    /// <summary>Slot for the backend's own loaded form of the clip.</summary>
    public object? BackendData { get; set; }

    public AudioClip(string name, float length)
    {
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length must be 0 or more seconds");
        this.name = name;
        this.length = length;
    }

    public static AudioClip FromSamples(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        if (frequency <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "frequency and channels must be positive");
        return new AudioClip(name, samples.Length / (float)(frequency * channels)) { samples = samples, frequency = frequency, channels = channels };
    }

    public static AudioClip Generated(string name, string generatorId, float length) => new(name, length) { generatorId = generatorId };

    public override string ToString() => name;
}
