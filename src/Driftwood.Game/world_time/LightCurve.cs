/*
 * Turns values keyed by hour into a brightness or colour for any moment by blending the two keys
 * around it. Each constructor sorts its keys into parallel arrays, which Evaluate scans from the
 * earliest. Neither curve wraps at midnight, so the last key must match the first for one day to
 * run smoothly into the next.
 */
using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>A keyed curve over the hours of the day: straight lines between keys, flat beyond the first and last.</summary>
public sealed class LightCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public LightCurve(IReadOnlyList<(float time, float value)> keys)
    {
        if (keys.Count == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        // The sort is stable, so keys sharing an hour keep their given order and form a step: the
        // first applies at that hour, the last just after it.
        var sorted = keys.OrderBy(k => k.time).ToArray();
        _times = sorted.Select(k => k.time).ToArray();
        _values = sorted.Select(k => k.value).ToArray();
    }

    public int Length => _times.Length;

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        for (int i = 1; i < _times.Length; i++)
        {
            // Stops at the first key not before t; with keys (6, 0) and (8, 1), t = 6.5 gives u =
            // 0.25 and returns 0.25.
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            float u = span > 0f ? (t - _times[i - 1]) / span : 1f;
            return _values[i - 1] + (_values[i] - _values[i - 1]) * u;
        }
        return _values[^1];
    }
}

/// <summary>Colours keyed over the hours of the day, blended in straight lines like <see cref="LightCurve"/>.</summary>
public sealed class ColorCurve
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ColorCurve(IReadOnlyList<(float time, Color color)> keys)
    {
        if (keys.Count == 0) throw new ArgumentException("a colour curve needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.time).ToArray();
        _times = sorted.Select(k => k.time).ToArray();
        _colors = sorted.Select(k => k.color).ToArray();
    }

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        for (int i = 1; i < _times.Length; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            return Color.Lerp(_colors[i - 1], _colors[i], span > 0f ? (t - _times[i - 1]) / span : 1f);
        }
        // A single key skips the loop, so its colour holds all day.
        return _colors[^1];
    }
}
