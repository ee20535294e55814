using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Interaction;

/// <summary>
/// The pictures of the action buttons ("gather", "attack", "pick", "inspect", "fishing" and the named options'
/// "sleep", "rotate", "door", "cave", "fortune"): white glyphs on clear pixels, drawn by code so the game
/// needs no image files for them, tinted by the button's image. The loaded sprite table wins when it has one.
/// </summary>
public static class ActionIcons
{
    public const int Size = 96;
    /// <summary>Resource folder the drawn icons are registered under, inside "Image", so the sprite table finds them.</summary>
    public const string Folder = "Image/actions";

    private delegate float Shape(Vector2 p);

    // Signed distance of each glyph in a unit square (x right, y down); negative inside.
    private static readonly Dictionary<string, Shape> Glyphs = new(StringComparer.Ordinal)
    {
        ["gather"] = p => Union(
            Segment(p, new(0.28f, 0.88f), new(0.62f, 0.2f), 0.055f),
            Polygon(p, new(0.47f, 0.1f), new(0.82f, 0.2f), new(0.8f, 0.52f), new(0.55f, 0.36f))),
        ["attack"] = p => Union(
            Segment(p, new(0.3f, 0.7f), new(0.82f, 0.18f), 0.06f),
            Segment(p, new(0.2f, 0.56f), new(0.44f, 0.8f), 0.05f),
            Segment(p, new(0.28f, 0.72f), new(0.17f, 0.83f), 0.045f),
            Circle(p, new(0.14f, 0.86f), 0.065f)),
        ["pick"] = p => Union(
            Segment(p, new(0.5f, 0.1f), new(0.5f, 0.42f), 0.065f),
            Polygon(p, new(0.28f, 0.4f), new(0.72f, 0.4f), new(0.5f, 0.64f)),
            Segment(p, new(0.16f, 0.6f), new(0.16f, 0.86f), 0.05f),
            Segment(p, new(0.16f, 0.86f), new(0.84f, 0.86f), 0.05f),
            Segment(p, new(0.84f, 0.86f), new(0.84f, 0.6f), 0.05f)),
        ["inspect"] = p => Union(
            Ring(p, new(0.42f, 0.42f), 0.22f, 0.06f),
            Segment(p, new(0.6f, 0.6f), new(0.85f, 0.85f), 0.075f)),
        ["fishing"] = p => Union(
            Ring(p, new(0.56f, 0.12f), 0.06f, 0.03f),
            Segment(p, new(0.56f, 0.18f), new(0.56f, 0.6f), 0.04f),
            MathF.Max(Ring(p, new(0.42f, 0.6f), 0.14f, 0.045f), 0.6f - p.Y),
            Polygon(p, new(0.22f, 0.62f), new(0.35f, 0.62f), new(0.27f, 0.44f))),
        ["sleep"] = p => Union(
            MathF.Max(Circle(p, new(0.44f, 0.54f), 0.32f), -Circle(p, new(0.6f, 0.42f), 0.27f)),
            Segment(p, new(0.64f, 0.12f), new(0.86f, 0.12f), 0.035f),
            Segment(p, new(0.86f, 0.12f), new(0.64f, 0.34f), 0.035f),
            Segment(p, new(0.64f, 0.34f), new(0.86f, 0.34f), 0.035f)),
        ["rotate"] = p => Union(
            // The ring without its top right quarter, where the arrow head points into the gap.
            MathF.Max(Ring(p, new(0.5f, 0.52f), 0.28f, 0.06f), MathF.Min(p.X - 0.5f, 0.52f - p.Y)),
            Polygon(p, new(0.5f, 0.08f), new(0.5f, 0.4f), new(0.7f, 0.24f))),
        ["door"] = p => Union(
            Segment(p, new(0.28f, 0.9f), new(0.28f, 0.1f), 0.05f),
            Segment(p, new(0.28f, 0.1f), new(0.72f, 0.1f), 0.05f),
            Segment(p, new(0.72f, 0.1f), new(0.72f, 0.9f), 0.05f),
            Segment(p, new(0.14f, 0.9f), new(0.86f, 0.9f), 0.04f),
            Circle(p, new(0.61f, 0.52f), 0.055f)),
        ["cave"] = p => MathF.Max(
            Polygon(p, new(0.04f, 0.88f), new(0.5f, 0.08f), new(0.96f, 0.88f)),
            -Circle(p, new(0.5f, 0.92f), 0.3f)),
        ["fortune"] = p => Union(
            Ring(p, new(0.5f, 0.55f), 0.33f, 0.05f),
            Spokes(p, new(0.5f, 0.55f), 0.33f, 0.035f),
            Circle(p, new(0.5f, 0.55f), 0.08f),
            Polygon(p, new(0.4f, 0.04f), new(0.6f, 0.04f), new(0.5f, 0.2f))),
    };

    private static readonly Dictionary<string, Sprite> Drawn = new(StringComparer.Ordinal);
    private static readonly object DrawLock = new();

    public static IReadOnlyCollection<string> Keys => Glyphs.Keys;

    /// <summary>The icon under <paramref name="key"/>: the sprite table's, else the drawn one, else none (logged).</summary>
    public static Sprite? Get(string key)
    {
        if (DefaultValues.Sprites.TryGetValue(key, out var loaded)) return loaded;
        if (Draw(key) is { } drawn) return drawn;
        Debug.LogWarning($"no sprite \"{key}\" for an action button");
        return null;
    }

    /// <summary>Puts every drawn icon under "Image/actions/{key}" where no resource of that path is yet.</summary>
    public static void Register(Resources resources)
    {
        foreach (var key in Glyphs.Keys)
        {
            var path = $"{Folder}/{key}";
            if (resources.Load<Sprite>(path) is null) resources.Register(path, Draw(key)!);
        }
    }

    /// <summary>The drawn icon of <paramref name="key"/>, made once per process; none for a key with no glyph.</summary>
    public static Sprite? Draw(string key)
    {
        if (!Glyphs.TryGetValue(key, out var shape)) return null;
        lock (DrawLock)
        {
            if (!Drawn.TryGetValue(key, out var sprite)) Drawn[key] = sprite = Rasterize(key, shape);
            return sprite;
        }
    }

    private static Sprite Rasterize(string key, Shape shape)
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                // One pixel of soft edge.
                float alpha = Math.Clamp(0.5f - shape(p) * Size, 0f, 1f);
                int i = (y * Size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        return new Sprite(key) { rgba = rgba, width = Size, height = Size };
    }

    private static float Union(params float[] d) => d.Min();

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    /// <summary>Four spokes through the centre of a wheel of radius <paramref name="r"/>.</summary>
    private static float Spokes(Vector2 p, Vector2 c, float r, float halfWidth)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 4f;
            var arm = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            d = MathF.Min(d, Segment(p, c - arm, c + arm, halfWidth));
        }
        return d;
    }

    /// <summary>A filled polygon: the distance to its nearest edge, negative inside (even-odd rule).</summary>
    private static float Polygon(Vector2 p, params Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i], 0f));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
