namespace Driftwood.Desktop.Rendering;

/// <summary>
/// What the renderer adds to the plain picture; all on by default. The benchmark turns them off to measure their
/// cost; the window decides about the edge smoothing (see DRIFTWOOD_FXAA).
/// </summary>
public sealed class LookOptions
{
    /// <summary>The soft dark patches under trees, rocks, buildings, creatures and drops.</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Swaying foliage, flickering flames and lights, and rippling water with shore foam.</summary>
    public bool Motion { get; set; } = true;
    /// <summary>The world's edges smoothed by a post-process pass over the finished picture.</summary>
    public bool EdgeSmoothing { get; set; } = true;
    /// <summary>Outlined and bold texts kept as pictures while they hold still; off, every glyph of them is drawn every frame (the same pixels, to rounding). The renderer turns it on only on a rasteriser on the processor.</summary>
    public bool TextPictures { get; set; } = true;

    /// <summary>The switch of the environment: DRIFTWOOD_FXAA=1 ("on", "true", "yes") asks for the edge smoothing, 0 ("off", "false", "no") refuses it; anything else leaves the choice to the game.</summary>
    public static bool? Asked(string? setting) => setting?.Trim().ToLowerInvariant() switch
    {
        "1" or "on" or "true" or "yes" => true,
        "0" or "off" or "false" or "no" => false,
        _ => null,
    };
}
