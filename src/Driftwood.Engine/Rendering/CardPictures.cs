using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// The sheet of pictures a batcher's cards may be drawn from: each card with a look to picture
/// (<see cref="Card.picture"/>) gets a row, and each row holds the look seen from the middle of the batcher's views,
/// turned about its upright axis to each of <see cref="Turns"/> headings. A thing standing upright, evenly sized
/// and not mirrored is then drawn as one square facing that view, showing the picture of the turn nearest its own:
/// two triangles instead of a card's few dozen, in the thing's own colours and shading. The renderer paints the
/// sheet; a thing it cannot picture (tilted, squashed, or past <see cref="MaxRows"/> kinds) keeps its card.
/// </summary>
public sealed class CardPictures
{
    /// <summary>Headings a look is pictured from, evenly round its upright axis.</summary>
    public const int Turns = 12;

    /// <summary>Kinds of card one sheet holds.</summary>
    public const int MaxRows = 8;

    /// <summary>Room left round a look in its square, so that the picture's smaller levels do not bleed into the next one.</summary>
    public const float Margin = 1.08f;

    /// <summary>
    /// Where a look's pictures lie on its square: the square's middle (along the view's right and up, from the
    /// look's own origin) and half its side, both in the look's own units, the same for every turn; and for each
    /// turn the part of the square its picture covers (see <see cref="Box"/>), so a thing is drawn with no more of
    /// the square than its own picture needs and the rasteriser shades no more clear pixels than it must.
    /// </summary>
    public sealed record Frame(float right, float up, float half, Box[] turns);

    /// <summary>Part of a square, as shares of its side from its lower left corner (across, up).</summary>
    public readonly record struct Box(float x0, float y0, float x1, float y1);

    /// <summary>
    /// Room left round each turn's picture in its box, as a share of the square's side: a few pixels of the sheet, so
    /// that a picture's edge, blurred in its smaller levels, is not cut off.
    /// </summary>
    public const float BoxPadding = 0.03f;

    private readonly object _gate = new();
    private readonly List<Card> _rows = new();
    private readonly List<Frame> _frames = new();

    /// <summary>The views the pictures are seen from: their middle view (<see cref="ViewCone.middle"/>).</summary>
    public ViewCone views { get; }

    /// <summary>The middle of <see cref="views"/>, which every picture faces (worked out once: each square asks for it).</summary>
    public (Vector3 forward, Vector3 up, Vector3 right, float pitch) middle { get; }

    public CardPictures(ViewCone views)
    {
        this.views = views;
        middle = views.middle;
    }

    /// <summary>The cards with a row so far, in row order.</summary>
    public IReadOnlyList<Card> rows { get { lock (_gate) return _rows.ToArray(); } }

    /// <summary>Rows handed out so far; a sheet painted with fewer lacks some.</summary>
    public int rowCount { get { lock (_gate) return _rows.Count; } }

    /// <summary>The row of <paramref name="card"/>, given it one when it has none; -1 when it has no look or the sheet is full.</summary>
    public int RowOf(Card card)
    {
        if (card.picture is not { vertexCount: > 0 } look) return -1;
        lock (_gate)
        {
            int row = _rows.IndexOf(card);
            if (row >= 0 || _rows.Count >= MaxRows) return row;
            _frames.Add(FrameOf(look, views));
            _rows.Add(card);
            return _rows.Count - 1;
        }
    }

    /// <summary>Where the pictures of row <paramref name="row"/> lie on their squares.</summary>
    public Frame FrameAt(int row) { lock (_gate) return _frames[row]; }

    /// <summary>The turn of a look about its upright axis that row pictures at heading number <paramref name="turn"/>.</summary>
    public static Matrix4x4 TurnMatrix(int turn) => Matrix4x4.CreateRotationY(turn * MathF.Tau / Turns);

    /// <summary>
    /// The picture a thing placed by <paramref name="world"/> is drawn with, and its size: the nearest of the
    /// <see cref="Turns"/> headings, or -1 when it does not stand upright, is sized unevenly or is mirrored.
    /// </summary>
    public static int TurnOf(Matrix4x4 world, out float scale)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        scale = x.Length();
        if (scale < 1e-6f) return -1;
        const float slack = 1e-3f;
        bool upright = MathF.Abs(x.Y) <= slack * scale && MathF.Abs(z.Y) <= slack * scale && y.Y > 0f
                       && MathF.Abs(y.X) <= slack * scale && MathF.Abs(y.Z) <= slack * scale;
        if (!upright || MathF.Abs(y.Y - scale) > slack * scale || MathF.Abs(z.Length() - scale) > slack * scale
            || Vector3.Dot(Vector3.Cross(x, y), z) <= 0f) return -1;
        float angle = MathF.Atan2(-x.Z, x.X);
        int turn = (int)MathF.Round(angle / (MathF.Tau / Turns));
        return (turn % Turns + Turns) % Turns;
    }

    /// <summary>The square that holds every turn of <paramref name="look"/> seen from the middle of <paramref name="views"/>.</summary>
    public static Frame FrameOf(Mesh look, ViewCone views)
    {
        var (_, up, right, _) = views.middle;
        var lo = new Vector2[Turns];
        var hi = new Vector2[Turns];
        for (int turn = 0; turn < Turns; turn++)
        {
            var m = TurnMatrix(turn);
            lo[turn] = new Vector2(float.MaxValue);
            hi[turn] = new Vector2(float.MinValue);
            foreach (var v in look.vertices)
            {
                var p = Vector3.Transform(v, m);
                var at = new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, up));
                lo[turn] = Vector2.Min(lo[turn], at);
                hi[turn] = Vector2.Max(hi[turn], at);
            }
        }
        var whole = new Box(0f, 0f, 1f, 1f);
        if (look.vertexCount == 0) return new Frame(0f, 0f, 0.5f, Enumerable.Repeat(whole, Turns).ToArray());
        var min = lo.Aggregate(Vector2.Min);
        var max = hi.Aggregate(Vector2.Max);
        float half = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y) / 2f * Margin, 1e-3f);
        var middle = (min + max) / 2f;
        var boxes = new Box[Turns];
        for (int turn = 0; turn < Turns; turn++)
        {
            var a = (lo[turn] - middle) / (2f * half) + new Vector2(0.5f - BoxPadding);
            var b = (hi[turn] - middle) / (2f * half) + new Vector2(0.5f + BoxPadding);
            boxes[turn] = new Box(MathF.Max(a.X, 0f), MathF.Max(a.Y, 0f), MathF.Min(b.X, 1f), MathF.Min(b.Y, 1f));
        }
        return new Frame(middle.X, middle.Y, half, boxes);
    }
}
