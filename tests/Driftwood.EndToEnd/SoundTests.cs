/*
 * Judges generated sound by its samples alone: their number, their peak, their root mean square as
 * a measure of loudness, and the steps between neighbours. The last test goes the other way and
 * writes small WAV files to a temporary folder, has SoundFiles register them with an engine
 * context, and loads them as clips by their path below the root without the extension.
 */
using Driftwood.Desktop.Platform;
using Driftwood.Engine;

namespace Driftwood.EndToEnd;

/// <summary>Sound that needs no audio device: the synthesiser and reading sound files for their clips.</summary>
[Collection(EngineContextCollection.Name)]
public class SoundTests
{
    [Theory]
    [InlineData("wood_chop", Synth.Kind.Chop)]
    [InlineData("TreeFall", Synth.Kind.Fall)]
    [InlineData("PickUp", Synth.Kind.PickUp)]
    [InlineData("craft_done", Synth.Kind.Craft)]
    [InlineData("Build", Synth.Kind.Build)]
    [InlineData("player_hurt", Synth.Kind.Hurt)]
    [InlineData("splash", Synth.Kind.Splash)]
    [InlineData("rain_heavy", Synth.Kind.Rain)]
    [InlineData("thunder", Synth.Kind.Thunder)]
    [InlineData("LevelUp", Synth.Kind.Chime)]
    [InlineData("something else", Synth.Kind.Blip)]
    public void Every_recipe_makes_a_bounded_audible_sound_of_the_asked_length(string id, Synth.Kind kind)
    {
        // An id that matches no recipe, such as "something else", gets Blip instead of an error.
        Assert.Equal(kind, Synth.KindOf(id));
        // Half a second at 8000 samples a second makes the 4000 expected below.
        var s = Synth.Generate(id, 0.5f, 8000);
        Assert.Equal(4000, s.Length);
        Assert.All(s, x => Assert.InRange(x, -1.5f, 1.5f));
        double rms = Math.Sqrt(s.Average(x => (double)x * x));
        Assert.True(rms > 0.01, $"{id} is nearly silent (rms {rms:0.0000})");
        Assert.Equal(0f, s[0]);   // faded in, so it starts without a click
        // The same id must give the same samples again, so any noise in a recipe has to be
        // repeatable.
        Assert.Equal(s, Synth.Generate(id, 0.5f, 8000));
        // A length of 0 asks for the id's default length; the product is cut to whole samples.
        Assert.Equal((int)(Synth.DefaultLength(id) * 8000), Synth.Generate(id, 0, 8000).Length);
    }

    [Fact]
    public void The_music_pieces_loop_without_a_seam_and_are_calm_in_level()
    {
        var island = Synth.Generate("music_island");
        var cave = Synth.Generate("music_cave");
        foreach (var piece in new[] { island, cave })
        {
            Assert.Equal((int)(Synth.MusicSeconds * Synth.SampleRate), piece.Length);
            // Pins the length to the 48 that the loop over seconds below counts to.
            Assert.Equal(48f, Synth.MusicSeconds);
            float peak = piece.Max(MathF.Abs);
            double rms = Math.Sqrt(piece.Average(x => (double)x * x));
            Assert.InRange(peak, 0.5f, 0.61f);
            Assert.InRange(rms, 0.04, 0.25);
            // The loop comes round with no jump louder than the piece's own sample-to-sample steps.
            float steepest = 0f;
            for (int i = 1; i < piece.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(piece[i] - piece[i - 1]));
            Assert.True(MathF.Abs(piece[0] - piece[^1]) <= steepest, "the loop point clicks");
            // Never silent for long: every second has sound in it.
            for (int second = 0; second < 48; second++)
            {
                // Thanks to the length check above, the last slice, from second 47, ends exactly
                // at the final sample.
                var part = piece.AsSpan(second * Synth.SampleRate, Synth.SampleRate);
                double r = 0;
                foreach (var x in part) r += x * x;
                Assert.True(Math.Sqrt(r / part.Length) > 0.01, $"second {second} is nearly silent");
            }
        }
        // Compares 176,400 samples from the start of each piece, enough to show that the two ids
        // do not share one tune.
        Assert.NotEqual(island.Take(44100 * 4), cave.Take(44100 * 4));
        Assert.Equal(island, Synth.Generate("music_island"));
    }

    [Fact]
    public void Sound_files_become_clips_with_their_length()
    {
        var root = GameProcess.NewTempDir();
        Directory.CreateDirectory(Path.Combine(root, "Sounds", "Birds"));
        WriteWav(Path.Combine(root, "Sounds", "WoodChop.wav"), seconds: 0.25, rate: 22050, channels: 2);
        WriteWav(Path.Combine(root, "Sounds", "Birds", "Song.wav"), seconds: 1.5, rate: 44100, channels: 1);
        File.WriteAllText(Path.Combine(root, "Sounds", "notes.txt"), "not a sound");
        File.WriteAllText(Path.Combine(root, "Sounds", "Broken.wav"), "RIFF nonsense");

        var ctx = EngineContext.CreateCurrent();
        // Four files go in and two count: notes.txt is no sound file, and Broken.wav has only the
        // RIFF tag, which costs a warning and does not stop the others.
        Assert.Equal(2, SoundFiles.Register(ctx, root));
        var chop = ctx.Resources.Load<AudioClip>("Sounds/WoodChop")!;
        Assert.Equal("WoodChop", chop.name);
        // Compared to three decimals because 0.25 s at 22050 Hz is 5512.5 frames; WriteWav cuts
        // that to 5512, which last about 0.24998 s.
        Assert.Equal(0.25f, chop.length, 3);
        Assert.IsType<SoundFile>(chop.BackendData);
        Assert.Equal(1.5f, ctx.Resources.Load<AudioClip>("Sounds/Birds/Song")!.length, 3);
        Assert.True(ctx.Log.Contains("Broken.wav cannot be decoded", LogLevel.Warning));
    }

    /// <summary>
    /// Writes a 44-byte header and then a 16-bit PCM sine wave. BinaryWriter is little-endian, as
    /// WAV requires, and the casts to short matter because they set the field widths.
    /// </summary>
    private static void WriteWav(string path, double seconds, int rate, int channels)
    {
        int frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        int data = frames * channels * 2;
        // The RIFF size counts what follows it: 36 more header bytes plus the data.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        // Bytes per second, bytes per frame and bits per sample; for 22050 Hz stereo these are
        // 88200, 4 and 16.
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        for (int i = 0; i < frames * channels; i++) w.Write((short)(Math.Sin(i * 0.05) * 8000));
    }
}
