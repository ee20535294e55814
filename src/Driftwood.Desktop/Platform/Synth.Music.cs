namespace Driftwood.Desktop.Platform;

// The game's music, composed by code: a calm island piece in C major and a darker cave piece in A minor. Each is
// sixteen bars at 80 beats a minute (48 seconds), a pad, a bass and a pentatonic melody, with a soft echo that
// wraps round the end so the piece loops without a seam.
public static partial class Synth
{
    public const float MusicBars = 16, MusicBpm = 80;
    public static float MusicSeconds => MusicBars * 4 * 60f / MusicBpm;

    public static bool IsMusic(string generatorId) => generatorId.StartsWith("music_", StringComparison.OrdinalIgnoreCase);

    private sealed record Piece(int[][] Chords, int[] Scale, int MelodyOctave, float MelodyDensity, float PadLevel, float Echo, uint Seed);

    // Chords as semitones from middle C, two bars each; the scale the melody walks on.
    private static readonly Piece Island = new(
        [[0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, -1, 2], [0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, 2, 7]],
        [0, 2, 4, 7, 9], MelodyOctave: 12, MelodyDensity: 0.62f, PadLevel: 0.16f, Echo: 0.28f, Seed: 11);

    private static readonly Piece Cave = new(
        [[-3, 0, 4], [-7, -3, 0], [-10, -7, -3], [-8, -4, -1], [-3, 0, 4], [-7, -3, 0], [-10, -7, -3], [-8, -4, 2]],
        [-3, 0, 2, 4, 7], MelodyOctave: 0, MelodyDensity: 0.38f, PadLevel: 0.2f, Echo: 0.42f, Seed: 23);

    private static float Hz(int semitonesFromC4) => 261.6256f * MathF.Pow(2f, semitonesFromC4 / 12f);

    private static float[] Music(string generatorId, int rate)
    {
        var piece = generatorId.Contains("cave", StringComparison.OrdinalIgnoreCase) ? Cave : Island;
        int n = (int)(MusicSeconds * rate);
        var s = new float[n];
        float beat = 60f / MusicBpm;
        uint rng = piece.Seed;
        float Next() { rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5; return rng / (float)uint.MaxValue; }

        for (int c = 0; c < piece.Chords.Length; c++)
        {
            float start = c * 8 * beat, length = 8 * beat;
            foreach (var note in piece.Chords[c])
            {
                Pad(s, rate, start, length, Hz(note), piece.PadLevel);
                Pad(s, rate, start, length, Hz(note) * 1.003f, piece.PadLevel * 0.5f);
            }
            int root = piece.Chords[c][0] - 24;
            for (int b = 0; b < 8; b += 2) Pluck(s, rate, start + b * beat, 1.6f * beat, Hz(root), 0.3f, 3.2f, bright: false);
        }

        // The melody walks the scale, leaning on chord notes on the strong beats, resting now and then.
        int degree = 2;
        for (int eighth = 0; eighth < MusicBars * 8; eighth++)
        {
            float t = eighth * beat / 2f;
            bool strong = eighth % 4 == 0;
            if (!strong && Next() > piece.MelodyDensity) continue;
            if (eighth % 32 >= 28) continue; // a breath at the end of every four bars
            int step = Next() < 0.5f ? -1 : 1;
            if (Next() < 0.25f) step *= 2;
            degree = Math.Clamp(degree + step, 0, piece.Scale.Length * 2 - 1);
            int note = piece.Scale[degree % piece.Scale.Length] + 12 * (degree / piece.Scale.Length) + piece.MelodyOctave;
            if (strong)
            {
                var chord = piece.Chords[(int)(eighth / 16) % piece.Chords.Length];
                note = Nearest(note, chord);
            }
            Pluck(s, rate, t, strong ? 1.2f * beat : 0.8f * beat, Hz(note), strong ? 0.2f : 0.15f, 2.6f, bright: true);
        }

        Echo(s, rate, 0.375f * beat * 2f, piece.Echo);
        Normalise(s, 0.6f);
        return s;
    }

    private static int Nearest(int note, int[] chord)
    {
        int best = note, distance = int.MaxValue;
        foreach (var c in chord)
            for (int octave = -2; octave <= 3; octave++)
            {
                int candidate = c + 12 * octave;
                int d = Math.Abs(candidate - note);
                if (d < distance) { distance = d; best = candidate; }
            }
        return best;
    }

    /// <summary>A soft sustained tone swelling in and out over its length.</summary>
    private static void Pad(float[] s, int rate, float start, float length, float hz, float amp)
    {
        int a = (int)(start * rate), count = (int)(length * rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int at = (a + i) % s.Length;
            float u = i / (float)count;
            float env = MathF.Min(1f, u * 5f) * MathF.Min(1f, (1f - u) * 4f);
            phase += hz / rate;
            float x = (float)(2 * Math.PI * (phase - Math.Floor(phase)));
            s[at] += (MathF.Sin(x) + 0.18f * MathF.Sin(2 * x)) * amp * env;
        }
    }

    /// <summary>A plucked note (marimba-like when bright), decaying by e^(-decay·t).</summary>
    private static void Pluck(float[] s, int rate, float start, float length, float hz, float amp, float decay, bool bright)
    {
        int a = (int)(start * rate), count = (int)(length * rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int at = (a + i) % s.Length;
            float t = i / (float)rate;
            float attack = MathF.Min(1f, t * 200f);
            float tail = MathF.Min(1f, (count - i) / (rate * 0.05f));
            phase += hz / rate;
            float x = (float)(2 * Math.PI * (phase - Math.Floor(phase)));
            float w = MathF.Sin(x);
            if (bright) w += 0.25f * MathF.Sin(4 * x) * MathF.Exp(-t * 9f);
            s[at] += w * amp * attack * tail * MathF.Exp(-decay * t);
        }
    }

    // Three echoes, read round the end of the piece, so the loop point carries the echo of the bar before it.
    private static void Echo(float[] s, int rate, float delay, float feedback)
    {
        int d = (int)(delay * rate);
        var dry = (float[])s.Clone();
        float gain = feedback;
        for (int k = 1; k <= 3; k++, gain *= feedback)
            for (int i = 0; i < s.Length; i++)
                s[i] += dry[((i - k * d) % s.Length + s.Length) % s.Length] * gain;
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
