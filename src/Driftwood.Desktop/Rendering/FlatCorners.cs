using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// A flat-shaded look with its corners shared between faces. The world's meshes give every face corners of its
/// own (a box has 24, for 8 places), and a software rasteriser's cost for small meshes goes by the corners it
/// shades. Drawn with flat colours, a triangle takes its light and colour from its last corner alone, so a
/// place can serve every face that meets there as long as each face ends on a corner that carries its own
/// normal and colour: a box then needs 8 to 10 corners. Only looks whose every triangle has one normal and one
/// colour at its three corners can be drawn so; for any other, <see cref="Weld"/> gives null.
/// </summary>
internal sealed class FlatCorners
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public byte[] Rgba = Array.Empty<byte>();
    public float[] Motion = Array.Empty<float>();
    /// <summary>Each triangle wound as in the look, with the corner that carries its face last.</summary>
    public int[] Triangles = Array.Empty<int>();
    /// <summary>False for a look kept as it is (its colours blend across its faces): drawn with blended colours.</summary>
    public bool Flat;
    /// <summary>Whether any corner moves in the wind or flickers (the shader moves it, so its facing is not known here).</summary>
    public bool Moves { get; private set; }

    /// <summary>The look welded where it can be, else as it is.</summary>
    public static FlatCorners Of(Vector3[] vertices, Vector3[] normals, byte[] rgba, float[] motion, int[] triangles)
    {
        var corners = Weld(vertices, normals, rgba, motion, triangles)
                      ?? new FlatCorners { Positions = vertices, Normals = normals, Rgba = rgba, Motion = motion, Triangles = triangles };
        corners.Moves = Array.Exists(motion, m => m != 0f);
        return corners;
    }

    public static FlatCorners? Weld(Vector3[] vertices, Vector3[] normals, byte[] rgba, float[] motion, int[] triangles)
    {
        int n = vertices.Length;
        if (normals.Length < n || rgba.Length < n * 4) return null;
        float MotionOf(int i) => i < motion.Length ? motion[i] : 0f;
        uint ColourOf(int i) => (uint)(rgba[i * 4] << 24 | rgba[i * 4 + 1] << 16 | rgba[i * 4 + 2] << 8 | rgba[i * 4 + 3]);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if (normals[a] != normals[c] || normals[b] != normals[c] || ColourOf(a) != ColourOf(c) || ColourOf(b) != ColourOf(c)) return null;
        }

        var places = new Dictionary<(Vector3, float), int>();
        var copies = new List<List<int>>();           // the corners made for each place
        var face = new List<(Vector3 Normal, uint Colour)?>(); // what each corner made carries, once it ends a face
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var col = new List<uint>(); var mov = new List<float>();
        int PlaceOf(int v)
        {
            var key = (vertices[v], MotionOf(v));
            if (places.TryGetValue(key, out int p)) return p;
            places[key] = p = copies.Count;
            copies.Add(new List<int>());
            NewCorner(p, v);
            return p;
        }
        int NewCorner(int place, int v)
        {
            int id = pos.Count;
            pos.Add(vertices[v]); nor.Add(normals[v]); col.Add(ColourOf(v)); mov.Add(MotionOf(v));
            face.Add(null);
            copies[place].Add(id);
            return id;
        }

        var tris = new int[triangles.Length / 3 * 3];
        Span<int> corner = stackalloc int[3];
        Span<int> place = stackalloc int[3];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (int k = 0; k < 3; k++) place[k] = PlaceOf(triangles[i + k]);
            int last = triangles[i + 2];
            var want = (normals[last], ColourOf(last));
            int ends = -1, endsAt = -1;
            // a corner already carrying this face, else a free one (the last first, as the look had it)
            for (int pass = 0; pass < 2 && ends < 0; pass++)
                for (int k = 2; k >= 0 && ends < 0; k--)
                    foreach (int id in copies[place[k]])
                    {
                        bool fits = pass == 0 ? face[id] == want : face[id] is null;
                        if (!fits) continue;
                        ends = id; endsAt = k;
                        break;
                    }
            if (ends < 0) { ends = NewCorner(place[2], last); endsAt = 2; }
            if (face[ends] is null)
            {
                face[ends] = want;
                nor[ends] = want.Item1;
                col[ends] = want.Item2;
            }
            for (int k = 0; k < 3; k++) corner[k] = k == endsAt ? ends : copies[place[k]][0];
            // turned round so that corner comes last; the winding stays
            tris[i] = corner[(endsAt + 1) % 3];
            tris[i + 1] = corner[(endsAt + 2) % 3];
            tris[i + 2] = corner[endsAt];
        }

        var packed = new byte[col.Count * 4];
        for (int i = 0; i < col.Count; i++)
        {
            packed[i * 4] = (byte)(col[i] >> 24); packed[i * 4 + 1] = (byte)(col[i] >> 16);
            packed[i * 4 + 2] = (byte)(col[i] >> 8); packed[i * 4 + 3] = (byte)col[i];
        }
        return new FlatCorners { Positions = pos.ToArray(), Normals = nor.ToArray(), Rgba = packed, Motion = mov.ToArray(), Triangles = tris, Flat = true };
    }
}
