namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Keeps the edge smoothing only where the machine still draws 60 frames a second with it: the frames are judged
/// in runs of <see cref="Run"/>, by their median (a loading stall or a dragged window is one slow frame, not a slow
/// machine), and two slow runs in a row end the smoothing for the rest of the session, so it never flickers on and off.
/// </summary>
internal sealed class SmoothingBudget
{
    public const int Run = 120;
    /// <summary>A 60 fps frame, with a tenth to spare for a waited-for screen refresh.</summary>
    public const double LimitMs = 1000.0 / 60.0 * 1.1;

    private readonly double[] _frames = new double[Run];
    private readonly double[] _sorted = new double[Run];
    private int _count, _slowRuns;

    /// <summary>The median frame of the last judged run, in milliseconds.</summary>
    public double LastMedian { get; private set; }

    /// <summary>Counts one frame drawn with the smoothing on; true once the smoothing costs the machine its 60 fps.</summary>
    public bool TooSlow(double frameMs)
    {
        _frames[_count++] = double.IsFinite(frameMs) ? frameMs : 0;
        if (_count < Run) return false;
        _count = 0;
        Array.Copy(_frames, _sorted, Run);
        Array.Sort(_sorted);
        LastMedian = _sorted[Run / 2];
        _slowRuns = LastMedian > LimitMs ? _slowRuns + 1 : 0;
        return _slowRuns >= 2;
    }
}
