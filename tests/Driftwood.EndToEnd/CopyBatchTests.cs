using System.Numerics;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;
using EngineMesh = Driftwood.Engine.Mesh;

namespace Driftwood.EndToEnd;

/// <summary>
/// The crowd's batches, on the processor side: welded corners that still give every triangle its own face, and
/// copies placed, turned back out when mirrored and trimmed of the faces turned from the eye.
/// </summary>
public class CopyBatchTests
{
    private static EngineMesh Creature()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.4f, 0.4f, 1f), Color.FromHex("#7d7f86"), Matrix4x4.Identity);
        b.Box(new Vector3(0.2f, 0.2f, 0.2f), Color.FromHex("#c9c6bd"), Matrix4x4.CreateTranslation(0f, 0.25f, 0.4f));
        b.Sphere(0.05f, 3, 5, Color.FromHex("#101010"), Matrix4x4.CreateTranslation(0.1f, 0.3f, 0.5f));
        b.Cylinder(0.05f, 0f, 0.3f, 5, Color.FromHex("#5b5d63"), Matrix4x4.CreateTranslation(0f, 0f, -0.5f));
        return b.ToMesh("creature");
    }

    private static MeshCache.Look LookOf(EngineMesh m) => new()
    {
        Vertices = m.vertices, Normals = m.normals, Colors = m.colors, Triangles = m.triangles, Motion = m.motion,
    };

    private static uint Rgba(byte[] rgba, int i) => (uint)(rgba[i * 4] << 24 | rgba[i * 4 + 1] << 16 | rgba[i * 4 + 2] << 8 | rgba[i * 4 + 3]);

    [Fact]
    public void Welded_corners_draw_every_triangle_where_it_was_wound_the_same_way_in_its_own_light_and_colour()
    {
        var m = Creature();
        var look = LookOf(m);
        var rgba = look.PackedColors();
        var w = look.Corners();
        Assert.True(w.Flat);
        Assert.Equal(m.triangles.Length, w.Triangles.Length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            // the same corners in the same turn (a rotation keeps the winding), the face on the last one
            var was = new[] { m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]] };
            var now = new[] { w.Positions[w.Triangles[i]], w.Positions[w.Triangles[i + 1]], w.Positions[w.Triangles[i + 2]] };
            Assert.Contains(Enumerable.Range(0, 3), r => was[r] == now[0] && was[(r + 1) % 3] == now[1] && was[(r + 2) % 3] == now[2]);
            int last = w.Triangles[i + 2], old = m.triangles[i + 2];
            Assert.Equal(m.normals[old], w.Normals[last]);
            Assert.Equal(Rgba(rgba, old), Rgba(w.Rgba, last));
        }
        Assert.True(w.Positions.Length * 2 < m.vertexCount, $"{m.vertexCount} corners welded to {w.Positions.Length}");

        // a box alone: 8 places, at most a few more corners for faces that found none free
        var box = new MeshBuilder();
        box.Box(Vector3.One, Color.White, Matrix4x4.Identity);
        Assert.InRange(LookOf(box.ToMesh()).Corners().Positions.Length, 8, 12);
    }

    [Fact]
    public void A_look_whose_colours_blend_across_a_face_is_kept_as_it_is()
    {
        var m = new EngineMesh
        {
            vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            colors = [Color.White, Color.Black, Color.White],
            triangles = [0, 1, 2],
        };
        var w = LookOf(m).Corners();
        Assert.False(w.Flat);
        Assert.Equal(m.vertices, w.Positions);
    }

    [Fact]
    public void Copies_are_placed_in_the_world_turned_back_out_when_mirrored_and_trimmed_of_faces_turned_from_the_eye()
    {
        var box = new MeshBuilder();
        box.Box(Vector3.One, Color.White, Matrix4x4.Identity);
        var look = LookOf(box.ToMesh()).Corners();
        using var batch = new CopyBatch();
        var places = new[]
        {
            Matrix4x4.CreateTranslation(5f, 0f, 0f),
            Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-5f, 0f, 0f), // mirrored
            Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 0.1f) * Matrix4x4.CreateTranslation(0f, 0f, 5f),
        };
        foreach (var p in places) Assert.True(batch.TryAdd(look, p));
        Assert.Equal((3, 3 * look.Positions.Length, 3 * 36), (batch.Copies, batch.Vertices, batch.Indices));
        // every face of every copy winds round its outside, so the card's culling keeps the outside
        for (int i = 0; i < batch.Indices; i += 3)
        {
            var (a, b, c) = (batch.Vertex(batch.Index(i)).Position, batch.Vertex(batch.Index(i + 1)).Position, batch.Vertex(batch.Index(i + 2)).Position);
            var centre = places[i / 36].Translation;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f, $"triangle {i / 3} faces in");
            var n = batch.Vertex(batch.Index(i + 2)).Normal;
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f, $"the light of triangle {i / 3} comes from inside");
        }

        // seen from straight above only the tops are left; from a corner's side, three faces of each
        batch.Clear();
        batch.TryAdd(look, Matrix4x4.Identity, eye: new Vector3(0f, 10f, 0f));
        batch.TryAdd(look, Matrix4x4.CreateScale(-1f, 1f, 1f), eye: new Vector3(0f, 10f, 0f));
        Assert.Equal(2 * 2 * 3, batch.Indices);
        Assert.InRange(batch.Vertices, 2 * 4, 2 * 6); // and only the corners of the tops are sent
        batch.Clear();
        batch.TryAdd(look, Matrix4x4.Identity, eye: new Vector3(10f, 12f, -9f));
        Assert.Equal(3 * 2 * 3, batch.Indices);
        // a face seen edge on is left to the card: the top, and the side in the eye's plane
        batch.Clear();
        batch.TryAdd(look, Matrix4x4.Identity, eye: new Vector3(0f, 10f, 0.5f));
        Assert.Equal(2 * 2 * 3, batch.Indices);
    }

    [Fact]
    public void A_disc_goes_as_the_square_round_it_each_corner_where_its_disc_place_says_and_facing_as_the_disc_does()
    {
        // a shadow as the game makes it: a fan of sixteen triangles round the origin
        var b = new MeshBuilder();
        static Vector3 Rim(int i) => new(MathF.Cos(MathF.Tau * i / 16), 0f, MathF.Sin(MathF.Tau * i / 16));
        for (int i = 0; i < 16; i++) b.Triangle(Vector3.Zero, Rim(i + 1), Rim(i), new Color(0f, 0f, 0f, 0.2f));
        var disc = b.ToMesh("shadow");
        var places = new[]
        {
            Matrix4x4.CreateScale(1.5f, 1f, 0.8f) * Matrix4x4.CreateTranslation(3f, 0.1f, -2f),
            Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(0.9f) * Matrix4x4.CreateTranslation(-4f, 0.2f, 7f),
            Matrix4x4.CreateScale(-1.2f, 1f, 1f) * Matrix4x4.CreateTranslation(1f, 0f, 1f), // mirrored
        };
        using var batch = new CopyBatch();
        foreach (var world in places)
        {
            batch.Clear();
            Assert.True(batch.TryAddDisc(world, 0x00000033u));
            Assert.Equal((1, 4, 6), (batch.Copies, batch.Vertices, batch.Indices));
            for (int v = 0; v < 4; v++)
            {
                // the program cuts away where the co-ordinates reach past 1: they must be the disc's own place
                var uv = batch.TexCoord(v);
                Assert.Equal((1f, 1f), (MathF.Abs(uv.X), MathF.Abs(uv.Y)));
                Assert.True(Vector3.Distance(Vector3.Transform(new Vector3(uv.X, 0f, uv.Y), world), batch.Vertex(v).Position) < 1e-5f);
                Assert.Equal(0x00000033u, batch.Vertex(v).Rgba);
            }
            // both triangles turn the way the disc's own copy does (mirrored ones turned back out), so culling keeps the same face
            using var fan = new CopyBatch();
            Assert.True(fan.TryAdd(LookOf(disc).Corners(), world));
            var (d0, d1, d2) = (fan.Vertex(fan.Index(0)).Position, fan.Vertex(fan.Index(1)).Position, fan.Vertex(fan.Index(2)).Position);
            float discTurn = Vector3.Cross(d1 - d0, d2 - d0).Y;
            for (int i = 0; i < 6; i += 3)
            {
                var (a, c1, c2) = (batch.Vertex(batch.Index(i)).Position, batch.Vertex(batch.Index(i + 1)).Position, batch.Vertex(batch.Index(i + 2)).Position);
                float turn = Vector3.Cross(c1 - a, c2 - a).Y;
                Assert.True(turn * discTurn > 0f, $"triangle {i / 3} of place {Array.IndexOf(places, world)} faces the other way");
            }
        }
        // a full batch takes no part of a disc
        batch.Clear();
        int n = 0;
        while (batch.TryAddDisc(Matrix4x4.CreateTranslation(n, 0f, 0f), 0u)) n++;
        Assert.Equal((CopyBatch.VertexCapacity / 4, CopyBatch.VertexCapacity), (n, batch.Vertices));
    }

    [Fact]
    public void A_full_batch_takes_no_part_of_a_copy_and_a_swaying_look_keeps_its_faces_and_makes_the_batch_sway()
    {
        var big = new MeshBuilder();
        big.Sphere(1f, 40, 40, Color.White, Matrix4x4.Identity);
        var look = LookOf(big.ToMesh()).Corners();
        using var batch = new CopyBatch();
        int copies = 0;
        while (batch.TryAdd(look, Matrix4x4.CreateTranslation(copies, 0f, 0f))) copies++;
        Assert.True(copies > 0);
        Assert.Equal((copies, copies * look.Positions.Length, copies * look.Triangles.Length), (batch.Copies, batch.Vertices, batch.Indices));
        Assert.True(batch.Vertices + look.Positions.Length > CopyBatch.VertexCapacity || batch.Indices + look.Triangles.Length > CopyBatch.IndexCapacity);

        var leaf = new MeshBuilder();
        leaf.Box(Vector3.One, Color.White, Matrix4x4.Identity);
        leaf.SetMotion(0, 1f);
        batch.Clear();
        Assert.False(batch.Moves);
        batch.TryAdd(look, Matrix4x4.Identity);
        Assert.False(batch.Moves);
        batch.TryAdd(LookOf(leaf.ToMesh()).Corners(), Matrix4x4.Identity, eye: new Vector3(0f, 1000f, 0f));
        Assert.Equal(look.Triangles.Length + 36, batch.Indices);
        // one swaying copy makes the whole batch sway, so it is not drawn by the still program; a new batch starts still
        Assert.True(batch.Moves);
        batch.Clear();
        Assert.False(batch.Moves);
    }
}
