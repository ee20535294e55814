/*
 * Checks the arithmetic of parented transforms: world position from local values, reparenting that
 * keeps the world place, refusal of cycles, and Euler angles that survive a round trip. Each test
 * creates a current context before its objects, even where the returned value is not needed.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_place_when_reparented()
    {
        EngineContext.CreateCurrent();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Mathf.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.transform);
        // Scaled by 2 this offset is (0, 0, 2), turned 90 degrees about Y it is (2, 0, 0), and the
        // parent's 10 makes 12.
        child.transform.localPosition = new Vector3(0, 0, 1);

        AssertNear(new Vector3(12, 0, 0), child.transform.position);   // +Z turned to +X, doubled

        child.transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
        AssertNear(new Vector3(2, 2, 2), child.transform.localScale);

        child.transform.SetParent(parent.transform, worldPositionStays: true);
        AssertNear(new Vector3(0, 0, 1), child.transform.localPosition);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        EngineContext.CreateCurrent();
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(0, 200, 10)]
    public void Euler_angles_read_back_what_was_set(float x, float y, float z)
    {
        EngineContext.CreateCurrent();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var back = Mathf.Euler(t.eulerAngles);
        // Rotations are compared rather than angles, since different angle triples can describe
        // one rotation. The absolute value is taken because a quaternion and its negative are the
        // same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.rotation)) > 0.9999f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
