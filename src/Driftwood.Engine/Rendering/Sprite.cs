using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// A 2D picture for the UI and world sprites. It comes from an image file, from raw pixels, or from a model:
/// item icons are rendered by the backend from the item's own look (<see cref="model"/>).
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    /// <summary>Path of a PNG/JPEG under the assets folder, when the sprite is an image file.</summary>
    public string? imagePath { get; init; }
    /// <summary>Raw RGBA pixels (row by row from the top), when the sprite was decoded or drawn by code.</summary>
    public byte[]? rgba { get; init; }
    public int width { get; init; } = 64;
    public int height { get; init; } = 64;
    /// <summary>A mesh the backend renders once into the sprite (an item's icon), viewed from <see cref="modelView"/>.</summary>
    public Mesh? model { get; init; }
    public Vector3 modelView { get; init; } = new(1f, 0.9f, 1.2f);
    /// <summary>A named picture drawn by the backend's own code ("BubbleLight", "circle", "vignette", ...).</summary>
    public string? procedural { get; init; }
    public Color tint { get; init; } = Color.White;
    /// <summary>
    /// Nine-slice borders in pixels (left, bottom, right, top): the corners keep their size when the sprite is
    /// stretched. Zero draws the picture stretched whole.
    /// </summary>
    public Vector4 border { get; init; }

    public Sprite(string name) { this.name = name; }

    /// <summary>
    /// The pictures the backend draws by code: a soft-edged disc, a ring, a rounded tile (nine-sliced), a dark
    /// and a red screen-edge vignette, a warm turning glow, the walk marker, plain white. All but the vignettes
    /// are white, so a tint colours them.
    /// </summary>
    public static readonly IReadOnlyList<string> ProceduralNames =
        new[] { "circle", "ring", "rounded", "vignette", "vignette_red", "BubbleLight", "marker", "white" };

    /// <summary>A picture drawn by code. "rounded" comes nine-sliced, so panels of any size keep round corners.</summary>
    public static Sprite Procedural(string kind, int size = 64) => new(kind)
    {
        procedural = kind,
        width = size,
        height = size,
        border = kind == "rounded" ? new Vector4(size * 3 / 8f) : Vector4.Zero,
    };

    /// <summary>An item icon rendered from its model.</summary>
    public static Sprite FromModel(string name, Mesh model, int size = 128) => new(name) { model = model, width = size, height = size };

    public Vector2 size => new(width, height);
    public override string ToString() => name;
}
