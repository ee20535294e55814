using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Platform;

/// <summary>
/// Plays the engine's sources through raylib's audio device. Each clip is loaded once; every playing voice is an
/// alias of it, so one clip can sound from many sources at once. raylib sounds neither loop nor seek, so loops are
/// restarted by <see cref="Update"/> and a start part-way through plays a cropped copy.
/// </summary>
public sealed partial class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public bool OwnsData;   // a cropped copy rather than an alias of the clip's sound
        public AudioClip Clip = null!;
        public bool Loop;
        public float Volume = 1f;
    }

    private sealed class Channel
    {
        public Voice? Main;
        public readonly List<Voice> Shots = new();
        public float Pitch = 1f;
        public bool Paused;
    }

    private readonly Log _log;
    private readonly Dictionary<int, Channel> _channels = new();
    private readonly Dictionary<AudioClip, Sound?> _clips = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private RaylibAudio(Log log) { _log = log; }

    /// <summary>Opens the audio device; null (and a log line) when the machine has none, and the game stays silent.</summary>
    public static RaylibAudio? Open(Log log)
    {
        try
        {
            // Without a sound card the sound library's probing prints a screenful of its own errors; the one
            // line below says all the player needs.
            AlsaQuiet.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(log);
            log.Warning("no sound device was found: the game runs without sound");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"audio unavailable ({e.Message}): the game runs without sound");
        }
        return null;
    }

    /// <summary>Voices sounding now, for tests and counters.</summary>
    public int VoiceCount => _channels.Values.Sum(c => (c.Main is null ? 0 : 1) + c.Shots.Count);

    public void Play(int sourceId, AudioClip clip, float fromSeconds, bool loop, float volume, float pitch)
    {
        var ch = ChannelOf(sourceId);
        if (ch.Main is { } old) { Release(old); ch.Main = null; }
        ch.Paused = false;
        ch.Pitch = pitch;
        if (NewVoice(clip, fromSeconds) is not { } v) return;
        v.Loop = loop;
        v.Volume = volume;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, pitch);
        Raylib.PlaySound(v.Sound);
        ch.Main = v;
    }

    public void Pause(int sourceId)
    {
        if (!_channels.TryGetValue(sourceId, out var ch)) return;
        ch.Paused = true;
        foreach (var v in VoicesOf(ch)) Raylib.PauseSound(v.Sound);
    }

    public void Resume(int sourceId)
    {
        if (!_channels.TryGetValue(sourceId, out var ch) || !ch.Paused) return;
        ch.Paused = false;
        foreach (var v in VoicesOf(ch)) Raylib.ResumeSound(v.Sound);
    }

    public void Stop(int sourceId)
    {
        if (!_channels.Remove(sourceId, out var ch)) return;
        foreach (var v in VoicesOf(ch)) Release(v);
    }

    public void SetVolume(int sourceId, float volume)
    {
        if (!_channels.TryGetValue(sourceId, out var ch) || ch.Main is not { } v) return;
        v.Volume = volume;
        Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int sourceId, float pitch)
    {
        if (!_channels.TryGetValue(sourceId, out var ch)) return;
        ch.Pitch = pitch;
        foreach (var v in VoicesOf(ch)) Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void OneShot(int sourceId, AudioClip clip, float volume, float pitch)
    {
        var ch = ChannelOf(sourceId);
        if (NewVoice(clip, 0) is not { } v) return;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, pitch);
        Raylib.PlaySound(v.Sound);
        if (ch.Paused) Raylib.PauseSound(v.Sound);
        ch.Shots.Add(v);
    }

    /// <summary>Once a frame: restarts loops that reached their end and lets finished voices go.</summary>
    public void Update()
    {
        foreach (var ch in _channels.Values)
        {
            if (ch.Paused) continue;
            if (ch.Main is { } m && !Raylib.IsSoundPlaying(m.Sound))
            {
                if (m.Loop) RestartLoop(ch, m);
                else { Release(m); ch.Main = null; }
            }
            for (int i = ch.Shots.Count - 1; i >= 0; i--)
            {
                if (Raylib.IsSoundPlaying(ch.Shots[i].Sound)) continue;
                Release(ch.Shots[i]);
                ch.Shots.RemoveAt(i);
            }
        }
    }

    // a loop that began part-way comes round again from the clip's start
    private void RestartLoop(Channel ch, Voice m)
    {
        if (m.OwnsData && NewVoice(m.Clip, 0) is { } whole)
        {
            whole.Loop = true;
            whole.Volume = m.Volume;
            Raylib.SetSoundVolume(whole.Sound, m.Volume);
            Raylib.SetSoundPitch(whole.Sound, ch.Pitch);
            Release(m);
            ch.Main = m = whole;
        }
        Raylib.PlaySound(m.Sound);
    }

    private Channel ChannelOf(int id)
    {
        if (!_channels.TryGetValue(id, out var ch)) _channels[id] = ch = new Channel();
        return ch;
    }

    private static IEnumerable<Voice> VoicesOf(Channel ch)
        => ch.Main is null ? ch.Shots.ToArray() : ch.Shots.Prepend(ch.Main).ToArray();

    private static void Release(Voice v)
    {
        Raylib.StopSound(v.Sound);
        if (v.OwnsData) Raylib.UnloadSound(v.Sound);
        else Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var ch in _channels.Values)
            foreach (var v in VoicesOf(ch)) Release(v);
        _channels.Clear();
        foreach (var s in _clips.Values)
            if (s is { } sound) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
