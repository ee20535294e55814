/*
 * Checks how audio sources keep time, pause, mix their volume and report to a backend, with no
 * real sound. Tests make sources with the Source helper, start them, and step the loop by hand; a
 * source's place in its clip moves only with those steps, by real time multiplied by pitch. Where
 * the calls to the sound device matter, a RecordingBackend is put into the context before the
 * source starts, and its list is compared in order. The static AudioListener settings act on this
 * test's context.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.Audio;

public class AudioTests
{
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    /// <summary>
    /// One second long, so places and ends in the tests can be read directly as seconds.
    /// </summary>
    private readonly AudioClip _chop = new("WoodChop", 1f);

    /// <summary>
    /// Writes each call down as a short text so that a whole sequence can be compared at once.
    /// Volumes and start places are rounded to two decimals; pitch changes are left out and so
    /// never appear in the expected lists.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public void Play(int id, AudioClip clip, float from, bool loop, float volume, float pitch) => Calls.Add($"play {clip.name} {from:0.##}");
        public void Pause(int id) => Calls.Add("pause");
        public void Resume(int id) => Calls.Add("resume");
        public void Stop(int id) => Calls.Add("stop");
        public void SetVolume(int id, float volume) => Calls.Add($"volume {volume:0.##}");
        public void SetPitch(int id, float pitch) { }
        public void OneShot(int id, AudioClip clip, float volume, float pitch) => Calls.Add($"oneshot {clip.name} {volume:0.##}");
    }

    private AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var s = new GameObject("sound").AddComponent<AudioSource>();
        // Turned off so that a sound starts only when the test calls Play.
        s.playOnAwake = false;
        s.clip = clip ?? _chop;
        s.loop = loop;
        return s;
    }

    [Fact]
    public void Time_advances_on_real_time_and_the_clip_stops_at_its_end()
    {
        var s = Source();
        s.Play();
        _ctx.Time.timeScale = 0f; // a paused game does not stop sound by itself
        _ctx.Loop.Step(0.4f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.4f, s.time, 4);
        _ctx.Loop.Step(0.4f);
        // The third step takes the total to 1.2 s, past the 1 s clip. A clip that has ended goes
        // back to place 0 and does not stay at its end.
        _ctx.Loop.Step(0.4f);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Looping_clip_wraps_and_pitch_changes_the_rate()
    {
        var s = Source(loop: true);
        s.pitch = 2f;
        s.Play();
        _ctx.Loop.Step(0.3f);
        _ctx.Loop.Step(0.3f);
        Assert.True(s.isPlaying);
        // Twice 0.3 s at double pitch is 1.2 s of clip, which wraps to 0.2.
        Assert.Equal(0.2f, s.time, 4);
    }

    [Fact]
    public void Pause_keeps_the_place_and_unpause_goes_on_from_it()
    {
        var s = Source();
        s.Play();
        _ctx.Loop.Step(0.3f);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        // A long wait, several times the clip's length: if the place still moved while paused, the
        // clip would be over by now.
        _ctx.Loop.Step(5f);
        Assert.Equal(0.3f, s.time, 4);
        s.UnPause();
        _ctx.Loop.Step(0.3f);
        Assert.Equal(0.6f, s.time, 4);
        s.Stop();
        Assert.False(s.isPlaying || s.isPaused);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_says_so()
    {
        var s = Source();
        s.gameObject.SetActive(false);
        s.Play();
        Assert.False(s.isPlaying);
        // Playing a disabled source is no error for the caller: it leaves a warning in the log and
        // nothing sounds.
        Assert.True(_ctx.Log.Contains("cannot play a disabled audio source", LogLevel.Warning));
    }

    [Fact]
    public void One_shots_overlap_and_end_on_their_own()
    {
        var s = Source();
        s.PlayOneShot(new AudioClip("Hit", 0.5f), 0.5f);
        s.PlayOneShot(_chop);
        // No Play was called: one-shots alone make the source count as playing, until the last of
        // them has ended.
        Assert.True(s.isPlaying);
        _ctx.Loop.Step(0.6f);
        Assert.True(s.isPlaying); // the longer one still sounds
        _ctx.Loop.Step(0.6f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Listener_pause_holds_sources_except_those_that_ignore_it()
    {
        var game = Source();
        var menu = Source();
        menu.ignoreListenerPause = true;
        game.Play();
        menu.Play();
        AudioListener.pause = true;
        _ctx.Loop.Step(0.5f);
        Assert.Equal(0f, game.time);
        Assert.Equal(0.5f, menu.time, 4);
        AudioListener.pause = false;
        _ctx.Loop.Step(0.25f);
        Assert.Equal(0.25f, game.time, 4);
    }

    [Fact]
    public void Backend_hears_play_pause_volume_and_the_natural_end()
    {
        var backend = new RecordingBackend();
        _ctx.Audio.Backend = backend;
        var s = Source();
        s.Play();
        s.Pause();
        s.UnPause();
        AudioListener.volume = 0.5f;
        _ctx.Loop.Step(0.5f);
        // Reaches the backend as 0.25: the shot's own 0.5 times the listener's 0.5 set above.
        s.PlayOneShot(_chop, 0.5f);
        _ctx.Loop.Step(0.6f); // the clip ends by itself, the one-shot goes on
        Assert.True(s.isPlaying);
        s.Stop();
        // Exactly one stop is expected, although the clip has run out and the source is stopped as
        // well.
        Assert.Equal(["play WoodChop 0", "pause", "resume", "volume 0.5", "oneshot WoodChop 0.25", "stop"], backend.Calls);
    }

    [Fact]
    public void Sources_started_during_a_listener_pause_start_held()
    {
        var backend = new RecordingBackend();
        _ctx.Audio.Backend = backend;
        AudioListener.pause = true;
        var s = Source();
        s.Play();
        AudioListener.pause = false;
        // The source is handed to the backend at once and paused straight after, so that lifting
        // the listener's pause only has to resume it. No loop step is needed for any of this.
        Assert.Equal(["play WoodChop 0", "pause", "resume"], backend.Calls);
    }

    [Fact]
    public void Spatial_source_is_quieter_far_from_the_listener()
    {
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        var s = Source(loop: true);
        s.spatialBlend = 1f;
        s.minDistance = 2f;
        s.transform.position = new Vector3(8, 0, 0);
        s.Play();
        _ctx.Loop.Step(0.1f);
        // Beyond the minimum distance the volume falls as that distance over the real one: 2 / 8 =
        // 0.25.
        Assert.Equal(0.25f, s.EffectiveVolume, 4);
        ears.transform.position = new Vector3(7, 0, 0);
        _ctx.Loop.Step(0.1f);
        // Now 1 unit away, inside the minimum distance of 2, where the volume stays at full and
        // does not rise to 2.
        Assert.Equal(1f, s.EffectiveVolume, 4);
    }

    [Fact]
    public void System_lists_live_sources_and_destroyed_ones_stop()
    {
        var backend = new RecordingBackend();
        _ctx.Audio.Backend = backend;
        var s = Source(loop: true);
        s.Play();
        Assert.Contains(s, _ctx.Audio.Sources);
        GameObject.Destroy(s.gameObject);
        // The destroyed source is checked only after a step, by which time it must have left the
        // list and told the backend to stop.
        _ctx.Loop.Step(0.1f);
        Assert.DoesNotContain(s, _ctx.Audio.Sources);
        Assert.Equal("stop", backend.Calls[^1]);
    }

    [Fact]
    public void Play_on_awake_starts_a_template_source_and_clip_at_point_cleans_up()
    {
        var go = new GameObject("music");
        // Holds back the awakening until the block ends, so the clip is already set when the
        // source wakes and plays by itself. No loop step is needed before the check.
        using (_ctx.Components.DeferAwake())
        {
            go.AddComponent<AudioSource>().clip = _chop;
        }
        Assert.True(go.GetComponent<AudioSource>()!.isPlaying);

        AudioSource.PlayClipAtPoint(new AudioClip("TreeFall", 0.5f), Vector3.Zero);
        var temp = GameObject.Find("One shot audio");
        Assert.True(temp!.GetComponent<AudioSource>()!.isPlaying);
        // 1 s is well past the 0.5 s clip, so the temporary object must have removed itself. The
        // reference found earlier is kept to ask whether it is still alive.
        _ctx.Loop.Run(1f, 0.1f);
        Assert.False(temp.IsAlive);
    }
}
