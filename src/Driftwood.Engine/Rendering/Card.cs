using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// The flattest stand-in of a thing, for where it is a few pixels tall in a crowded view: its round parts as flat
/// discs and its long parts as flat strips, all turned to face the island camera. The parts are kept in the
/// thing's own space, since which way they face is only known once the scenery is merged (see
/// <see cref="StaticBatcher"/>): a tree then costs a few triangles a part instead of a few dozen.
/// </summary>
public sealed class Card
{
    /// <summary>A round part: its centre and the half sizes of its box, in the thing's own space.</summary>
    public readonly record struct Blob(Vector3 centre, Vector3 halfSize, Color color);

    /// <summary>A long part (a trunk, a branch, a leaf): its two ends and its half width at each, in the thing's own space.</summary>
    public readonly record struct Strip(Vector3 from, Vector3 to, float fromHalfWidth, float toHalfWidth, Color color);

    public IReadOnlyList<Blob> blobs { get; }
    public IReadOnlyList<Strip> strips { get; }

    /// <summary>Sides of a disc drawn for a round part.</summary>
    public const int DiscSides = 6;

    /// <summary>
    /// The thing's own mesh, when it may be drawn from a picture of it instead (see <see cref="CardPictures"/>):
    /// the same flatness, the look of the thing itself, two triangles.
    /// </summary>
    public Mesh? picture { get; }

    public Card(IReadOnlyList<Blob> blobs, IReadOnlyList<Strip> strips, Mesh? picture = null)
    {
        this.blobs = blobs.ToArray();
        this.strips = strips.ToArray();
        this.picture = picture;
    }

    /// <summary>Triangles the card is drawn with, whichever way it faces.</summary>
    public int triangleCount
    {
        get
        {
            int n = blobs.Count * DiscSides;
            foreach (var s in strips) n += s.fromHalfWidth > 0f && s.toHalfWidth > 0f ? 2 : 1;
            return n;
        }
    }
}
