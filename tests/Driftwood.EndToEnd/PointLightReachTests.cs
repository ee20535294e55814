using System.Numerics;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;

namespace Driftwood.EndToEnd;

/// <summary>A chunk is lit by the lights that reach into its box, and by no other: those add nothing to its vertices.</summary>
public class PointLightReachTests
{
    [Fact]
    public void A_box_takes_the_lights_whose_reach_touches_it_grown_by_the_sway_margin()
    {
        var box = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f)); // x and z from -2 to 2
        Vector4[] lights =
        [
            new(0f, 1f, 0f, 1f),     // inside
            new(6.5f, 1f, 0f, 5f),   // 4.5 from the box, reaching 5
            new(9f, 1f, 0f, 5f),     // 7 from it: out of reach
            new(7.5f, 1f, 0f, 5f),   // 5.5 from it: only the margin of one brings it in
            new(0f, 1f, -8f, 2f),    // far behind
        ];
        Assert.Equal(0b00011u, WorldShader.LightsReaching(lights, box, 0f));
        Assert.Equal(0b01011u, WorldShader.LightsReaching(lights, box, 1f));
        Assert.Equal(0u, WorldShader.LightsReaching(ReadOnlySpan<Vector4>.Empty, box, 1f));
    }
}
