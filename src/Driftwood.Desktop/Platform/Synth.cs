using Raylib_cs;

namespace Driftwood.Desktop.Platform;

/// <summary>
/// Makes the game's short sounds from code, so the game is never silent for want of sound files. A generator id
/// ("wood_chop", "PickUp", "rain_heavy") picks a recipe by the words in it; the same id always gives the same
/// samples. Samples are mono floats in -1..1.
/// </summary>
public static partial class Synth
{
    public const int SampleRate = 44100;

    public enum Kind { Blip, Chop, PickUp, Craft, Build, Hurt, Splash, Rain, Step, Fall, Eat, Chime, Click, Thunder, Wind }

    // first match wins, so the more particular words come first
    private static readonly (string word, Kind kind)[] Words =
    [
        ("thunder", Kind.Thunder), ("lightning", Kind.Thunder), ("explo", Kind.Thunder), ("blast", Kind.Thunder), ("rain", Kind.Rain), ("wind", Kind.Wind), ("sand", Kind.Wind),
        ("splash", Kind.Splash), ("water", Kind.Splash), ("fish", Kind.Splash), ("swim", Kind.Splash),
        ("fall", Kind.Fall), ("crash", Kind.Fall), ("collapse", Kind.Fall),
        ("chop", Kind.Chop), ("wood", Kind.Chop), ("axe", Kind.Chop), ("gather", Kind.Chop), ("rock", Kind.Chop), ("stone", Kind.Chop), ("mine", Kind.Chop),
        ("pick", Kind.PickUp), ("take", Kind.PickUp), ("collect", Kind.PickUp), ("loot", Kind.PickUp), ("coin", Kind.PickUp),
        ("craft", Kind.Craft), ("anvil", Kind.Craft), ("hammer", Kind.Craft), ("make", Kind.Craft),
        ("build", Kind.Build), ("place", Kind.Build), ("construct", Kind.Build),
        ("hurt", Kind.Hurt), ("damage", Kind.Hurt), ("pain", Kind.Hurt), ("death", Kind.Hurt), ("die", Kind.Hurt),
        ("step", Kind.Step), ("walk", Kind.Step), ("foot", Kind.Step),
        ("eat", Kind.Eat), ("food", Kind.Eat), ("drink", Kind.Eat),
        ("level", Kind.Chime), ("xp", Kind.Chime), ("win", Kind.Chime), ("bonus", Kind.Chime), ("achievement", Kind.Chime), ("reward", Kind.Chime),
        ("click", Kind.Click), ("button", Kind.Click), ("open", Kind.Click), ("close", Kind.Click), ("ui", Kind.Click),
    ];

    public static Kind KindOf(string generatorId)
    {
        var id = generatorId.ToLowerInvariant();
        foreach (var (word, kind) in Words)
            if (id.Contains(word, StringComparison.Ordinal)) return kind;
        return Kind.Blip;
    }

    /// <summary>How long the recipe of <paramref name="generatorId"/> rings when nothing else decides it.</summary>
    public static float DefaultLength(string generatorId) => KindOf(generatorId) switch
    {
        Kind.Click => 0.05f,
        Kind.Step => 0.09f,
        Kind.PickUp => 0.16f,
        Kind.Chop => 0.2f,
        Kind.Hurt => 0.28f,
        Kind.Build => 0.32f,
        Kind.Craft => 0.45f,
        Kind.Eat => 0.42f,
        Kind.Splash => 0.55f,
        Kind.Chime => 0.7f,
        Kind.Fall => 0.9f,
        Kind.Thunder => 1.8f,
        Kind.Rain or Kind.Wind => 2f,
        _ => 0.2f,
    };

