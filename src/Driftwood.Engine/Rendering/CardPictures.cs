using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// The sheets of pictures a batcher's cards may be drawn from, one for each pitch the views see things from: each
/// card with a look to picture (<see cref="Card.picture"/>) gets a row, and each row of a pitch's sheet holds the
/// look seen along the batcher's heading from that pitch, turned about its upright axis to each of
/// <see cref="Turns"/> headings. A thing standing upright, evenly sized and not mirrored is then drawn as one square
/// facing that view, showing the picture of the turn nearest its own: two triangles instead of a card's few dozen,
/// in the thing's own colours and shading.
/// The pitches (<see cref="Pitches"/>) share out the rays of the views, from the lowest pitch less half the field of
/// view to the highest plus half of it, so a thing low on the screen of a camera looking steeply down shows its top,
/// not the side a middle view would. A thing seen off to one side of the heading is seen from that side as well:
/// it shows the picture of the turn that, seen along the heading, looks as the thing does from the ray's side, on
/// a square turned to that side (see <see cref="Seen"/>). The renderer paints the sheets; a thing it cannot picture
/// (tilted, squashed, or past <see cref="MaxRows"/> kinds) keeps its card.
/// </summary>
public sealed class CardPictures
{
    /// <summary>Headings a look is pictured from, evenly round its upright axis.</summary>
    public const int Turns = 12;

    /// <summary>Pitches a look is pictured from, each the middle of an even share of the views' rays.</summary>
    public const int Pitches = 5;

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

    /// <summary>
    /// Part of a square, as shares of its side from its lower left corner (across, up), and how far the look's
    /// nearer side stands in front of the plane through its foot square to the view, in its own units: a picture is
    /// drawn at that depth, so a tall thing seen from above hides what the thing would.
    /// </summary>
    public readonly record struct Box(float x0, float y0, float x1, float y1, float near = 0f);

    /// <summary>
    /// Where between a look's nearest and furthest point along the view its nearer side is taken to stand: a lone
    /// ball's front half, the part that shows, lies on average a quarter of the way in; in a wood, where things half
    /// hide one another, a share a little further in keeps a tall thing's square from hiding a lower neighbour in
    /// front of it that the thing itself would not.
    /// </summary>
    public const float NearSide = 0.4f;

    /// <summary>One way a picture is seen: along these axes, looking down by <paramref name="pitch"/> degrees.</summary>
    public readonly record struct View(Vector3 forward, Vector3 up, Vector3 right, float pitch);

    /// <summary>
    /// Room left round each turn's picture in its box, as a share of the square's side: a few pixels of the sheet, so
    /// that a picture's edge, blurred in its smaller levels, is not cut off.
    /// </summary>
    public const float BoxPadding = 0.03f;

    /// <summary>Share of a step (between two pitches, or two sides) by which a thing's choice lags behind its view of it.</summary>
    public const float ChoiceLag = 0.15f;

    private readonly object _gate = new();
    private readonly List<Card> _rows = new();
    private readonly List<Frame?[]> _frames = new(); // each row's, a pitch at a time as it is first asked for
    private readonly View[] _pitches = new View[Pitches];
    private readonly float _lowest, _step;

    /// <summary>The views the pictures are seen from.</summary>
    public ViewCone views { get; }

