/*
 * Checks that built meshes look flat-shaded while sharing as many corners as that allows. Corners
 * can be shared where triangles lie in one plane, so the tests count vertices and triangles and
 * then hand the mesh to AssertFlat, which compares stored normals with the geometry.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    [Theory]
    // the fourth corner's height: 0 is flat, anything else bends the quad along its diagonal
    [InlineData(0f, 4)]
    [InlineData(0.3f, 6)]
    public void A_flat_quad_shares_two_corners_and_a_bent_one_keeps_a_normal_per_triangle(float lift, int corners)
    {
        var b = new MeshBuilder();
        b.Quad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, lift, 0), Color.White);
        var m = b.ToMesh();
        Assert.Equal(corners, m.vertexCount);
        Assert.Equal(2, m.triangleCount);
        AssertFlat(m);
    }

    [Fact]
    public void Shapes_stay_flat_shaded_on_shared_corners()
    {
        var box = new MeshBuilder();
        box.Box(new Vector3(1, 2, 3), Color.White, Matrix4x4.CreateRotationY(0.7f));
        var boxMesh = box.ToMesh();
        Assert.Equal(24, boxMesh.vertexCount); // six faces of four corners
        Assert.Equal(12, boxMesh.triangleCount);
        AssertFlat(boxMesh);

        var b = new MeshBuilder();
        b.Cylinder(0.5f, 0.3f, 1f, 8, Color.White, Matrix4x4.CreateTranslation(3, 0, 0));
        b.Sphere(0.5f, 4, 7, Color.White, Matrix4x4.CreateTranslation(-3, 0, 0));
        var m = b.ToMesh();
        // Cylinder: 8 sides of two triangles plus 8 for each end make 32. Sphere: 7 at each pole
        // plus two middle bands of 14 make 42.
        Assert.Equal(32 + 42, m.triangleCount);
        AssertFlat(m);
    }

    /// <summary>Every corner of every triangle carries that triangle's own outward face normal.</summary>
    private static void AssertFlat(Mesh m)
    {
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            // The face normal comes from the winding order, so a flipped triangle fails too. A
            // triangle without area gives NaN, which also fails the comparison.
            var face = Vector3.Normalize(Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]));
            foreach (int i in new[] { a, b, c }) Assert.True(Vector3.Dot(m.normals[i], face) > 0.9999f, $"triangle {t / 3}, corner {i}");
        }
    }
}
