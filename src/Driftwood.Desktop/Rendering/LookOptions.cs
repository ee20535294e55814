namespace Driftwood.Desktop.Rendering;

/// <summary>
/// What the renderer adds to the plain picture; all on by default. The benchmark turns them off to measure their
/// cost, and the window turns the edge smoothing off when asked (DRIFTWOOD_FXAA=0) or when multisampling is on.
/// </summary>
public sealed class LookOptions
{
    /// <summary>The soft dark patches under trees, rocks, buildings, creatures and drops.</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Swaying foliage, flickering flames and lights, and rippling water with shore foam.</summary>
    public bool Motion { get; set; } = true;
    /// <summary>The world's edges smoothed by a post-process pass over the finished picture.</summary>
    public bool EdgeSmoothing { get; set; } = true;

    /// <summary>The switch of the environment: DRIFTWOOD_FXAA=0 (or "off", "false") turns the edge smoothing off.</summary>
    public static bool SmoothingWanted(string? setting)
        => setting?.Trim().ToLowerInvariant() is not ("0" or "off" or "false" or "no");
}
