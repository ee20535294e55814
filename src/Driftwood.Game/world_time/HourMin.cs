using System.Globalization;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// A time of day in hours and minutes. Every setter wraps once: an hour above 23 loses 24, a minute above 59
/// loses 60, and minutes never carry into the hour, so the clock's sleep lands on the same minute it began.
/// </summary>
public sealed class HourMin
{
    public int h;
    public int m;

    public HourMin() { }

    public HourMin(int h, int m) { Set(h, m); }

    public int H { get => h; set => h = value > 23 ? value - 24 : value; }
    public int M { get => m; set => m = value > 59 ? value - 60 : value; }

    /// <summary>The time from real seconds since midnight, given in [0, 24 x ratio).</summary>
    public HourMin Set(float system_seconds, float ratio)
    {
        float x = system_seconds / ratio;
        int hours = (int)MathF.Truncate(x);
        H = hours;
        M = (int)Math.Round((x - hours) * 60f, MidpointRounding.ToEven);
        return this;
    }

    public HourMin Set(int h, int m)
    {
        H = h;
        M = m;
        return this;
    }

    public HourMin Set(HourMin hm) => Set(hm.h, hm.m);

    /// <summary>Real seconds since midnight at this time, with <paramref name="ratio"/> real seconds to the hour.</summary>
    public float GetSystemTime(float ratio) => h * ratio + m * ratio / 60f;

    /// <summary>The hour of day as a real number.</summary>
    public float GetGameTime() => h + m / 60f;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{h:00}:{m:00}");
}
