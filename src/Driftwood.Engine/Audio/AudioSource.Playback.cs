namespace Driftwood.Engine;

public sealed partial class AudioSource
{
    private float _sentPitch = float.NaN;

    /// <summary>Moves the play position on by <paramref name="dt"/> real seconds and tells the backend what changed.</summary>
    internal void Advance(float dt, bool held)
    {
        if (_paused || held || !(_playing || _oneShots.Count > 0)) return;
        float step = dt * MathF.Max(0f, pitch);
        if (_playing && _clip is not null)
        {
            _time += step;
            if (_time >= _clip.length)
            {
                // The backend's own copy of a one-shot clip ends by itself; telling it to stop would cut the one-shots too.
                if (loop && _clip.length > 0f) _time %= _clip.length;
                else { _playing = false; _time = 0f; }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.Time += step;
            if (s.Time >= s.Clip.length) _oneShots.RemoveAt(i);
            else _oneShots[i] = s;
        }
        if (!(_playing || _oneShots.Count > 0)) _paused = false;
        Sync();
    }

    private void Sync()
    {
        var backend = Backend;
        float v = Context.Audio.VolumeOf(this);
        if (v != EffectiveVolume)
        {
            EffectiveVolume = v;
            backend?.SetVolume(Id, v);
        }
        if (pitch != _sentPitch)
        {
            _sentPitch = pitch;
            backend?.SetPitch(Id, pitch);
        }
    }

    /// <summary>The listener paused or unpaused everything: tell the backend about this source.</summary>
    internal void ListenerPauseChanged(bool paused)
    {
        if (ignoreListenerPause || _paused || !(_playing || _oneShots.Count > 0)) return;
        if (paused) Backend?.Pause(Id);
        else Backend?.Resume(Id);
    }
}
