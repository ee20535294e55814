/*
 * Checks that the camera, the mesh builder, billboards and the depth conversion agree on one set
 * of directions: +X right, +Y up, +Z forward, with pixels counted downwards from the top.
 * MakeCamera gives each test a fresh context, a 1280 x 720 screen and a placed camera. The tests
 * then project known points with WorldToScreenPoint and look at where they land, or send pixels
 * out with ScreenPointToRay and project them back. Turns repeats the direction tests for several
 * headings, tilts and a roll.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.Rendering;

public class CameraTests
{
    private const float W = 1280, H = 720;

    private static Camera MakeCamera(Quaternion rotation, Vector3 position = default)
    {
        // The context must come first, since the new GameObject belongs to it, and the screen size
        // is set on it so that pixel positions can be foretold.
        var ctx = EngineContext.CreateCurrent();
        ctx.Input.screenSize = new Vector2(W, H);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = position;
        cam.transform.rotation = rotation;
        return cam;
    }

    public static TheoryData<Vector3> Turns => new()
    {
        Vector3.Zero,            // looking north, along +Z
        new Vector3(0, 90, 0),   // looking east
        new Vector3(0, 200, 0),
        new Vector3(50, 30, 0),  // looking down at the ground, as the game's camera does
        new Vector3(-20, 130, 15),
    };

    [Fact]
    public void Looking_north_world_x_is_on_the_right_and_world_y_at_the_top()
    {
        var cam = MakeCamera(Quaternion.Identity);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > W / 2 + 1, $"+X drawn at x = {right.X}");
        Assert.Equal(H / 2, right.Y, 2);
        // Pixel Y grows downwards, so a point higher in the world has a smaller Y.
        Assert.True(up.Y < H / 2 - 1, $"+Y drawn at y = {up.Y}");
        Assert.Equal(W / 2, up.X, 2);
        // The Z of a screen point is its depth along the view in world units, not a value between
        // 0 and 1, and it turns negative behind the eye.
        Assert.Equal(5f, right.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0); // behind the eye
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_cameras_own_right_and_up_are_the_screens_right_and_top(Vector3 euler)
    {
        var cam = MakeCamera(Mathf.Euler(euler), new Vector3(3, 4, -2));
        var t = cam.transform;
        var ahead = t.position + t.forward * 8f;
        var center = cam.WorldToScreenPoint(ahead);
        // A point 8 units straight ahead must land in the middle of the screen with depth 8,
        // whichever way the camera faces.
        Assert.Equal(new Vector3(W / 2, H / 2, 8f), center, new Vec3Tolerance(0.05f));
        var right = cam.WorldToScreenPoint(ahead + t.right);
        var up = cam.WorldToScreenPoint(ahead + t.up);
        Assert.True(right.X > W / 2 + 1 && MathF.Abs(right.Y - H / 2) < 0.05f, $"right drawn at {right}");
        Assert.True(up.Y < H / 2 - 1 && MathF.Abs(up.X - W / 2) < 0.05f, $"up drawn at {up}");
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_pixels_ray_leads_back_to_that_pixel(Vector3 euler)
    {
        var cam = MakeCamera(Mathf.Euler(euler), new Vector3(-7, 12, 30));
        cam.viewOffset = new Vector3(0.2f, -0.1f, 0); // a shake moves the eye, and the rays with it
        // Opposite corners, an uneven point and the centre together show up a swapped axis, a
        // flipped sign or a wrong scale.
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(W, H), new Vector2(900, 150), new Vector2(W / 2, H / 2) })
        {
            var ray = cam.ScreenPointToRay(pixel);
            var along = Vector3.Dot(ray.direction, cam.transform.forward);
            Assert.True(along > 0, "rays go out in front of the eye");
            foreach (float d in new[] { 1f, 25f, 200f })
            {
                // Projecting at several distances proves the direction as well as the origin: a
                // ray that was slightly off would drift from its pixel as d grows.
                var p = cam.WorldToScreenPoint(ray.origin + ray.direction * d);
                Assert.Equal(pixel.X, p.X, 1);
                Assert.Equal(pixel.Y, p.Y, 1);
                Assert.True(p.Z > cam.nearClipPlane * 0.99f);
            }
        }
        Assert.Equal(cam.transform.forward, cam.ScreenPointToRay(new Vector2(W / 2, H / 2)).direction, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void The_outside_of_a_built_mesh_winds_clockwise_on_the_screen()
    {
        // The backend culls by this: OpenGL's counter-clockwise "front" is a face's inside.
        var cam = MakeCamera(Mathf.Euler(35, 20, 0), new Vector3(-2, 4, -6));
        var b = new MeshBuilder();
        b.Box(new Vector3(2, 2, 2), Color.White, Matrix4x4.Identity);
        b.Sphere(1f, 6, 8, Color.White, Matrix4x4.CreateTranslation(0, 2, 0));
        var mesh = b.ToMesh();
        int seen = 0;
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var n = mesh.normals[mesh.triangles[i]];
            // Only faces turned towards the eye have a winding to check. The small threshold also
            // drops faces seen nearly edge-on, whose area on screen is too thin to give a reliable
            // sign.
            if (Vector3.Dot(n, cam.EyePosition - a) <= 1e-3f) continue; // turned away
            var pa = Screen(a);
            var ab = Screen(mesh.vertices[mesh.triangles[i + 1]]) - pa;
            var ac = Screen(mesh.vertices[mesh.triangles[i + 2]]) - pa;
            // With Y running downwards a positive cross product means clockwise: ab = (1, 0) and
            // ac = (0, 1) go right and then down, and give 1.
            Assert.True(ab.X * ac.Y - ab.Y * ac.X > 0, $"triangle {i / 3} winds anticlockwise"); // pixels run downwards
            seen++;
        }
        // Without this, a mesh with every face skipped would pass untested.
        Assert.True(seen > 10);

        Vector2 Screen(Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
    }

    [Fact]
    public void A_billboard_reads_left_to_right_and_bottom_to_top()
    {
        var cam = MakeCamera(Mathf.Euler(40, 150, 0), new Vector3(5, 9, 12));
        var glow = new GameObject("glow").AddComponent<SpriteRenderer>();
        glow.transform.position = cam.transform.position + cam.transform.forward * 10f + cam.transform.right * 2f;
        glow.transform.rotation = Mathf.Euler(0, 0, 20); // a little roll still keeps it upright enough
        var c = new Vector3[4];
        // Corners fills the array in the order bottom left, bottom right, top right, top left,
        // which the assertions below rely on.
        glow.Corners(cam.EyePosition, cam.transform.up, c);
        var s = c.Select(cam.WorldToScreenPoint).ToArray();
        Assert.True(s[1].X > s[0].X && s[2].X > s[3].X, "the right edge is drawn on the right");
        Assert.True(s[3].Y < s[0].Y && s[2].Y < s[1].Y, "the top edge is drawn above");
    }

    [Fact]
    public void The_backends_depth_range_runs_from_minus_one_at_near_to_one_at_far()
    {
        var cam = MakeCamera(Quaternion.Identity);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 80f;
        // The camera's own projection gives depths from 0 to 1, while OpenGL clips from -1 to 1,
        // so the matrix is converted before use.
        var gl = RenderMath.GlDepth(cam.ProjectionMatrix);
        foreach (var (z, want) in new[] { (0.5f, -1f), (80f, 1f) })
        {
            var clip = Vector4.Transform(new Vector4(0.1f, -0.2f, z, 1f), gl);
            var d3d = Vector4.Transform(new Vector4(0.1f, -0.2f, z, 1f), cam.ProjectionMatrix);
            // Depth is known only after dividing by W. The points lie exactly on the near plane at
            // 0.5 and the far plane at 80, which must map to the two ends.
            Assert.Equal(want, clip.Z / clip.W, 4);
            Assert.Equal((d3d.X, d3d.Y, d3d.W), (clip.X, clip.Y, clip.W)); // only the depth changes
        }
    }

    private sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Constant for the same reason as any tolerance comparer: vectors that count as equal must
        /// share a hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
