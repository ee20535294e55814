using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Rendering;

public class CardPicturesTests
{
    private static readonly ViewCone Views = new(30f, 40f, 62f, 40f, 16f / 9f);

    private static Mesh Tree()
    {
        var b = new MeshBuilder();
        b.Cylinder(0.3f, 0.2f, 2f, 6, Color.White, Matrix4x4.Identity);
        b.Sphere(1.2f, 4, 7, Color.Green, Matrix4x4.CreateTranslation(0.6f, 2.6f, -0.3f)); // off the axis: turning shows
        return b.ToMesh("tree");
    }

    private static Card CardOf(Mesh? look) => new(Array.Empty<Card.Blob>(), Array.Empty<Card.Strip>(), look);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(14f, 1f)]
    [InlineData(16f, 1.7f)]
    [InlineData(65f, 0.85f)]
    [InlineData(180f, 1f)]
    [InlineData(-100f, 1.2f)]
    [InlineData(359f, 1f)]
    public void An_upright_thing_takes_the_picture_of_the_nearest_turn_and_its_own_size(float yaw, float size)
    {
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Mathf.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(4f, 1f, -2f);
        int turn = CardPictures.TurnOf(world, out float scale);
        Assert.InRange(turn, 0, CardPictures.Turns - 1);
        Assert.Equal(size, scale, 4);
        // the picture's turn points the look's sideways axis within half a step of where the thing points it
        var pictured = Vector3.TransformNormal(Vector3.UnitX, CardPictures.TurnMatrix(turn));
        var placed = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, world));
        float apart = MathF.Acos(Math.Clamp(Vector3.Dot(pictured, placed), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.True(apart <= 180f / CardPictures.Turns + 0.01f, $"turn {turn} is {apart:0.0} degrees from a thing turned {yaw}");
    }

    [Fact]
    public void A_tilted_unevenly_sized_or_mirrored_thing_has_no_picture()
    {
        var upright = Matrix4x4.CreateFromQuaternion(Mathf.Euler(0f, 40f, 0f));
        Assert.Equal(-1, CardPictures.TurnOf(Matrix4x4.CreateFromQuaternion(Mathf.Euler(12f, 40f, 0f)), out _));
        Assert.Equal(-1, CardPictures.TurnOf(Matrix4x4.CreateScale(1f, 1.5f, 1f) * upright, out _));
        Assert.Equal(-1, CardPictures.TurnOf(Matrix4x4.CreateScale(-1f, 1f, 1f) * upright, out _));
        Assert.Equal(-1, CardPictures.TurnOf(Matrix4x4.CreateScale(0f), out _));
    }

    [Fact]
    public void Each_card_with_a_look_gets_one_row_until_the_sheet_is_full_and_a_frame_for_each_pitch()
    {
        var pictures = new CardPictures(Views);
        var look = Tree();
        Assert.Equal(-1, pictures.RowOf(CardOf(null)));
        var first = CardOf(look);
        var second = CardOf(look); // another kind with the same look still has a row of its own
        Assert.Equal(0, pictures.RowOf(first));
        Assert.Equal(1, pictures.RowOf(second));
        Assert.Equal(0, pictures.RowOf(first));
        for (int i = 2; i < CardPictures.MaxRows; i++) Assert.Equal(i, pictures.RowOf(CardOf(look)));
        Assert.Equal(-1, pictures.RowOf(CardOf(look)));
        Assert.Equal(CardPictures.MaxRows, pictures.rowCount);
        Assert.Equal(new[] { first, second }, pictures.rows.Take(2));
        // a row's frame is the look's seen from that pitch, made once
        Assert.Same(pictures.FrameAt(0, 4), pictures.FrameAt(0, 4));
        var seen = CardPictures.FrameOf(look, pictures.ViewAt(1));
        var frame = pictures.FrameAt(0, 1);
        Assert.Equal((seen.right, seen.up, seen.half), (frame.right, frame.up, frame.half));
        Assert.Equal(seen.turns, frame.turns);
        Assert.NotEqual(frame.up, pictures.FrameAt(0, 4).up);
    }

    [Fact]
    public void The_pitches_share_out_the_rays_of_the_views_and_a_choice_lags_a_little_at_each_edge()
    {
        var pictures = new CardPictures(Views); // pitches 40 to 62 through a 40 degree view: rays from 20 to 82 degrees
        float step = 62f / CardPictures.Pitches;
        for (int i = 0; i < CardPictures.Pitches; i++)
            Assert.Equal(20f + (i + 0.5f) * step, pictures.ViewAt(i).pitch, 3);
        Vector3 Ray(float pitch, float yaw) => Vector3.Transform(Vector3.UnitZ, Mathf.Euler(pitch, yaw, 0f));
        Assert.Equal(0, pictures.PitchOf(Ray(5f, 30f)));   // above the views' rays: the lowest
        Assert.Equal(CardPictures.Pitches - 1, pictures.PitchOf(Ray(89f, 30f)));
        Assert.Equal(2, pictures.PitchOf(Ray(51f, 30f)));
        float edge = 20f + 2f * step; // between pitch 1 and 2
        Assert.Equal(2, pictures.PitchOf(Ray(edge + 0.5f, 0f)));
        Assert.Equal(2, pictures.PitchOf(Ray(edge - 0.1f * step, 0f), was: 2)); // within the lag it keeps its pitch
        Assert.Equal(1, pictures.PitchOf(Ray(edge - 0.2f * step, 0f), was: 2));
        Assert.Equal(1, pictures.PitchOf(Ray(edge - 0.1f * step, 0f)));
    }

    [Theory]
    [InlineData(30f, 0, 0)]      // along the heading
    [InlineData(52f, 0, 3)]      // 22 degrees round: three steps of 7.5
    [InlineData(8f, 0, -3)]
    [InlineData(34f, 1, 1)]      // 4 degrees: the step it was at, within the lag
    [InlineData(34f, 0, 0)]      // and the one it was at on the other side of the middle
    [InlineData(35.5f, 0, 1)]    // past the lag: the nearest
    [InlineData(200f, 0, 23)]    // behind: the nearer way round
    [InlineData(-170f, 0, 21)]
    public void The_side_a_thing_is_seen_from_goes_by_steps_round_from_the_heading(float yaw, int was, int expected)
    {
        var pictures = new CardPictures(Views);
        Assert.Equal(expected, pictures.SideOf(Vector3.Transform(Vector3.UnitZ, Mathf.Euler(50f, yaw, 0f)), was));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(65f, 0f)]
    [InlineData(65f, 40f)]
    [InlineData(200f, -60f)]
    [InlineData(-100f, 170f)]
    public void A_thing_seen_from_one_side_shows_the_picture_that_looks_as_it_does_from_there(float yaw, float side)
    {
        var pictures = new CardPictures(Views);
        var (turn, seenFrom) = CardPictures.Seen(yaw, side);
        Assert.InRange(turn, 0, CardPictures.Turns - 1);
        Assert.InRange(seenFrom - side, -15.001f, 15.001f); // within half a turn of the side it is seen from
        // the picture of that turn seen along the heading is the thing seen from where the square faces
        var plain = pictures.ViewAt(2);
        var turned = pictures.ViewAt(2, seenFrom);
        var thing = Matrix4x4.CreateFromQuaternion(Mathf.Euler(0f, yaw, 0f));
        foreach (var p in Tree().vertices)
        {
            var a = Vector3.Transform(p, thing);
            var b = Vector3.Transform(p, CardPictures.TurnMatrix(turn));
            Assert.Equal(Vector3.Dot(a, turned.right), Vector3.Dot(b, plain.right), 3);
            Assert.Equal(Vector3.Dot(a, turned.up), Vector3.Dot(b, plain.up), 3);
        }
    }

    [Fact]
    public void A_look_s_square_holds_it_at_every_turn_seen_from_its_pitch_and_each_turn_s_box_holds_that_turn()
    {
        var look = Tree();
        var (_, up, right, _) = new CardPictures(Views).ViewAt(3);
        var frame = CardPictures.FrameOf(look, new CardPictures(Views).ViewAt(3));
        float widest = 0f, boxed = 0f;
        for (int turn = 0; turn < CardPictures.Turns; turn++)
        {
            var box = frame.turns[turn];
            Assert.True(0f <= box.x0 && box.x0 < box.x1 && box.x1 <= 1f && 0f <= box.y0 && box.y0 < box.y1 && box.y1 <= 1f, $"turn {turn}: {box}");
            float lowX = 1f, lowY = 1f;
            foreach (var v in look.vertices)
            {
                var p = Vector3.Transform(v, CardPictures.TurnMatrix(turn));
                float x = Vector3.Dot(p, right) - frame.right, y = Vector3.Dot(p, up) - frame.up;
                Assert.InRange(x, -frame.half / CardPictures.Margin - 1e-4f, frame.half / CardPictures.Margin + 1e-4f);
                Assert.InRange(y, -frame.half / CardPictures.Margin - 1e-4f, frame.half / CardPictures.Margin + 1e-4f);
                widest = MathF.Max(widest, MathF.Max(MathF.Abs(x), MathF.Abs(y)));
                // in shares of the square's side: inside this turn's box, with its padding to spare
                float u = 0.5f + x / (2f * frame.half), w = 0.5f + y / (2f * frame.half);
                Assert.InRange(u, box.x0 + CardPictures.BoxPadding - 1e-4f, box.x1 - CardPictures.BoxPadding + 1e-4f);
                Assert.InRange(w, box.y0 + CardPictures.BoxPadding - 1e-4f, box.y1 - CardPictures.BoxPadding + 1e-4f);
                lowX = MathF.Min(lowX, u);
                lowY = MathF.Min(lowY, w);
            }
            Assert.Equal(box.x0, lowX - CardPictures.BoxPadding, 3); // no looser than the padding
            Assert.Equal(box.y0, lowY - CardPictures.BoxPadding, 3);
            boxed += (box.x1 - box.x0) * (box.y1 - box.y0);
        }
        // the square is no larger than the look needs: some turn reaches its inner edge
        Assert.Equal(frame.half / CardPictures.Margin, widest, 3);
        Assert.True(boxed / CardPictures.Turns < 0.9f, $"the boxes cover {boxed / CardPictures.Turns:P0} of the square");
    }
}
