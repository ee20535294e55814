using System.Numerics;

namespace Driftwood.Engine.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking down +Z, 60° field of view, square screen, 1..100 units.
    private static Camera MakeCamera()
    {
        var ctx = EngineContext.CreateCurrent();
        ctx.Input.screenSize = new Vector2(800, 800);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 100f;
        return cam;
    }

    public static TheoryData<Vector3, float, bool> Boxes => new()
    {
        { new Vector3(0, 0, 10), 1f, true },      // straight ahead
        { new Vector3(0, 0, -10), 1f, false },    // behind the eye
        { new Vector3(0, 0, 0.3f), 0.2f, false }, // between the eye and the near plane
        { new Vector3(0, 0, 120), 1f, false },    // past the far plane
        { new Vector3(0, 0, 100.4f), 1f, true },  // straddles the far plane
        { new Vector3(-20, 0, 10), 1f, false },   // far to the left (the edge is at x = -5.8)
        { new Vector3(-6.2f, 0, 10), 1f, true },  // pokes in over the left edge
        { new Vector3(0, 8, 10), 1f, false },     // above the top edge
        { new Vector3(0, 0, 10), 60f, true },     // a box around the whole view
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_kept_exactly_when_some_of_it_can_be_inside_the_view(Vector3 center, float size, bool kept)
    {
        var cam = MakeCamera();
        Assert.Equal(kept, cam.frustum.Intersects(new Bounds(center, new Vector3(size))));
    }

    [Fact]
    public void Turning_the_camera_turns_the_view_volume_with_it()
    {
        var cam = MakeCamera();
        var box = new Bounds(new Vector3(10, 0, 0), Vector3.One);
        Assert.False(cam.frustum.Intersects(box));
        cam.transform.rotation = Mathf.Euler(0, 90, 0); // now looking down +X
        Assert.True(cam.frustum.Intersects(box));
        Assert.True(cam.frustum.Contains(new Vector3(10, 0, 0)));
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform_and_a_replaced_mesh()
    {
        EngineContext.CreateCurrent();
        var b = new MeshBuilder();
        b.Box(new Vector3(2, 2, 2), Color.White, Matrix4x4.Identity);
        var r = new GameObject("box").AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh();
        r.transform.position = new Vector3(5, 0, 0);
        r.transform.localScale = new Vector3(1, 3, 1);
        Assert.Equal(new Vector3(5, 0, 0), r.bounds.center);
        Assert.Equal(new Vector3(2, 6, 2), r.bounds.size);
        r.transform.rotation = Mathf.Euler(0, 0, 90); // tall box laid on its side
        Assert.Equal(6f, r.bounds.size.X, 3);
        r.mesh.vertices = r.mesh.vertices.Select(v => v * 2).ToArray();
        Assert.Equal(12f, r.bounds.size.X, 3);
    }
}
