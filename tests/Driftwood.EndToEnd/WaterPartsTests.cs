using System.Numerics;
using Driftwood.Desktop.Rendering;
using Driftwood.Engine;

namespace Driftwood.EndToEnd;

/// <summary>
/// The water is cut into the open water (drawn without the shore map and the foam) and the shore: a square is open
/// only when every map sample a filtered read could reach under it is deep, so the cut never changes a pixel.
/// </summary>
public class WaterPartsTests
{
    // a 6 x 6 map, one sample a unit from (0, 0); deep everywhere but one shallow sample on its edge, at (0, 1)
    private static ShoreMap Map(byte shallow = 30)
    {
        var d = Enumerable.Repeat((byte)255, 36).ToArray();
        d[1 * 6 + 0] = shallow;
        return new ShoreMap(d, 6, 6, Vector2.Zero, 1f);
    }

    // squares of a unit (two triangles each) whose low corner is given
    private static (Vector3[] vertices, int[] triangles) Squares(params (float x, float z)[] corners)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        foreach (var (x, z) in corners)
        {
            int i = v.Count;
            v.AddRange([new(x, 0, z), new(x, 0, z + 1), new(x + 1, 0, z + 1), new(x + 1, 0, z)]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        return (v.ToArray(), t.ToArray());
    }

    public static TheoryData<string, float, float, bool> Cases => new()
    {
        { "over the shallow sample", 0f, 1f, false },
        { "beside it, where the filtered read still takes it in", 0.8f, 1.5f, false },
        { "two samples clear of it", 3.5f, 3.5f, true },
        { "past the map's far edge: its deep edge samples decide", 40f, 40f, true },
        { "past the near edge, beside the shallow sample: the edge is read there", -30f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_square_is_open_water_only_where_every_sample_it_can_read_is_deep(string _, float x, float z, bool open)
    {
        var (v, t) = Squares((x, z));
        var (o, s) = WaterParts.Split(v, t, Matrix4x4.Identity, Map());
        Assert.Equal(open ? (6, 0) : (0, 6), (o.Length, s.Length));
    }

    [Fact]
    public void The_cut_keeps_every_triangle_once_follows_the_placement_and_without_a_map_all_is_open()
    {
        var (v, t) = Squares((0.5f, 1f), (4f, 4f), (4f, 0f));
        var (o, s) = WaterParts.Split(v, t, Matrix4x4.Identity, Map());
        Assert.Equal(t.Order(), o.Concat(s).Order());
        Assert.Equal(6, s.Length);

        // the same squares moved three units away: the shallow sample is under none of them now
        var moved = WaterParts.Split(v, t, Matrix4x4.CreateTranslation(3f, 0f, 3f), Map());
        Assert.Equal((18, 0), (moved.open.Length, moved.shore.Length));
        // a sample just short of the depth that hides the foam counts as shallow
        Assert.Equal(6, WaterParts.Split(v, t, Matrix4x4.Identity, Map((byte)(WaterParts.OpenDepth - 1))).shore.Length);
        Assert.Empty(WaterParts.Split(v, t, Matrix4x4.Identity, Map((byte)WaterParts.OpenDepth)).shore);

        Assert.Equal((18, 0), (WaterParts.Split(v, t, Matrix4x4.Identity, null).open.Length, 0));
    }

    [Fact]
    public void Blocks_keep_every_triangle_once_with_its_corners_and_a_box_round_them()
    {
        // unit squares along a row two and a half blocks long, placed 10 units up the z axis: three blocks
        int length = (int)(WaterParts.BlockSize * 2.5f);
        var corners = Enumerable.Range(0, length).Select(i => ((float)i, 0f)).ToArray();
        var (v, t) = Squares(corners);
        var colours = v.Select((_, i) => new Color(i / (float)v.Length, 0f, 0f)).ToArray();
        var mesh = new Mesh { vertices = v, colors = colours, triangles = t };
        var world = Matrix4x4.CreateTranslation(0f, 0f, 10f);

        var blocks = WaterParts.Blocks(mesh, t, world, "open");

        Assert.Equal(3, blocks.Length);
        var seen = new List<(Vector3, Vector3, Vector3, Color)>();
        foreach (var (part, box) in blocks)
        {
            Assert.True(part.vertexCount <= 4 * WaterParts.BlockSize, "a block keeps only the corners its triangles use");
            for (int i = 0; i < part.triangles.Length; i += 3)
            {
                var (a, b, c) = (part.vertices[part.triangles[i]], part.vertices[part.triangles[i + 1]], part.vertices[part.triangles[i + 2]]);
                foreach (var p in new[] { a, b, c }) Assert.True(box.Contains(Vector3.Transform(p, world)), $"{p} outside its block's box");
                seen.Add((a, b, c, part.colors[part.triangles[i]]));
            }
        }
        var expected = Enumerable.Range(0, t.Length / 3).Select(i => (v[t[3 * i]], v[t[3 * i + 1]], v[t[3 * i + 2]], colours[t[3 * i]]));
        Assert.Equal(expected.OrderBy(e => e.ToString()), seen.OrderBy(e => e.ToString()));
    }
}
