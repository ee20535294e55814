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
        Assert.Equal(kind, Synth.KindOf(id));
        var s = Synth.Generate(id, 0.5f, 8000);
        Assert.Equal(4000, s.Length);
        Assert.All(s, x => Assert.InRange(x, -1.5f, 1.5f));
        double rms = Math.Sqrt(s.Average(x => (double)x * x));
        Assert.True(rms > 0.01, $"{id} is nearly silent (rms {rms:0.0000})");
        Assert.Equal(0f, s[0]);   // faded in, so it starts without a click
        Assert.Equal(s, Synth.Generate(id, 0.5f, 8000));
        Assert.Equal((int)(Synth.DefaultLength(id) * 8000), Synth.Generate(id, 0, 8000).Length);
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
        Assert.Equal(2, SoundFiles.Register(ctx, root));
        var chop = ctx.Resources.Load<AudioClip>("Sounds/WoodChop")!;
        Assert.Equal("WoodChop", chop.name);
        Assert.Equal(0.25f, chop.length, 3);
        Assert.IsType<SoundFile>(chop.BackendData);
        Assert.Equal(1.5f, ctx.Resources.Load<AudioClip>("Sounds/Birds/Song")!.length, 3);
        Assert.True(ctx.Log.Contains("Broken.wav cannot be decoded", LogLevel.Warning));
    }

    private static void WriteWav(string path, double seconds, int rate, int channels)
    {
        int frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        int data = frames * channels * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        for (int i = 0; i < frames * channels; i++) w.Write((short)(Math.Sin(i * 0.05) * 8000));
    }
}
