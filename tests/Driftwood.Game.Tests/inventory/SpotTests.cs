/*
 * Checks how WindowController turns a position and a collider into a snapped spot and a half-size.
 * Snap rounds x and z but passes y through, and MeasuredSize feeds Footprint.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;

namespace Driftwood.Game.Tests.Inventory;

public class SpotTests
{
    [Theory]
    [InlineData(3.5f, 0.2f, -2.5f, 4f, -2f)]
    [InlineData(2.5f, 1f, 1.5f, 2f, 2f)]
    [InlineData(-3.5f, 1f, 0.49f, -4f, 0f)]
    [InlineData(26.3f, 1f, 20.51f, 26f, 21f)]
    [InlineData(-0.51f, 1f, -1.49f, -1f, -1f)]
    public void A_spot_snaps_to_whole_units_with_halves_to_the_even_neighbour(float x, float y, float z, float sx, float sz)
        => Assert.Equal(new Vector3(sx, y, sz), WindowController.Snap(new Vector3(x, y, z)));

    [Fact]
    public void The_footprint_is_nine_tenths_of_the_collider_with_the_depth_for_height()
    {
        EngineContext.CreateCurrent();
        var box = new GameObject("hut").AddComponent<BoxCollider>();
        box.size = new Vector3(2, 3, 4);

        // Half of 0.9 is 0.45, so x is 2 * 0.45 = 0.9 and z is 4 * 0.45 = 1.8; y takes 1.8 from
        // the depth, not 1.35 from the height.
        var half = WindowController.Footprint(WindowController.MeasuredSize(box));

        AssertClose(new Vector3(0.9f, 1.8f, 1.8f), half);
        AssertClose(new Vector3(0.45f, 0.45f, 0.45f), WindowController.Footprint(WindowController.MeasuredSize(null)));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
