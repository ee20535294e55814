using System.Numerics;

namespace Driftwood.Engine;

public sealed partial class StaticBatcher
{
    private readonly MeshWriter _writer = new();

    private void Build(StaticChunk chunk, List<MeshRenderer> members)
    {
        _writer.Begin(maxVerticesPerMesh);
        foreach (var r in members)
        {
            var mesh = r.mesh!;
            var world = r.transform.localToWorldMatrix;
            bool cut = Spans(r.bounds);
            _writer.AppendMesh(mesh, world, r.sharedMaterial.color,
                cut ? centroid => KeyOf(centroid, chunk.key.layer) == chunk.key : null);
        }
        chunk.meshes = _writer.Finish($"chunk {chunk.key.x},{chunk.key.z}", out var bounds, out int triangles);
        chunk.bounds = bounds;
        chunk.triangleCount = triangles;
        chunk.memberCount = members.Count;
        chunk.buildCount++;
    }

    /// <summary>
    /// Copies meshes into world space, tinted, and cuts the result into parts of at most a given vertex count.
    /// Also used by the backend to split a single over-large mesh.
    /// </summary>
    public sealed class MeshWriter
    {
        private readonly List<Vector3> _v = new(), _n = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _t = new();
        private readonly List<Mesh> _parts = new();
        private int[] _map = Array.Empty<int>();
        private int _max;
        private Bounds _bounds;
        private bool _any;
        private int _triangles;

        public void Begin(int maxVertices)
        {
            _max = Math.Max(3, maxVertices);
            _parts.Clear();
            ClearPart();
            _any = false;
            _triangles = 0;
        }

        /// <summary>Appends the triangles of <paramref name="mesh"/> (those whose world centroid passes <paramref name="keep"/>).</summary>
        public void AppendMesh(Mesh mesh, Matrix4x4 world, Color tint, Func<Vector3, bool>? keep = null)
        {
            var verts = mesh.vertices;
            var norms = mesh.normals;
            var cols = mesh.colors;
            var tris = mesh.triangles;
            var normalM = RenderMath.NormalMatrix(world);
            bool flip = RenderMath.Mirrors(world);
            if (_map.Length < verts.Length) _map = new int[verts.Length];
            Array.Fill(_map, -1, 0, verts.Length);
            int partAtStart = _parts.Count;

            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if (keep is not null)
                {
                    var centroid = Vector3.Transform((verts[a] + verts[b] + verts[c]) / 3f, world);
                    if (!keep(centroid)) continue;
                }
                if (_v.Count + 3 > _max)
                {
                    ClosePart();
                    Array.Fill(_map, -1, 0, verts.Length);
                }
                int ia = Put(a), ib = Put(b), ic = Put(c);
                _t.Add(ia);
                if (flip) { _t.Add(ic); _t.Add(ib); } else { _t.Add(ib); _t.Add(ic); }
                _triangles++;
            }

            int Put(int i)
            {
                if (_map[i] >= 0) return _map[i];
                var p = Vector3.Transform(verts[i], world);
                var n = i < norms.Length ? Vector3.TransformNormal(norms[i], normalM) : Vector3.UnitY;
                _v.Add(p);
                _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                _c.Add(i < cols.Length ? cols[i] * tint : tint);
                if (!_any) { _bounds = new Bounds(p, Vector3.Zero); _any = true; }
                else _bounds.Encapsulate(p);
                return _map[i] = _v.Count - 1;
            }
        }

        public IReadOnlyList<Mesh> Finish(string name, out Bounds bounds, out int triangles)
        {
            ClosePart();
            for (int i = 0; i < _parts.Count; i++) _parts[i].name = _parts.Count == 1 ? name : $"{name} #{i}";
            bounds = _bounds;
            triangles = _triangles;
            return _parts.ToArray();
        }

        private void ClosePart()
        {
            if (_t.Count == 0) { ClearPart(); return; }
            _parts.Add(new Mesh { vertices = _v.ToArray(), normals = _n.ToArray(), colors = _c.ToArray(), triangles = _t.ToArray() });
            ClearPart();
        }

        private void ClearPart() { _v.Clear(); _n.Clear(); _c.Clear(); _t.Clear(); }
    }
}
