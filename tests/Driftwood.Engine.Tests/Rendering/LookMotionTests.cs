using System.Numerics;

namespace Driftwood.Engine.Tests.Rendering;

/// <summary>The game-clock waves of the flames, and the shore map the water's foam is drawn from.</summary>
public class LookMotionTests
{
    [Fact]
    public void A_flame_wavers_within_its_bounds_the_same_at_the_same_time_and_out_of_step_with_its_neighbour()
    {
        const float amount = 0.18f;
        float lo = float.MaxValue, hi = float.MinValue;
        int differs = 0;
        for (int i = 0; i < 6000; i++)
        {
            float t = i / 60f;
            float k = Flicker.Scale(t, Flicker.PhaseAt(new Vector3(3f, 0f, 4f)), amount);
            Assert.Equal(k, Flicker.Scale(t, Flicker.PhaseAt(new Vector3(3f, 0f, 4f)), amount)); // the clock alone decides
            Assert.InRange(k, 1f - amount, 1f + amount);
            lo = MathF.Min(lo, k); hi = MathF.Max(hi, k);
            if (MathF.Abs(k - Flicker.Scale(t, Flicker.PhaseAt(new Vector3(5f, 0f, 4f)), amount)) > 0.02f) differs++;
        }
        // it really flickers, over most of its range, and the fire two units away is mostly at another point of it
        Assert.True(hi - lo > amount * 1.4f, $"range {lo:0.000}..{hi:0.000}");
        Assert.True(differs > 3000, $"{differs} of 6000 frames apart");
    }

    [Theory]
    [InlineData(float.NaN, 0.2f)]
    [InlineData(float.PositiveInfinity, 0.2f)]
    [InlineData(12.5f, 5f)]       // more than all: held to 1, never below 0
    [InlineData(12.5f, -1f)]      // less than none: steady
    [InlineData(12.5f, float.NaN)]
    public void Broken_times_and_amounts_never_give_a_negative_or_broken_light(float time, float amount)
    {
        float k = Flicker.Scale(time, 0f, amount);
        Assert.True(float.IsFinite(k));
        Assert.InRange(k, 0f, 2f);
        if (!(amount > 0f)) Assert.Equal(1f, k);
    }

    [Fact]
    public void The_shore_map_holds_how_deep_the_water_stands_over_each_sample()
    {
        // dry land, the waterline, shallows, a deep hole, a broken sample
        var heights = new[] { 2f, 0f, -0.3f, -1.25f, -9f, float.NaN };
        var map = ShoreMap.FromHeights(heights, 3, 2, new Vector2(-10f, 5f), 2f, waterLevel: 0f);

        Assert.Equal(new byte[] { 0, 0, 30, 125, 255, 255 }, map.depth);
        Assert.Equal((3, 2, 2f), (map.width, map.height, map.cellSize));
        Assert.Equal(new Vector2(-10f, 5f), map.origin);
    }

    [Fact]
    public void The_see_through_list_holds_four_real_spheres_and_empties_each_frame()
    {
        var list = new SeeThrough();
        Assert.False(list.Add(Vector3.Zero, 0f));
        Assert.False(list.Add(Vector3.Zero, float.NaN));
        for (int i = 0; i < SeeThrough.Capacity; i++) Assert.True(list.Add(new Vector3(i, 3f, 0f), 1.5f));
        Assert.False(list.Add(new Vector3(9f, 3f, 0f), 1.5f));
        Assert.Equal(new Vector4(2f, 3f, 0f, 1.5f), list.spheres[2]);
        list.Clear();
        Assert.Equal(0, list.spheres.Length);
    }
}
