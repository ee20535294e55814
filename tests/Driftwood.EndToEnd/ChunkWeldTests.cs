using System.Numerics;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;
using EngineMesh = Driftwood.Engine.Mesh;

namespace Driftwood.EndToEnd;

/// <summary>
/// The merged scenery with its corners shared between faces, on the processor side: each face keeps its light and
/// colour on its last corner, what sways keeps its motion corner by corner, and a chunk too big for 16-bit
/// indices is cut into parts that fit, lit as it would be whole.
/// </summary>
public class ChunkWeldTests
{
    private static readonly Vector3 ToSun = Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f));

    /// <summary>A trunk, and a canopy in the same place that sways more the higher it is: its bottom corners stand still like the trunk's.</summary>
    private static EngineMesh Tree()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.One, Color.FromHex("#6b4a2b"), Matrix4x4.Identity);
        int from = b.ToMesh().vertexCount;
        b.Box(Vector3.One, Color.FromHex("#3f7a35"), Matrix4x4.Identity);
        b.Sphere(0.8f, 4, 6, Color.FromHex("#4c8c3c"), Matrix4x4.CreateTranslation(0f, 1f, 0f));
        b.SetMotion(from, 0.6f, rootY: -0.5f);
        return b.ToMesh("chunk");
    }

    [Fact]
    public void Every_face_keeps_its_corners_their_motion_and_on_its_last_corner_its_light_and_colour()
    {
        var m = Tree();
        var lit = MeshCache.Lit(m, ToSun);
        var w = MeshCache.WeldLit(lit);
        Assert.NotNull(w);
        Assert.Equal(m.triangles.Length, w.Triangles.Length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int[] was = [m.triangles[i], m.triangles[i + 1], m.triangles[i + 2]];
            int[] now = [w.Triangles[i], w.Triangles[i + 1], w.Triangles[i + 2]];
            // the same corners turned round (the winding stays), each moving as it did
            int r = Enumerable.Range(0, 3).Single(r => Enumerable.Range(0, 3).All(k => m.vertices[was[(r + k) % 3]] == w.Positions[now[k]]));
            for (int k = 0; k < 3; k++)
            {
                float motion = m.motion[was[(r + k) % 3]];
                Assert.Equal(motion, w.Motion[now[k]]);
                Assert.Equal(motion, w.Normals[now[k]].Z); // the shader reads it from there
            }
            // the face's own light terms and colour on the corner the triangle takes them from
            int face = was[2], last = now[2];
            Assert.Equal((lit.normals[face].X, lit.normals[face].Y), (w.Normals[last].X, w.Normals[last].Y));
            var c = m.colors[face];
            Assert.Equal(new[] { MeshCache.ToByte(c.r), MeshCache.ToByte(c.g), MeshCache.ToByte(c.b), MeshCache.ToByte(c.a) }, w.Rgba[(last * 4)..(last * 4 + 4)]);
        }
        Assert.True(w.Positions.Length * 2 < m.vertexCount, $"{m.vertexCount} corners welded to {w.Positions.Length}");

        // where trunk and canopy meet, only the corners that stand still alike are shared: the swaying tops are not
        var topOfTrunk = new Vector3(0.5f, 0.5f, 0.5f);
        var motions = Enumerable.Range(0, w.Positions.Length).Where(i => w.Positions[i] == topOfTrunk).Select(i => w.Motion[i]).ToHashSet();
        Assert.Equal(2, motions.Count);
        Assert.Contains(0f, motions);
    }

    [Fact]
    public void A_chunk_whose_faces_blend_is_kept_as_it_is()
    {
        var blended = new EngineMesh
        {
            vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            colors = [Color.White, Color.Black, Color.White],
            triangles = [0, 2, 1],
        };
        var smooth = new EngineMesh
        {
            vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
            normals = [Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.UnitY],
            colors = [Color.White, Color.White, Color.White],
            triangles = [0, 2, 1],
        };
        foreach (var m in new[] { blended, smooth })
        {
            Assert.Null(MeshCache.WeldLit(MeshCache.Lit(m, ToSun)));
            var (part, welded) = Assert.Single(MeshCache.LitParts(m, ToSun, weld: true, new StaticBatcher.MeshWriter()));
            Assert.Null(welded);
            Assert.Equal(m.vertices, part.vertices);
        }
    }

    [Fact]
    public void A_chunk_over_the_index_limit_is_cut_into_parts_that_fit_each_welded_and_lit_as_the_whole()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3000; i++) // 72,000 corners as batched
            b.Box(new Vector3(0.5f), Color.White, Matrix4x4.CreateRotationY(i * 0.1f) * Matrix4x4.CreateTranslation(i % 60, 0f, i / 60));
        var m = b.ToMesh("wood");
        Assert.True(m.vertexCount > MeshCache.MaxVertices);

        var parts = MeshCache.LitParts(m, ToSun, weld: true, new StaticBatcher.MeshWriter());
        Assert.True(parts.Count > 1);
        Assert.Equal(m.triangles.Length, parts.Sum(p => p.Welded!.Triangles.Length));
        foreach (var (part, w) in parts)
        {
            Assert.NotNull(w);
            Assert.InRange(part.vertexCount, 1, MeshCache.MaxVertices);
            Assert.All(w.Triangles, t => Assert.InRange(t, 0, w.Positions.Length - 1));
            for (int i = 0; i < w.Triangles.Length; i += 3)
            {
                // the light of each face as its own normal gives it (cutting must not renormalise the light terms)
                var (p0, p1, p2) = (w.Positions[w.Triangles[i]], w.Positions[w.Triangles[i + 1]], w.Positions[w.Triangles[i + 2]]);
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
                var terms = w.Normals[w.Triangles[i + 2]];
                Assert.Equal(WorldShader.SkyTerm(n), terms.X, 1e-4f);
                Assert.Equal(MathF.Max(Vector3.Dot(n, ToSun), 0f), terms.Y, 1e-4f);
            }
        }
    }
}
