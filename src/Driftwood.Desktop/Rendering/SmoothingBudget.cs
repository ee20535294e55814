namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Keeps the edge smoothing only where the machine still draws 60 frames a second with it. The frames are judged
/// in runs of <see cref="Run"/> by their median (a loading stall or a dragged window is one slow frame, not a slow
/// machine). Two slow runs in a row with the smoothing on end it for the session; where it starts off (a software
/// rasteriser), two runs with room to spare turn it on, once. So it never flickers on and off.
/// </summary>
internal sealed class SmoothingBudget
{
    public const int Run = 120;
    /// <summary>A 60 fps frame, with a tenth to spare for a waited-for screen refresh.</summary>
    public const double LimitMs = 1000.0 / 60.0 * 1.1;
    /// <summary>A frame that leaves room for the pass (which can cost a software rasteriser half a frame again).</summary>
    public const double RoomMs = 1000.0 / 60.0 * 0.55;

    private readonly double[] _frames = new double[Run];
    private readonly double[] _sorted = new double[Run];
    private int _count, _slowRuns, _quickRuns;
    private bool _triedOn;

    /// <summary>The median frame of the last judged run, in milliseconds.</summary>
    public double LastMedian { get; private set; }

    /// <summary>Counts one frame drawn with the smoothing on; true once the smoothing costs the machine its 60 fps.</summary>
    public bool TooSlow(double frameMs)
    {
        _quickRuns = 0;
        if (!Judged(frameMs)) return false;
        _slowRuns = LastMedian > LimitMs ? _slowRuns + 1 : 0;
        return _slowRuns >= 2;
    }

    /// <summary>Counts one frame drawn without it; true (once a session) when the frames leave room enough to try it.</summary>
    public bool RoomFor(double frameMs)
    {
        _slowRuns = 0;
        if (_triedOn || !Judged(frameMs)) return false;
        _quickRuns = LastMedian < RoomMs ? _quickRuns + 1 : 0;
        if (_quickRuns < 2) return false;
        _triedOn = true;
        _count = 0;
        return true;
    }

    private bool Judged(double frameMs)
    {
        _frames[_count++] = double.IsFinite(frameMs) ? frameMs : 0;
        if (_count < Run) return false;
        _count = 0;
        Array.Copy(_frames, _sorted, Run);
        Array.Sort(_sorted);
        LastMedian = _sorted[Run / 2];
        return true;
    }
}
