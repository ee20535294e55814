using System.Numerics;
using System.Runtime.CompilerServices;

namespace Driftwood.Engine;

public sealed partial class StaticBatcher
{
    private readonly MeshWriter _writer = new();

    /// <summary>Below this many chunks to build at once, one thread builds them (no tasks made in play).</summary>
    private const int BuildInParallelFrom = 8;

    /// <summary>
    /// Builds the chunks that changed. A whole island at once (the first frame, an island entered) is built on
    /// every core: each chunk depends only on its own members, so the result is the same in any order.
    /// </summary>
    private void BuildAll()
    {
        if (_toBuild.Count < BuildInParallelFrom || Environment.ProcessorCount == 1)
        {
            foreach (var (chunk, p) in _toBuild) Build(_writer, chunk, p.Members);
            return;
        }
        Parallel.For(0, _toBuild.Count, () => new MeshWriter(), (i, _, writer) =>
        {
            Build(writer, _toBuild[i].chunk, _toBuild[i].pending.Members);
            return writer;
        }, _ => { });
    }

    private void Build(MeshWriter writer, StaticChunk chunk, List<MeshRenderer> members)
    {
        writer.Begin(maxVerticesPerMesh, dropDownwardFaces);
        foreach (var r in members)
        {
            var t = r.BatchTrack!;
            int[]? only = t.TrianglesByKey?.GetValueOrDefault(chunk.key) ?? (t.TrianglesByKey is null ? null : Array.Empty<int>());
            writer.AppendMesh(r.mesh!, t.World, r.sharedMaterial.color, only);
        }
        chunk.meshes = writer.Finish($"chunk {chunk.key.x},{chunk.key.z}", out var bounds, out int triangles);
        chunk.bounds = bounds;
        chunk.triangleCount = triangles;
        chunk.memberCount = members.Count;
        chunk.buildCount++;
    }

    /// <summary>Numbers of a wide mesh's triangles by the chunk their world centre falls in.</summary>
    // The loops below run over every vertex of an island once, at its first frame: compiled fully optimised at
    // once rather than first in the quick unoptimised form, which a single long run never leaves in time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Dictionary<ChunkKey, int[]> SortTriangles(Mesh mesh, Matrix4x4 world, int layer)
    {
        var lists = new Dictionary<ChunkKey, List<int>>();
        var v = mesh.vertices;
        var tris = mesh.triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var c = Vector3.Transform((v[tris[t]] + v[tris[t + 1]] + v[tris[t + 2]]) / 3f, world);
            var key = KeyOf(c, layer);
            if (!lists.TryGetValue(key, out var list)) lists[key] = list = new List<int>();
            list.Add(t / 3);
        }
        return lists.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());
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
        private readonly List<float> _m = new();
        private bool _moves;
        private readonly List<Mesh> _parts = new();
        private int[] _map = Array.Empty<int>();
        private int _max;
        private bool _dropDownward;
        private Bounds _bounds;
        private bool _any;
        private int _triangles;

        public void Begin(int maxVertices, bool dropDownwardFaces = false)
        {
            _max = Math.Max(3, maxVertices);
            _dropDownward = dropDownwardFaces;
            _parts.Clear();
            ClearPart();
            _any = false;
            _triangles = 0;
        }

        /// <summary>Appends the triangles of <paramref name="mesh"/> (only those numbered in <paramref name="only"/>, when given).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AppendMesh(Mesh mesh, Matrix4x4 world, Color tint, int[]? only = null)
        {
            var verts = mesh.vertices;
            var norms = mesh.normals;
            var cols = mesh.colors;
            var tris = mesh.triangles;
            var motion = mesh.motion;
            var normalM = RenderMath.NormalMatrix(world);
            bool flip = RenderMath.Mirrors(world);
            if (_map.Length < verts.Length) _map = new int[verts.Length];
            Array.Fill(_map, -1, 0, verts.Length);

            int count = only?.Length ?? tris.Length / 3;
            for (int k = 0; k < count; k++)
            {
                int t = (only is null ? k : only[k]) * 3;
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if (_dropDownward && FacesDown(verts[a], verts[b], verts[c], world, flip)) continue;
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
                float m = i < motion.Length ? motion[i] : 0f;
                _m.Add(m);
                _moves |= m != 0f;
                if (!_any) { _bounds = new Bounds(p, Vector3.Zero); _any = true; }
                else _bounds.Encapsulate(p);
                return _map[i] = _v.Count - 1;
            }
        }

        private static bool FacesDown(Vector3 a, Vector3 b, Vector3 c, Matrix4x4 world, bool flip)
        {
            var n = Vector3.Cross(Vector3.Transform(b, world) - Vector3.Transform(a, world), Vector3.Transform(c, world) - Vector3.Transform(a, world));
            if (flip) n = -n;
            float len = n.Length();
            return len > 1e-12f && n.Y / len < -0.95f;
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
            _parts.Add(new Mesh
            {
                vertices = _v.ToArray(), normals = _n.ToArray(), colors = _c.ToArray(), triangles = _t.ToArray(),
                motion = _moves ? _m.ToArray() : Array.Empty<float>(),
            });
            ClearPart();
        }

        private void ClearPart() { _v.Clear(); _n.Clear(); _c.Clear(); _t.Clear(); _m.Clear(); _moves = false; }
    }
}