    public CardPictures(ViewCone views)
    {
        this.views = views;
        float half = views.fieldOfView / 2f;
        _lowest = Math.Clamp(views.minPitch - half, -89f, 89f);
        float highest = Math.Clamp(views.maxPitch + half, _lowest, 89f);
        _step = (highest - _lowest) / Pitches;
        for (int i = 0; i < Pitches; i++)
        {
            float pitch = _lowest + (i + 0.5f) * _step;
            var q = Mathf.Euler(pitch, views.heading, 0f);
            _pitches[i] = new View(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitX, q), pitch);
        }
    }

    /// <summary>Whether pictures made for these views do for <paramref name="other"/>: the same heading, pitches and field of view (a wider window sees no new pitch).</summary>
    public bool Serves(ViewCone other)
    {
        float turn = MathF.Abs(((other.heading - views.heading) % 360f + 540f) % 360f - 180f);
        return turn <= 1e-3f && other.minPitch == views.minPitch && other.maxPitch == views.maxPitch && other.fieldOfView == views.fieldOfView;
    }

    /// <summary>The view of pitch number <paramref name="pitch"/>, which the pictures of its rows face.</summary>
    public View ViewAt(int pitch) => _pitches[pitch];

    /// <summary>The view of pitch number <paramref name="pitch"/> turned <paramref name="degrees"/> about the upright axis.</summary>
    public View ViewAt(int pitch, float degrees)
    {
        var v = _pitches[pitch];
        if (degrees == 0f) return v;
        var m = Matrix4x4.CreateRotationY(degrees * Mathf.Deg2Rad);
        return new View(Vector3.TransformNormal(v.forward, m), Vector3.TransformNormal(v.up, m), Vector3.TransformNormal(v.right, m), v.pitch);
    }

    /// <summary>
    /// The pitch a thing seen along <paramref name="ray"/> (from the eye to it) is drawn from: the nearest, unless
    /// <paramref name="was"/> (its last, or -1) is still within <see cref="ChoiceLag"/> of a step of its own share.
    /// </summary>
    public int PitchOf(Vector3 ray, int was = -1)
    {
        float len = ray.Length();
        if (!(len > 1e-6f)) return was >= 0 ? was : Pitches / 2;
        float pitch = MathF.Asin(Math.Clamp(-ray.Y / len, -1f, 1f)) * Mathf.Rad2Deg;
        if (!(_step > 1e-4f)) return Pitches / 2;
        float at = (pitch - _lowest) / _step; // the share it falls in, counted from the lowest
        if (was >= 0 && was < Pitches && at >= was - ChoiceLag && at <= was + 1f + ChoiceLag) return was;
        return Math.Clamp((int)MathF.Floor(at), 0, Pitches - 1);
    }

    /// <summary>Steps of the side a thing is seen from to a turn (see <see cref="SideOf"/>).</summary>
    public const int SideSteps = 4;

    /// <summary>Degrees of one step of the side a thing is seen from.</summary>
    public const float SideStep = 360f / (Turns * SideSteps);

    /// <summary>
    /// How far round from the heading a thing seen along <paramref name="ray"/> is seen, in steps of
    /// <see cref="SideStep"/> (from -180 degrees up to 180): the nearest, unless <paramref name="was"/> (its last)
    /// is still within <see cref="ChoiceLag"/> of a step of it.
    /// </summary>
    public int SideOf(Vector3 ray, int was = 0)
    {
        if (!(ray.X * ray.X + ray.Z * ray.Z > 1e-10f)) return was;
        float off = ((Mathf.Yaw(ray) - views.heading) % 360f + 540f) % 360f - 180f;
        float at = off / SideStep;
        if (MathF.Abs(at - was) <= 0.5f + ChoiceLag) return was;
        int half = Turns * SideSteps / 2, side = (int)MathF.Round(at);
        return side >= half ? side - 2 * half : side < -half ? side + 2 * half : side;
    }

    /// <summary>
    /// The picture a thing turned <paramref name="yaw"/> degrees shows when seen <paramref name="side"/> degrees
    /// round from the heading: the turn whose picture, seen along the heading, is nearest to how the thing looks from
    /// there; and the degrees round from the heading that picture is seen from (within half a turn of
    /// <paramref name="side"/>), which its square faces and its light is turned back by.
    /// </summary>
    public static (int turn, float seenFrom) Seen(float yaw, float side)
    {
        float step = 360f / Turns;
        int turn = (int)MathF.Round((yaw - side) / step);
        float seenFrom = yaw - turn * step; // the picture of turn t shows the thing turned by yaw from yaw - t·step round
        return ((turn % Turns + Turns) % Turns, seenFrom);
    }

    /// <summary>The cards with a row so far, in row order.</summary>
    public IReadOnlyList<Card> rows { get { lock (_gate) return _rows.ToArray(); } }

    /// <summary>Rows handed out so far; a sheet painted with fewer lacks some.</summary>
    public int rowCount { get { lock (_gate) return _rows.Count; } }

    /// <summary>The row of <paramref name="card"/>, given it one when it has none; -1 when it has no look or the sheet is full.</summary>
    public int RowOf(Card card)
    {
        if (card.picture is not { vertexCount: > 0 }) return -1;
        lock (_gate)
        {
            int row = _rows.IndexOf(card);
            if (row >= 0 || _rows.Count >= MaxRows) return row;
            _frames.Add(new Frame?[Pitches]);
            _rows.Add(card);
            return _rows.Count - 1;
        }
    }

    /// <summary>Where the pictures of row <paramref name="row"/> seen from pitch number <paramref name="pitch"/> lie on their squares.</summary>
    public Frame FrameAt(int row, int pitch)
    {
        lock (_gate) return _frames[row][pitch] ??= FrameOf(_rows[row].picture!, _pitches[pitch]);
    }

    /// <summary>The turn of a look about its upright axis that row pictures at heading number <paramref name="turn"/>.</summary>
    public static Matrix4x4 TurnMatrix(int turn) => Matrix4x4.CreateRotationY(turn * MathF.Tau / Turns);

    /// <summary>
    /// The picture a thing placed by <paramref name="world"/> is drawn with, and its size: the nearest of the
    /// <see cref="Turns"/> headings, or -1 when it does not stand upright, is sized unevenly or is mirrored.
    /// </summary>
    public static int TurnOf(Matrix4x4 world, out float scale) => TurnOf(world, out scale, out _);

    /// <summary>As <see cref="TurnOf(Matrix4x4, out float)"/>, with the degrees the thing is turned about its upright axis.</summary>
    public static int TurnOf(Matrix4x4 world, out float scale, out float yaw)
    {
        yaw = 0f;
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
        yaw = angle * Mathf.Rad2Deg;
        int turn = (int)MathF.Round(angle / (MathF.Tau / Turns));
        return (turn % Turns + Turns) % Turns;
    }

    /// <summary>The square that holds every turn of <paramref name="look"/> seen along <paramref name="view"/>.</summary>
    public static Frame FrameOf(Mesh look, View view)
    {
        var (forward, up, right, _) = view;
        var lo = new Vector2[Turns];
        var hi = new Vector2[Turns];
        var nearest = new float[Turns];
        var furthest = new float[Turns];
        for (int turn = 0; turn < Turns; turn++)
        {
            var m = TurnMatrix(turn);
            lo[turn] = new Vector2(float.MaxValue);
            hi[turn] = new Vector2(float.MinValue);
            nearest[turn] = float.MaxValue;
            furthest[turn] = float.MinValue;
            foreach (var v in look.vertices)
            {
                var p = Vector3.Transform(v, m);
                var at = new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, up));
                lo[turn] = Vector2.Min(lo[turn], at);
                hi[turn] = Vector2.Max(hi[turn], at);
                float depth = Vector3.Dot(p, forward);
                nearest[turn] = MathF.Min(nearest[turn], depth);
                furthest[turn] = MathF.Max(furthest[turn], depth);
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
            float near = -(nearest[turn] + NearSide * (furthest[turn] - nearest[turn]));
            boxes[turn] = new Box(MathF.Max(a.X, 0f), MathF.Max(a.Y, 0f), MathF.Min(b.X, 1f), MathF.Min(b.Y, 1f), near);
        }
        return new Frame(middle.X, middle.Y, half, boxes);
    }
}
