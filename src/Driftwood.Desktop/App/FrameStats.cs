namespace Driftwood.Desktop.App;

/// <summary>Frames drawn, their wall-clock cost and what they sent and allocated, for the state dump.</summary>
public sealed class FrameStats
{
    public int Frames { get; private set; }
    public double TotalMilliseconds { get; private set; }
    public double LastMilliseconds { get; private set; }
    public double MeanMilliseconds => Frames == 0 ? 0 : TotalMilliseconds / Frames;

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
        TotalMilliseconds += milliseconds;
        TotalDraws += draws;
        TotalTriangles += triangles;
        TotalAllocatedBytes += allocatedBytes;
    }
}
