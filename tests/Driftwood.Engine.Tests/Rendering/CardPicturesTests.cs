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
    public void Each_card_with_a_look_gets_one_row_until_the_sheet_is_full()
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
    }

    [Fact]
    public void A_look_s_square_holds_it_at_every_turn_seen_from_the_middle_view_and_each_turn_s_box_holds_that_turn()
    {
        var look = Tree();
        var frame = CardPictures.FrameOf(look, Views);
        var (_, up, right, _) = Views.middle;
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
