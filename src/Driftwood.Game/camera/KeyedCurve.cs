namespace Driftwood.Game.Cameras;

/// <summary>
/// A value that follows keys over time, smoothly: between two keys it runs a cubic whose slopes at the keys are
/// the slopes to their neighbours, so a camera moving along it never jerks at a key. Before the first key and
/// after the last it holds the end value.
/// </summary>
public sealed class KeyedCurve
{
    private readonly (float time, float value)[] _keys;

    public KeyedCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<(float time, float value)> Keys => _keys;

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int i = 0;
        while (t > k[i + 1].time) i++;
        var (t0, v0) = k[i];
        var (t1, v1) = k[i + 1];
        float span = t1 - t0;
        float u = (t - t0) / span;
        float m0 = Slope(i) * span, m1 = Slope(i + 1) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * v0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * v1 + (u3 - u2) * m1;
    }

    private float Slope(int i)
    {
        var k = _keys;
        if (k.Length == 1) return 0f;
        int a = Math.Max(0, i - 1), b = Math.Min(k.Length - 1, i + 1);
        return (k[b].value - k[a].value) / (k[b].time - k[a].time);
    }
}
