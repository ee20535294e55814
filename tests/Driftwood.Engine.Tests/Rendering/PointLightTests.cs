/*
 * Checks which point lights NearestPointLights puts into a fixed array of eight, in what order,
 * and that unlit, directional, inactive and disabled ones take no place.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Rendering;

public sealed class PointLightTests
{
    private static Light Lamp(string name, float x, float range, float intensity = 1f, LightType type = LightType.Point)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, 0f);
        var l = go.AddComponent<Light>();
        l.type = type;
        l.range = range;
        l.intensity = intensity;
        return l;
    }

    [Fact]
    public void The_lights_that_reach_nearest_the_eye_are_picked_and_the_dark_ones_left_out()
    {
        var ctx = EngineContext.CreateCurrent();
        // The expected order fits distance less range: L0 gives 10 - 4 = 6, L6 gives 36, and Wide
        // comes first with 80 - 75 = 5. L7 to L9 find no place left.
        var lamps = Enumerable.Range(0, 10).Select(i => Lamp("L" + i, 10f + i * 5f, 4f)).ToArray();
        var wide = Lamp("Wide", 80f, 75f);          // far, but its light reaches the eye
        Lamp("Off", 1f, 4f, intensity: 0f);
        Lamp("Sun", 0f, 10f, type: LightType.Directional);
        var hidden = Lamp("Hidden", 2f, 4f);
        hidden.gameObject.SetActive(false);

        var picked = new Light?[8];
        int n = RenderWorld.For(ctx).NearestPointLights(Vector3.Zero, picked);
        Assert.Equal(8, n);
        Assert.Equal(new[] { "Wide", "L0", "L1", "L2", "L3", "L4", "L5", "L6" }, picked.Select(l => l!.name));

        foreach (var l in lamps.Skip(2)) l.enabled = false;
        // Wide was first before too, so without clearing, the last check could pass on the old
        // entry.
        Array.Clear(picked);
        Assert.Equal(3, RenderWorld.For(ctx).NearestPointLights(Vector3.Zero, picked));
        Assert.Same(wide, picked[0]);
    }
}