    /// <summary>The sound of <paramref name="generatorId"/>, <paramref name="seconds"/> long (its own length when 0).</summary>
    public static float[] Generate(string generatorId, float seconds = 0, int sampleRate = SampleRate)
    {
        if (IsMusic(generatorId)) return Music(generatorId, sampleRate);
        if (!(seconds > 0)) seconds = DefaultLength(generatorId);
        var s = new float[Math.Max(1, (int)(seconds * sampleRate))];
        var g = new Gen(s, sampleRate, (uint)StableHash(generatorId) | 1u);
        switch (KindOf(generatorId))
        {
            case Kind.Chop: g.Noise(0, 1, 0.8f, 40f, 0.35f); g.Tone(0, 1, 130, 70, 0.6f, 25f); break;
            case Kind.PickUp: g.Tone(0, 0.45f, 660, 660, 0.35f, 6f, square: true); g.Tone(0.4f, 1, 990, 990, 0.35f, 8f, square: true); break;
            case Kind.Craft:
                foreach (var at in new[] { 0f, 0.45f })
                    foreach (var (f, a) in new[] { (820f, 0.35f), (1230f, 0.25f), (1790f, 0.15f) }) g.Tone(at, 1, f, f, a, 9f);
                break;
            case Kind.Build: g.Tone(0, 1, 90, 55, 0.8f, 10f); g.Noise(0, 0.5f, 0.4f, 18f, 0.15f); break;
            case Kind.Hurt: g.Tone(0, 1, 420, 150, 0.5f, 5f, saw: true); break;
            case Kind.Splash: g.Noise(0, 1, 0.6f, 5f, 0.6f); g.Tone(0, 0.3f, 300, 900, 0.15f, 12f); break;
            case Kind.Rain: g.Noise(0, 1, 0.35f, 0f, 0.5f); break;
            case Kind.Wind: g.Noise(0, 1, 0.4f, 0f, 0.05f); break;
            case Kind.Step: g.Noise(0, 1, 0.5f, 45f, 0.12f); break;
            case Kind.Fall: g.Noise(0, 1, 0.7f, 3.5f, 0.08f); g.Tone(0.55f, 1, 70, 40, 0.9f, 8f); break;
            case Kind.Eat: for (int i = 0; i < 3; i++) g.Noise(i / 3f, (i + 1) / 3f, 0.6f, 30f, 0.5f); break;
            case Kind.Chime:
                float[] notes = [523.25f, 659.25f, 783.99f];
                for (int i = 0; i < notes.Length; i++) g.Tone(i * 0.22f, 1, notes[i], notes[i], 0.3f, 4f);
                break;
            case Kind.Click: g.Tone(0, 1, 1200, 1200, 0.3f, 60f, square: true); break;
            case Kind.Thunder: g.Noise(0, 1, 0.9f, 2.2f, 0.03f); g.Noise(0.05f, 0.4f, 0.5f, 8f, 0.3f); break;
            default: g.Tone(0, 1, 440, 440, 0.35f, 10f); break;
        }
        FadeEdges(s, sampleRate);
        return s;
    }

    /// <summary>A raylib sound made from samples (mono or interleaved). Needs the audio device.</summary>
    public static unsafe Sound ToSound(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        int frames = samples.Length / channels;
        var pcm = (short*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(frames * channels), sizeof(short));
        try
        {
            for (int i = 0; i < frames * channels; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = (uint)channels, Data = pcm };
            // the sound takes its own copy of the data
            return Raylib.LoadSoundFromWave(wave);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(pcm); }
    }

    // a few milliseconds of fade in and out, so no sound starts or stops with a click
    private static void FadeEdges(float[] s, int rate)
    {
        int n = Math.Min(s.Length / 2, rate / 400);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (var c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }

    /// <summary>Adds layers into a buffer; times are fractions of the buffer's length.</summary>
    private ref struct Gen(float[] buffer, int rate, uint seed)
    {
        private readonly float[] _s = buffer;
        private uint _rng = seed;

        /// <summary>A tone sliding from f0 to f1 Hz, decaying by e^(-decay·t).</summary>
        public void Tone(float from, float to, float f0, float f1, float amp, float decay, bool square = false, bool saw = false)
        {
            int a = (int)(from * _s.Length), b = (int)(to * _s.Length);
            double phase = 0;
            for (int i = a; i < b; i++)
            {
                float u = (i - a) / (float)Math.Max(1, b - a), t = (i - a) / (float)rate;
                phase += (f0 + (f1 - f0) * u) / rate;
                double frac = phase - Math.Floor(phase);
                float w = square ? (frac < 0.5 ? 1f : -1f) * 0.6f
                    : saw ? (float)(2 * frac - 1) * 0.7f
                    : MathF.Sin((float)(2 * Math.PI * frac));
                _s[i] += w * amp * MathF.Exp(-decay * t);
            }
        }

        /// <summary>Noise through a one-pole low-pass (smoothing 0..1: smaller is darker), decaying by e^(-decay·t).</summary>
        public void Noise(float from, float to, float amp, float decay, float smoothing)
        {
            int a = (int)(from * _s.Length), b = (int)(to * _s.Length);
            float y = 0;
            for (int i = a; i < b; i++)
            {
                _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
                float white = _rng / (float)uint.MaxValue * 2f - 1f;
                y += (white - y) * smoothing;
                float t = (i - a) / (float)rate;
                // dark noise is quiet; lift it back towards full loudness
                _s[i] += y * amp * MathF.Exp(-decay * t) / MathF.Sqrt(MathF.Max(smoothing, 0.02f));
            }
        }
    }
}
