using System.Numerics;

namespace Driftwood.Engine.Tests.Rendering;

public class ViewConeTests
{
    // the island's rig: looking north, 40 to 62 degrees down, a 40 degree lens, a 16:9 window
    private static readonly ViewCone Island = new(0f, 40f, 62f, 40f, 16f / 9f);

    [Fact]
    public void No_ray_of_any_view_meets_the_front_of_a_face_it_leaves_out()
    {
        var rng = new Random(3);
        float halfH = MathF.Tan(20f * Mathf.Deg2Rad), halfW = halfH * 16f / 9f;
        int left = 0;
        for (int i = 0; i < 4000; i++)
        {
            var n = Vector3.Normalize(new Vector3(Gauss(rng), Gauss(rng), Gauss(rng)));
            if (!Island.NeverSees(n)) continue;
            left++;
            for (int k = 0; k < 200; k++)
            {
                var q = Mathf.Euler(40f + 22f * (float)rng.NextDouble(), 0f, 0f);
                var ray = Vector3.Transform(Vector3.UnitZ, q)
                          + Vector3.Transform(Vector3.UnitY, q) * halfH * (2f * (float)rng.NextDouble() - 1f)
                          + Vector3.Transform(Vector3.UnitX, q) * halfW * (2f * (float)rng.NextDouble() - 1f);
                // the front shows where the normal points back along the ray, towards the eye
                Assert.True(Vector3.Dot(n, ray) > 0f, $"a view sees the front of {n}");
            }
        }
        // a useful share of all directions is left out: the far sides and the undersides
        Assert.InRange(left / 4000f, 0.08f, 0.3f);
    }

    [Theory]
    [InlineData(0f, -0.7071f, 0.7071f, true)]   // down and away from the camera
    [InlineData(0f, -1f, 0f, true)]             // an underside
    [InlineData(0f, 1f, 0f, false)]             // a top
    [InlineData(0f, 0f, -1f, false)]            // facing the camera
    [InlineData(1f, 0f, 0f, false)]             // side-on: the edge of a view sees it
    [InlineData(0f, 0f, 1f, false)]             // turned away, but the top of the steepest view still sees it
    public void Faces_turned_away_from_every_view_are_never_seen(float x, float y, float z, bool never)
        => Assert.Equal(never, Island.NeverSees(new Vector3(x, y, z)));

    [Fact]
    public void A_camera_is_covered_only_within_the_heading_pitches_lens_and_shape()
    {
        Vector3 F(float pitch, float yaw) => Vector3.Transform(Vector3.UnitZ, Mathf.Euler(pitch, yaw, 0f));
        Vector3 R(float pitch, float yaw, float roll = 0f) => Vector3.Transform(Vector3.UnitX, Mathf.Euler(pitch, yaw, roll));
        Assert.True(Island.Covers(F(52f, 0f), R(52f, 0f), 40f, 16f / 9f));
        Assert.True(Island.Covers(F(40f, 0f), R(40f, 0f), 30f, 4f / 3f));
        Assert.False(Island.Covers(F(70f, 0f), R(70f, 0f), 40f, 16f / 9f));
        Assert.False(Island.Covers(F(52f, 20f), R(52f, 20f), 40f, 16f / 9f));
        Assert.False(Island.Covers(F(52f, 0f), R(52f, 0f, 10f), 40f, 16f / 9f));
        Assert.False(Island.Covers(F(52f, 0f), R(52f, 0f), 50f, 16f / 9f));
        Assert.False(Island.Covers(F(52f, 0f), R(52f, 0f), 40f, 21f / 9f));
        Assert.True(Island.Widened(21f / 9f).Covers(F(52f, 0f), R(52f, 0f), 40f, 21f / 9f));
    }

    private static float Gauss(Random rng)
        => MathF.Sqrt(-2f * MathF.Log(1f - (float)rng.NextDouble())) * MathF.Cos(MathF.Tau * (float)rng.NextDouble());
}
