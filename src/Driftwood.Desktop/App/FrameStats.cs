namespace Driftwood.Desktop.App;

/// <summary>Frames drawn and their wall-clock cost, for the state dump.</summary>
public sealed class FrameStats
{
    public int Frames { get; private set; }
    public double TotalMilliseconds { get; private set; }
    public double LastMilliseconds { get; private set; }
    public double MeanMilliseconds => Frames == 0 ? 0 : TotalMilliseconds / Frames;

    public void Add(double milliseconds)
    {
        Frames++;
        LastMilliseconds = milliseconds;
        TotalMilliseconds += milliseconds;
    }
}
