using System.Numerics;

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
        int cells = CellsPerSide(members);
        chunk.meshes = Write(writer, chunk, members, far: false, cells, out var bounds, out int triangles, out var meshBounds);
        chunk.meshBounds = meshBounds;
        chunk.bounds = bounds;
        chunk.triangleCount = triangles;
        chunk.SetFar(chunk.meshes, meshBounds, triangles);
        chunk.FarMembers = members.Exists(HasFarMesh) ? members.ToArray() : null;
        chunk.SetCards(null, Array.Empty<Bounds>(), 0);
        chunk.CardMembers = _views is not null && members.Exists(HasCard) ? chunk.FarMembers ?? members.ToArray() : null;
        chunk.ForgetPictures();
        chunk.PictureMembers = chunk.CardMembers is not null && members.Exists(HasPicture) ? chunk.CardMembers : null;
        chunk.FarOwner = this;
        chunk.FarCells = cells;
        chunk.memberCount = members.Count;
        chunk.buildCount++;
    }

    /// <summary>
    /// Triangles of the small members a chunk holds before it is cut into cells (2 by 2, then 4 by 4 past four
    /// times as many), each its own mesh with its own box: a very dense wood is then culled in parts, while an
    /// ordinary chunk stays one draw. Each draw costs the driver some 10 microseconds whatever it holds, so the
    /// cut pays only for chunks much larger than a forest's (cut from 4,096 triangles, 10,000 trees on island 1
    /// took 179 draws at the usual zoom and 432 walking at the widest; from this many, 107 and 214, and the main
    /// thread 0.4-0.9 and 2.3-3.0 ms less a frame, for 1 % more triangles).
    /// </summary>
    public const int TrianglesPerCell = 16384;

    /// <summary>
    /// A chunk's far copy, made the first time it is drawn far: its members stand as they did when the chunk was
    /// built, since any change to them rebuilds the chunk before the next frame is drawn.
    /// </summary>
    internal void BuildFar(StaticChunk chunk, MeshRenderer[] members, int cells)
    {
        var meshes = Write(_writer, chunk, members, far: true, cells, out _, out int triangles, out var bounds);
        chunk.SetFar(meshes, bounds, triangles);
    }

    private readonly MeshWriter _pictureWriter = new();

    /// <summary>
    /// A chunk drawn from the sheet of pictures seen from pitch number <paramref name="pitch"/> and side number
    /// <paramref name="side"/>, made the first time it is drawn so: the squares of the members it can picture, and
    /// the rest as with cards, which is the same from every pitch and side, so that of <paramref name="like"/> (a copy
    /// made before) serves; null when it can picture none of them.
    /// </summary>
    internal PicturedChunk? BuildPictures(StaticChunk chunk, MeshRenderer[] members, int cells, int pitch, int side, PicturedChunk? like)
    {
        if (_views is null || _pictures is null) return null;
        _pitch = pitch;
        _side = side * CardPictures.SideStep;
        _seen = _pictures.ViewAt(pitch, _side);
        _lastRow = -1;
        var rest = Write(like is null ? _writer : null, chunk, members, far: true, cells, out _, out int restTriangles, out var restBounds, cards: _views, pictured: _pictureWriter);
        var squares = _pictureWriter.Finish($"chunk {chunk.key.x},{chunk.key.z} pictures {pitch} {side}", out _, out int squareTriangles, out var squareBounds);
        if (squareTriangles == 0) return null;
        return like is null
            ? new PicturedChunk(rest, restBounds, restTriangles, squares, squareBounds, squareTriangles, pitch, _lastRow)
            : new PicturedChunk(like.rest, like.restBounds, like.restTriangles, squares, squareBounds, squareTriangles, pitch, _lastRow);
    }

    // the pitch and side (degrees round from the heading) the pictures being written are seen from, and the
    // highest row they show so far
    private int _pitch;
    private float _side;
    private CardPictures.View _seen;
    private int _lastRow;

    /// <summary>A chunk's cards, made the first time it is drawn with them, as its far copy is.</summary>
    internal void BuildCards(StaticChunk chunk, MeshRenderer[] members, int cells)
    {
        if (_views is null) return;
        var meshes = Write(_writer, chunk, members, far: true, cells, out _, out int triangles, out var bounds, cards: _views);
        chunk.SetCards(meshes, bounds, triangles);
    }

    private static int CellsPerSide(List<MeshRenderer> members)
    {
        int small = 0;
        foreach (var r in members) if (r.BatchTrack!.TrianglesByKey is null) small += r.mesh!.triangleCount;
        return small > TrianglesPerCell * 4 ? 4 : small > TrianglesPerCell ? 2 : 1;
    }

    /// <summary>
    /// One chunk's meshes: the pieces of meshes cut along chunk borders (the terrain) first, then the small members
    /// cell by cell. With <paramref name="far"/> each member's far stand-in takes its mesh's place; a mesh cut along
    /// chunk borders has none, so neighbouring chunks still meet edge to edge whichever of the two each is drawn with.
    /// Without a <paramref name="writer"/> only the squares of <paramref name="pictured"/> are written.
    /// </summary>
    private IReadOnlyList<Mesh> Write(MeshWriter? writer, StaticChunk chunk, IReadOnlyList<MeshRenderer> members, bool far, int cells,
        out Bounds bounds, out int triangles, out Bounds[] meshBounds, ViewCone? cards = null, MeshWriter? pictured = null)
    {
        writer?.Begin(maxVerticesPerMesh, dropDownwardFaces, _views);
        pictured?.Begin(maxVerticesPerMesh);
        foreach (var r in members)
        {
            var t = r.BatchTrack!;
            if (t.TrianglesByKey is null) { if (cells == 1) Append(r, t); continue; }
            writer?.AppendMesh(r.mesh!, t.World, r.sharedMaterial.color, t.TrianglesByKey.GetValueOrDefault(chunk.key) ?? Array.Empty<int>());
        }
        for (int cell = 0; cell < cells * cells && cells > 1; cell++)
        {
            writer?.Split();
            if (pictured is not null) { AppendSquares(pictured); pictured.Split(); }
            foreach (var r in members)
            {
                var t = r.BatchTrack!;
                if (t.TrianglesByKey is null && CellOf(r.bounds.center, chunk.key, cells) == cell) Append(r, t);
            }
        }
        if (pictured is not null) AppendSquares(pictured);
        string name = $"chunk {chunk.key.x},{chunk.key.z}" + (pictured is not null ? " pictured" : cards is not null ? " cards" : far ? " far" : "");
        if (writer is null) { bounds = default; triangles = 0; meshBounds = Array.Empty<Bounds>(); return Array.Empty<Mesh>(); }
        return writer.Finish(name, out bounds, out triangles, out meshBounds);

        void Append(MeshRenderer r, Track t)
        {
            if (cards is not null && t.Card is { } card)
            {
                float scale = 1f, yaw = 0f;
                int turn = pictured is not null && _pictures is not null ? CardPictures.TurnOf(t.World, out scale, out yaw) : -1;
                int row = turn >= 0 ? _pictures!.RowOf(card) : -1;
                if (row >= 0)
                {
                    var (shown, from) = CardPictures.Seen(yaw, _side);
                    _squares.Add(new Square(Vector3.Dot(t.World.Translation, _seen.forward), row, shown, from, t.World, scale, r.sharedMaterial.color));
                    _lastRow = Math.Max(_lastRow, row);
                }
                else writer?.AppendCard(card, t.World, r.sharedMaterial.color, cards);
            }
            else writer?.AppendMesh(far ? t.FarMesh ?? r.mesh! : r.mesh!, t.World, r.sharedMaterial.color);
        }
    }

    private readonly record struct Square(float depth, int row, int turn, float seenFrom, Matrix4x4 world, float scale, Color tint);
    private readonly List<Square> _squares = new();
    private static readonly Comparison<Square> NearerFirst = (a, b) => a.depth.CompareTo(b.depth);

    /// <summary>
    /// The squares gathered for a part, the nearest to the camera first: a picture hidden behind another is then
    /// turned away by the depth test before its pixels are shaded, which in a wood is most of them.
    /// </summary>
    private void AppendSquares(MeshWriter pictured)
    {
        _squares.Sort(NearerFirst);
        foreach (var q in _squares)
            pictured.AppendPicture(_pictures!.ViewAt(_pitch, q.seenFrom), _pictures.FrameAt(q.row, _pitch), q.row, q.turn, q.seenFrom / (360f / CardPictures.Turns), q.world, q.scale, q.tint);
        _squares.Clear();
    }

    private int CellOf(System.Numerics.Vector3 p, ChunkKey key, int cells)
    {
        int x = Math.Clamp((int)((p.X / chunkSize - key.x) * cells), 0, cells - 1);
        int z = Math.Clamp((int)((p.Z / chunkSize - key.z) * cells), 0, cells - 1);
        return z * cells + x;
    }

    private static bool HasCard(MeshRenderer r) => r.BatchTrack!.TrianglesByKey is null && r.BatchTrack.Card is not null;

    private static bool HasPicture(MeshRenderer r) => HasCard(r) && r.BatchTrack!.Card!.picture is not null;

    private static bool HasFarMesh(MeshRenderer r) => r.BatchTrack!.TrianglesByKey is null && r.BatchTrack.FarMesh is not null;

    /// <summary>Numbers of a wide mesh's triangles by the chunk their world centre falls in.</summary>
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
        private ViewCone? _views;
        private Bounds _bounds, _partBox;
        private bool _any, _partAny;
        private readonly List<Bounds> _partBounds = new();
        private int _triangles;

        /// <summary>Starts a new set of parts; with <paramref name="views"/>, faces none of its views sees the front of are left out.</summary>
        public void Begin(int maxVertices, bool dropDownwardFaces = false, ViewCone? views = null)
        {
            _max = Math.Max(3, maxVertices);
            _dropDownward = dropDownwardFaces;
            _views = views;
            _parts.Clear();
            _partBounds.Clear();
            ClearPart();
            _any = false;
            _triangles = 0;
        }

        /// <summary>Appends the triangles of <paramref name="mesh"/> (only those numbered in <paramref name="only"/>, when given).</summary>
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
                if ((_dropDownward || _views is not null) && Unseen(verts[a], verts[b], verts[c], world, flip)) continue;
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
                if (!_partAny) { _partBox = new Bounds(p, Vector3.Zero); _partAny = true; }
                else _partBox.Encapsulate(p);
                return _map[i] = _v.Count - 1;
            }
        }

        /// <summary>
        /// Appends a card turned to face the middle view of <paramref name="views"/>: each round part a disc a little
        /// in front of its centre (so it hides what its ball would), each long part a strip along its length. The
        /// normals fan out from the middle of a disc and across a strip as they would over the round surfaces, so
        /// the sun shades a card much as it shades the thing.
        /// </summary>
        public void AppendCard(Card card, Matrix4x4 world, Color tint, ViewCone views)
        {
            var (f, up, right, pitch) = views.middle;
            float scale = new Vector3(world.M11, world.M12, world.M13).Length();
            float cos = MathF.Cos(pitch * Mathf.Deg2Rad), sin = MathF.Sin(pitch * Mathf.Deg2Rad);
            var back = -f;
            const int sides = Card.DiscSides;
            foreach (var b in card.blobs)
            {
                if (_v.Count + sides + 1 > _max) ClosePart();
                var c = Vector3.Transform(b.centre, world);
                float across = MathF.Max(b.halfSize.X, b.halfSize.Z) * scale, tall = b.halfSize.Y * scale;
                // an upright ball seen from above its middle shows some of its top: its outline is that much taller
                float high = MathF.Sqrt(tall * cos * (tall * cos) + across * sin * (across * sin));
                c += back * (0.5f * MathF.Min(across, tall));
                var colour = b.color * tint;
                int middle = Vertex(c, back, colour);
                for (int i = 0; i < sides; i++)
                {
                    float a = -MathF.Tau * i / sides;
                    var dir = right * MathF.Cos(a) + up * MathF.Sin(a);
                    Vertex(c + right * (MathF.Cos(a) * across) + up * (MathF.Sin(a) * high), dir + back * 0.35f, colour);
                }
                for (int i = 0; i < sides; i++) Face(middle, middle + 1 + i, middle + 1 + (i + 1) % sides, f);
            }
            foreach (var s in card.strips)
            {
                if (_v.Count + 4 > _max) ClosePart();
                var from = Vector3.Transform(s.from, world);
                var to = Vector3.Transform(s.to, world);
                var side = Vector3.Cross(to - from, f);
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : right;
                var colour = s.color * tint;
                float w0 = s.fromHalfWidth * scale, w1 = s.toHalfWidth * scale;
                int first = _v.Count;
                Vertex(from - side * w0, back - side * 0.7f, colour);
                Vertex(from + side * w0, back + side * 0.7f, colour);
                if (w1 > 0f && w0 > 0f)
                {
                    Vertex(to + side * w1, back + side * 0.7f, colour);
                    Vertex(to - side * w1, back - side * 0.7f, colour);
                    Face(first, first + 1, first + 2, f);
                    Face(first, first + 2, first + 3, f);
                }
                else
                {
                    Vertex(to, back, colour);
                    Face(first, first + 1, first + 2, f);
                }
            }
        }

        /// <summary>
        /// Appends the square a thing placed by <paramref name="world"/> (upright, <paramref name="scale"/> times its
        /// size) is drawn with from picture <paramref name="turn"/> of row <paramref name="row"/> (where
        /// <paramref name="frame"/> puts its pictures): facing <paramref name="view"/> (the row's, turned
        /// <paramref name="shift"/> turns round from the heading) at the depth of the thing's nearer side (see
        /// <see cref="CardPictures.Box.near"/>), so it is as large on the screen as that side and hides what it would, cut
        /// to the part of the square its picture covers. Each corner's normal slot holds its place on the sheet (counted
        /// in squares: turn across, row up) and the shift, by which the light is turned back.
        /// </summary>
        public void AppendPicture(CardPictures.View view, CardPictures.Frame frame, int row, int turn, float shift, Matrix4x4 world, float scale, Color tint)
        {
            var (f, up, right, _) = view;
            var box = frame.turns[turn];
            if (_v.Count + 4 > _max) ClosePart();
            float half = frame.half * scale;
            var centre = world.Translation + (right * frame.right + up * frame.up) * scale - f * (box.near * scale);
            Vector3 At(float x, float y) => centre + right * ((2f * x - 1f) * half) + up * ((2f * y - 1f) * half);
            int first = _v.Count;
            Corner(At(box.x0, box.y0), new Vector3(turn + box.x0, row + box.y0, shift), tint);
            Corner(At(box.x1, box.y0), new Vector3(turn + box.x1, row + box.y0, shift), tint);
            Corner(At(box.x1, box.y1), new Vector3(turn + box.x1, row + box.y1, shift), tint);
            Corner(At(box.x0, box.y1), new Vector3(turn + box.x0, row + box.y1, shift), tint);
            Face(first, first + 1, first + 2, f);
            Face(first, first + 2, first + 3, f);
        }

        private int Vertex(Vector3 p, Vector3 n, Color colour) => Corner(p, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY, colour);

        private int Corner(Vector3 p, Vector3 n, Color colour)
        {
            _v.Add(p);
            _n.Add(n);
            _c.Add(colour);
            _m.Add(0f);
            if (!_any) { _bounds = new Bounds(p, Vector3.Zero); _any = true; }
            else _bounds.Encapsulate(p);
            if (!_partAny) { _partBox = new Bounds(p, Vector3.Zero); _partAny = true; }
            else _partBox.Encapsulate(p);
            return _v.Count - 1;
        }

        /// <summary>A triangle wound so that its front faces a view looking along <paramref name="forward"/>.</summary>
        private void Face(int a, int b, int c, Vector3 forward)
        {
            var n = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            _t.Add(a);
            if (Vector3.Dot(n, forward) > 0f) { _t.Add(c); _t.Add(b); } else { _t.Add(b); _t.Add(c); }
            _triangles++;
        }

        /// <summary>Whether a face points straight down (when undersides are dropped) or away from every view.</summary>
        private bool Unseen(Vector3 a, Vector3 b, Vector3 c, Matrix4x4 world, bool flip)
        {
            var n = Vector3.Cross(Vector3.Transform(b, world) - Vector3.Transform(a, world), Vector3.Transform(c, world) - Vector3.Transform(a, world));
            if (flip) n = -n;
            float len = n.Length();
            if (!(len > 1e-12f)) return false;
            return _dropDownward && n.Y / len < -0.95f || _views is not null && _views.NeverSees(n);
        }

        public IReadOnlyList<Mesh> Finish(string name, out Bounds bounds, out int triangles) => Finish(name, out bounds, out triangles, out _);

        /// <summary>The parts written, with the box around each part's own vertices.</summary>
        public IReadOnlyList<Mesh> Finish(string name, out Bounds bounds, out int triangles, out Bounds[] partBounds)
        {
            ClosePart();
            for (int i = 0; i < _parts.Count; i++) _parts[i].name = _parts.Count == 1 ? name : $"{name} #{i}";
            bounds = _bounds;
            triangles = _triangles;
            partBounds = _partBounds.ToArray();
            return _parts.ToArray();
        }

        /// <summary>Ends the part being written, so what follows goes into a part (and a box) of its own.</summary>
        public void Split() => ClosePart();

        private void ClosePart()
        {
            if (_t.Count == 0) { ClearPart(); return; }
            _parts.Add(new Mesh
            {
                vertices = _v.ToArray(), normals = _n.ToArray(), colors = _c.ToArray(), triangles = _t.ToArray(),
                motion = _moves ? _m.ToArray() : Array.Empty<float>(),
            });
            _partBounds.Add(_partBox);
            ClearPart();
        }

        private void ClearPart() { _v.Clear(); _n.Clear(); _c.Clear(); _t.Clear(); _m.Clear(); _moves = false; _partAny = false; }
    }
}
