/*
 * Walks the Sounds folder and its subfolders, decoding each audio file only to measure it.
 * Register then stores a clip holding the length and the file's path, not its samples; files
 * LengthOf cannot measure are logged and left out.
 */
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Platform;

/// <summary>Marks a clip whose sound is a file; the audio backend loads it the first time it plays.</summary>
public sealed record SoundFile(string Path);

/// <summary>Registers the sound files of assets/Sounds as clips under "Sounds/&lt;name&gt;".</summary>
public static class SoundFiles
{
    /// <summary>
    /// Lower case with the dot, because Register lowercases a file's extension before looking it up
    /// here.
    /// </summary>
    public static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ".flac", ".qoa"];

    /// <returns>How many clips were registered.</returns>
    public static int Register(EngineContext ctx, string assetsRoot)
    {
        var folder = Path.Combine(assetsRoot, "Sounds");
        if (!Directory.Exists(folder)) return 0;
        int n = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!Extensions.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
            var relative = Path.GetRelativePath(assetsRoot, file).Replace('\\', '/');
            // Subfolders stay in the key: "Sounds/ui/Click.wav" gives "Sounds/ui/Click", while the
            // clip's name is just "Click".
            var resource = relative[..^Path.GetExtension(relative).Length];
            var seconds = LengthOf(file);
            if (seconds is null)
            {
                ctx.Log.Warning($"sound {relative} cannot be decoded; skipped");
                continue;
            }
            var name = Path.GetFileNameWithoutExtension(file);
            ctx.Resources.Register(resource, new AudioClip(name, seconds.Value) { BackendData = new SoundFile(file) });
            n++;
        }
        return n;
    }

    private static float? LengthOf(string file)
    {
        var wave = Raylib.LoadWave(file);
        try
        {
            // A zero rate would make the division below yield infinity or NaN.
            if (!Raylib.IsWaveValid(wave) || wave.SampleRate == 0) return null;
            // SampleCount counts frames, so channels don't matter: 22050 at 44100 Hz is 0.5
            // seconds.
            return wave.SampleCount / (float)wave.SampleRate;
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
