namespace Driftwood.Desktop.App;

/// <summary>Frames drawn, their wall-clock cost and what they sent and allocated, for the state dump.</summary>
public sealed class FrameStats
{
    public int Frames { get; private set; }
    public double TotalMilliseconds { get; private set; }
    public double LastMilliseconds { get; private set; }
    public double MeanMilliseconds => Frames == 0 ? 0 : TotalMilliseconds / Frames;
    /// <summary>The longest frame after the first (which carries the start's last work), and which it was; 0 when there is none.</summary>
    public double LongestAfterFirst { get; private set; }
    public int LongestFrame { get; private set; }

    public long TotalDraws { get; private set; }
    public long TotalTriangles { get; private set; }
    /// <summary>Bytes the main thread allocated over the frames (the content loading before them is not counted).</summary>
    public long TotalAllocatedBytes { get; private set; }
    public double MeanDraws => Frames == 0 ? 0 : TotalDraws / (double)Frames;
    public double MeanTriangles => Frames == 0 ? 0 : TotalTriangles / (double)Frames;
    public double MeanAllocatedBytes => Frames == 0 ? 0 : TotalAllocatedBytes / (double)Frames;

    public void Add(double milliseconds, int draws = 0, int triangles = 0, long allocatedBytes = 0)
    {
        Frames++;
        LastMilliseconds = milliseconds;
        if (Frames > 1 && milliseconds > LongestAfterFirst) (LongestAfterFirst, LongestFrame) = (milliseconds, Frames);
        TotalMilliseconds += milliseconds;
        TotalDraws += draws;
        TotalTriangles += triangles;
        TotalAllocatedBytes += allocatedBytes;
    }
}
