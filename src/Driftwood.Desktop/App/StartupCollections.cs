using System.Runtime;

namespace Driftwood.Desktop.App;

/// <summary>
/// Start-up allocates some 60 MB (the content, the island's meshes, the fonts) of which the collector swept the
/// young part five times before the first frame, some 40 ms of pauses on the way to the first picture. From the
/// start to the first frame no collection runs; after it the collector works as usual.
/// </summary>
internal static class StartupCollections
{
    /// <summary>What start-up may allocate without a collection: twice what it takes today.</summary>
    public const long Budget = 128L << 20;

    /// <summary>Holds the collections back, where the runtime can promise the room (else they run as usual).</summary>
    public static void Hold()
    {
        try { GC.TryStartNoGCRegion(Budget); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { }
    }

    /// <summary>Lets them run again (a start-up that outgrew the budget has already done so).</summary>
    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // the runtime ended it between the check and the call
    }
}
