using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Creatures;

/// <summary>
/// Drops the triangles of a part's mesh that lie inside one of the part's own opaque boxes: a chest block sunk
/// into the body, the hidden half of an eye or a snout, the faces where two blocks touch. The part moves as
/// one piece, so what is inside a box stays inside it in every pose and from every side, and the picture is
/// the same; a crowd of creatures sends the driver a good share fewer vertices and triangles.
/// </summary>
public static class HiddenFaces
{
    /// <summary>How far outside a box's surface a corner may lie and still count as on it (a part is a few tenths across).</summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The mesh without its hidden triangles, and without the corners only they used; the mesh itself when
    /// nothing is hidden. A triangle on a box's surface stays when it faces out the way that side does (it shows,
    /// or fights the box's own face for the pixels as before); facing in, it is never seen.
    /// </summary>
    public static Mesh Without(Mesh mesh, IReadOnlyList<LookPart> shapes)
    {
        var boxes = Boxes(shapes);
        if (boxes.Count == 0) return mesh;
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        var moves = mesh.motion;
        var keep = new List<int>(t.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            bool still = moves.Length == 0 || moves[a] == 0f && moves[b] == 0f && moves[c] == 0f;
            var normal = a < n.Length ? n[a] : Vector3.UnitY;
            if (still && boxes.Exists(box => box.Hides(v[a], v[b], v[c], normal))) continue;
            keep.Add(a); keep.Add(b); keep.Add(c);
        }
        if (keep.Count == t.Length) return mesh;
        return Compacted(mesh, keep);
    }

    /// <summary>An opaque box of the part: its placement turned round (mesh space to the box's own) and its half size.</summary>
    private readonly record struct Solid(Matrix4x4 ToLocal, Vector3 Half, Matrix4x4 ToMesh)
    {
        public bool Hides(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            var la = Vector3.Transform(a, ToLocal);
            var lb = Vector3.Transform(b, ToLocal);
            var lc = Vector3.Transform(c, ToLocal);
            if (!Inside(la) || !Inside(lb) || !Inside(lc)) return false;
            // On one of the box's sides: hidden only when it faces into the box.
            for (int axis = 0; axis < 3; axis++)
                for (int sign = -1; sign <= 1; sign += 2)
                {
                    if (!OnSide(la, axis, sign) || !OnSide(lb, axis, sign) || !OnSide(lc, axis, sign)) continue;
                    var outward = Vector3.Normalize(Vector3.TransformNormal(Axis(axis) * sign, RenderMath.NormalMatrix(ToMesh)));
                    if (Vector3.Dot(outward, normal) > 0f) return false;
                }
            return true;
        }

        private bool Inside(Vector3 p)
            => MathF.Abs(p.X) <= Half.X + Tolerance && MathF.Abs(p.Y) <= Half.Y + Tolerance && MathF.Abs(p.Z) <= Half.Z + Tolerance;

        private bool OnSide(Vector3 p, int axis, int sign)
        {
            float along = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            float half = axis == 0 ? Half.X : axis == 1 ? Half.Y : Half.Z;
            return MathF.Abs(along - sign * half) <= Tolerance;
        }

        private static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
    }

    /// <summary>The part's boxes that hide what is in them: opaque, still, with a size and a placement that can be turned round.</summary>
    private static List<Solid> Boxes(IReadOnlyList<LookPart> shapes)
    {
        var boxes = new List<Solid>();
        foreach (var s in shapes)
        {
            if (s.shape != LookShape.Box || s.size is not { } size || s.sway > 0f || s.flame) continue;
            if ((s.color ?? Color.White).a < 1f) continue;
            // the same placement ItemLook gives the box
            var m = Matrix4x4.CreateScale(s.scale) * Matrix4x4.CreateFromQuaternion(Mathf.Euler(s.rot)) * Matrix4x4.CreateTranslation(s.at);
            if (!Matrix4x4.Invert(m, out var inv)) continue;
            boxes.Add(new Solid(inv, size / 2f, m));
        }
        return boxes;
    }

    private static Mesh Compacted(Mesh mesh, List<int> triangles)
    {
        var v = mesh.vertices; var n = mesh.normals; var c = mesh.colors; var m = mesh.motion;
        var map = new int[v.Length];
        Array.Fill(map, -1);
        var nv = new List<Vector3>(); var nn = new List<Vector3>(); var nc = new List<Color>(); var nm = new List<float>();
        var nt = new int[triangles.Count];
        for (int i = 0; i < triangles.Count; i++)
        {
            int old = triangles[i];
            if (map[old] < 0)
            {
                map[old] = nv.Count;
                nv.Add(v[old]);
                if (old < n.Length) nn.Add(n[old]);
                if (old < c.Length) nc.Add(c[old]);
                if (old < m.Length) nm.Add(m[old]);
            }
            nt[i] = map[old];
        }
        return new Mesh
        {
            name = mesh.name,
            vertices = nv.ToArray(),
            normals = nn.ToArray(),
            colors = nc.ToArray(),
            triangles = nt,
            motion = m.Length == 0 ? Array.Empty<float>() : nm.ToArray(),
        };
    }
}
