using System.Numerics;
using System.Runtime.CompilerServices;

namespace Driftwood.Engine;

/// <summary>Which chunk a piece of static scenery lands in: a square cell of the ground and a layer.</summary>
public readonly record struct ChunkKey(int x, int z, int layer);

/// <summary>
/// A chunk drawn from pictures seen from one pitch: the squares of its pictured members, each corner's place on the
/// pitch's sheet in its normal's slot (see <c>MeshWriter.AppendPicture</c>), and the rest as with cards; the highest
/// row of the sheet its squares show, which a sheet must hold before it can draw them.
/// </summary>
public sealed record PicturedChunk(IReadOnlyList<Mesh> rest, IReadOnlyList<Bounds> restBounds, int restTriangles,
    IReadOnlyList<Mesh> squares, IReadOnlyList<Bounds> squareBounds, int squareTriangles, int pitch, int lastRow)
{
    /// <summary>Triangles the chunk is drawn with from its pictures, the rest included.</summary>
    public int triangleCount => restTriangles + squareTriangles;
}

/// <summary>The merged static scenery of one cell: world-space meshes drawn with no transform, and their box.</summary>
public sealed class StaticChunk
{
    internal ulong Hash;
    internal int HashCount = -1;

    public ChunkKey key { get; }
    /// <summary>World-space meshes, each small enough for 16-bit indices.</summary>
    public IReadOnlyList<Mesh> meshes { get; internal set; } = Array.Empty<Mesh>();
    /// <summary>The box around each of <see cref="meshes"/>, for culling a chunk cut into cells mesh by mesh.</summary>
    public IReadOnlyList<Bounds> meshBounds { get; internal set; } = Array.Empty<Bounds>();
    private IReadOnlyList<Mesh> _farMeshes = Array.Empty<Mesh>();
    private IReadOnlyList<Bounds> _farMeshBounds = Array.Empty<Bounds>();
    private int _farTriangles;
    // what the far copy is made of, until it is first asked for (most chunks are never seen from far away)
    internal StaticBatcher? FarOwner;
    internal MeshRenderer[]? FarMembers;
    internal int FarCells;
    private IReadOnlyList<Mesh>? _cardMeshes;
    private IReadOnlyList<Bounds> _cardMeshBounds = Array.Empty<Bounds>();
    private int _cardTriangles;
    internal MeshRenderer[]? CardMembers;

    /// <summary>
    /// The same scenery with each member's far stand-in in place of its mesh, drawn where the chunk is small on
    /// the screen; the very list of <see cref="meshes"/> when no member has a stand-in. Made when first asked for.
    /// </summary>
    public IReadOnlyList<Mesh> farMeshes { get { MakeFar(); return _farMeshes; } }
    public IReadOnlyList<Bounds> farMeshBounds { get { MakeFar(); return _farMeshBounds; } }
    public int farTriangleCount { get { MakeFar(); return _farTriangles; } }

    internal void SetFar(IReadOnlyList<Mesh> meshes, IReadOnlyList<Bounds> bounds, int triangles)
    {
        _farMeshes = meshes;
        _farMeshBounds = bounds;
        _farTriangles = triangles;
    }

    /// <summary>
    /// The same scenery with each member's card (<see cref="MeshRenderer.card"/>) in place of its far stand-in,
    /// turned to the batcher's views; the far meshes when no member has a card or the views are not known. Made
    /// when first asked for.
    /// </summary>
    public IReadOnlyList<Mesh> cardMeshes { get { MakeCards(); return _cardMeshes ?? farMeshes; } }
    public IReadOnlyList<Bounds> cardMeshBounds { get { MakeCards(); return _cardMeshes is null ? farMeshBounds : _cardMeshBounds; } }
    public int cardTriangleCount { get { MakeCards(); return _cardMeshes is null ? farTriangleCount : _cardTriangles; } }

    internal void SetCards(IReadOnlyList<Mesh>? meshes, IReadOnlyList<Bounds> bounds, int triangles)
    {
        _cardMeshes = meshes;
        _cardMeshBounds = bounds;
        _cardTriangles = triangles;
    }

    // the pictured copies made lately, the last drawn first: a chunk is seen from a new pitch or side only as
    // the view moves across it, so a few of them serve until it does; all of them share the first one's rest
    private readonly List<(int key, PicturedChunk? copy)> _pictured = new();
    private const int PicturedKept = 4;
    internal MeshRenderer[]? PictureMembers;

    /// <summary>
    /// The chunk drawn from the batcher's sheet of pictures (<see cref="StaticBatcher.pictures"/>) seen from pitch
    /// number <paramref name="pitch"/>, <paramref name="side"/> steps round from the heading (see <see cref="CardPictures.SideOf"/>),
    /// where it would be drawn with cards; null when none of its members can be pictured so. Made the first time it
    /// is asked for so, and kept while it is among the last few asked for.
    /// </summary>
    public PicturedChunk? Pictured(int pitch, int side = 0)
    {
        if (PictureMembers is null || pitch < 0 || pitch >= CardPictures.Pitches) return null;
        const int sides = CardPictures.Turns * CardPictures.SideSteps;
        int key = pitch * sides + (side % sides + sides) % sides;
        if (_pictured.Count > 0 && _pictured[0].key == key) return _pictured[0].copy;
        int at = -1;
        for (int i = 1; i < _pictured.Count && at < 0; i++) if (_pictured[i].key == key) at = i;
        PicturedChunk? like = null;
        for (int i = 0; i < _pictured.Count && like is null; i++) like = _pictured[i].copy;
        (int key, PicturedChunk? copy) entry = at >= 0 ? _pictured[at] : (key, FarOwner!.BuildPictures(this, PictureMembers, FarCells, pitch, side, like));
        if (at >= 0) _pictured.RemoveAt(at);
        else if (_pictured.Count >= PicturedKept) _pictured.RemoveAt(_pictured.Count - 1);
        _pictured.Insert(0, entry);
        return entry.copy;
    }

    /// <summary>Forgets the chunk's pictured copies, as when it is built again.</summary>
    internal void ForgetPictures() => _pictured.Clear();

    private void MakeCards()
    {
        if (CardMembers is null) return;
        var members = CardMembers;
        CardMembers = null;
        FarOwner!.BuildCards(this, members, FarCells);
    }

    private void MakeFar()
    {
        if (FarMembers is null) return;
        var members = FarMembers;
        FarMembers = null;
        FarOwner!.BuildFar(this, members, FarCells);
    }
    /// <summary>Whether the chunk was drawn with its far meshes last time (the renderer's, for the lag of the switch).</summary>
    public bool drawnFar { get; set; }
    /// <summary>Whether the chunk was drawn with its cards last time (the renderer's, as <see cref="drawnFar"/>).</summary>
    public bool drawnCards { get; set; }
    /// <summary>The pitch its pictures were last drawn from, or -1 (the renderer's, as <see cref="drawnFar"/>).</summary>
    public int drawnPitch { get; set; } = -1;
    /// <summary>The side its pictures were last drawn from (the renderer's, as <see cref="drawnFar"/>).</summary>
    public int drawnSide { get; set; }
    public Bounds bounds { get; internal set; }
    public int memberCount { get; internal set; }
    public int triangleCount { get; internal set; }
    /// <summary>How many times this chunk's meshes were built.</summary>
    public int buildCount { get; internal set; }

    internal StaticChunk(ChunkKey key) { this.key = key; }
}

/// <summary>
/// Static things that cannot be merged (see-through shadows, unlit or outlined scenery) that stand in one cell:
/// a view culls them by the cell's box first, so a wood's thousands of shadows cost what is in view.
/// </summary>
public sealed class StaticGroup
{
    internal readonly List<MeshRenderer> Members = new();

    public ChunkKey key { get; }
    /// <summary>The box around every member's box.</summary>
    public Bounds bounds { get; internal set; }
    public IReadOnlyList<MeshRenderer> members => Members;

    internal StaticGroup(ChunkKey key) { this.key = key; }
}

/// <summary>
/// Merges static scenery (static objects with a plain opaque lit material) into one mesh per chunk, so an island
/// draws in a few calls. A chunk is rebuilt only when its members change: one joins or leaves, moves, or its mesh
/// or material changes. A static object that moves is drawn on its own until it has stood still for
/// <see cref="settleFrames"/> frames, so a falling tree does not rebuild its chunk every frame.
/// </summary>
public sealed partial class StaticBatcher
{
    /// <summary>What the batcher knows of one renderer; kept on the renderer so a frame needs no look-ups.</summary>
    internal sealed class Track
    {
        public StaticBatcher? Owner;
        public Matrix4x4 World;
        public int Version;
        public int ChangedFrame = int.MinValue / 2;
        /// <summary>Counts real moves; setting a transform to where it already is does not count.</summary>
        public int Moves;

        // where it goes, worked out again only when something about it changed
        public int KeyedMoves, MeshVersion, MaterialVersion, Layer;
        public float ChunkSize;
        public Mesh? Mesh, FarMesh;
        public int FarMeshVersion;
        public Card? Card;
        public Material? Material;
        public ulong Fingerprint;
        public ChunkKey[] Keys = Array.Empty<ChunkKey>();
        public Pending?[] Pendings = Array.Empty<Pending?>();
        /// <summary>For a mesh cut along chunk borders: its triangles (by number) in each chunk.</summary>
        public Dictionary<ChunkKey, int[]>? TrianglesByKey;

        // what it was merged as in the last update, to tell a frame where nothing changed
        public int MergedInUpdate = -1;
        public ulong MergedFingerprint;
        public ChunkKey[]? MergedKeys;
    }

    internal sealed class Pending
    {
        public readonly List<MeshRenderer> Members = new();
        public ulong Hash;
        public bool Removed;
    }

    private readonly Dictionary<ChunkKey, StaticChunk> _chunks = new();
    private readonly Dictionary<ChunkKey, Pending> _pending = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<ChunkKey> _gone = new();
    private readonly List<StaticChunk> _drawn = new();
    private readonly List<(StaticChunk chunk, Pending pending)> _toBuild = new();

    /// <summary>The game's own list of renderers, whose every change this batcher hears of; null for a batcher on its own.</summary>
    private readonly IReadOnlyList<MeshRenderer>? _watched;

    public StaticBatcher() { }

    internal StaticBatcher(IReadOnlyList<MeshRenderer> watched) { _watched = watched; }

    // What a frame must find unchanged to skip the walk over every renderer: no change heard of, nothing still
    // settling, the same settings, and the meshes and materials of the scenery at the versions last seen.
    private bool _heard = true, _settling;
    private float _walkedChunkSize;
    private int _walkedSettleFrames;
    private readonly Dictionary<Mesh, int> _meshVersions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Material, int> _materialVersions = new(ReferenceEqualityComparer.Instance);
    private (Mesh mesh, int version)[] _seenMeshes = Array.Empty<(Mesh, int)>();
    private (Material material, int version)[] _seenMaterials = Array.Empty<(Material, int)>();

    /// <summary>Full walks over the renderers so far; a frame in which no scenery changed does not walk.</summary>
    public int walks { get; private set; }

    /// <summary>Something that decides what is merged may have changed: the next update walks the renderers again.</summary>
    internal void NoteChange() => _heard = true;

    private bool NothingChanged(IReadOnlyList<MeshRenderer> renderers)
    {
        if (_heard || _settling || !ReferenceEquals(renderers, _watched)
            || _walkedChunkSize != chunkSize || _walkedSettleFrames != settleFrames) return false;
        foreach (var (m, v) in _seenMeshes) if (m.Version != v) return false;
        foreach (var (m, v) in _seenMaterials) if (m.Version != v) return false;
        return true;
    }

    private void See(MeshRenderer r)
    {
        if (r.mesh is { } m) _meshVersions[m] = m.Version;
        if (r.farMesh is { } f) _meshVersions[f] = f.Version;
        var mat = r.sharedMaterial;
        _materialVersions[mat] = mat.Version;
    }

    /// <summary>Side of a chunk's square on the ground, in world units. Small chunks cull closer to the view.</summary>
    public float chunkSize { get; set; } = 8f;
    public int settleFrames { get; set; } = 10;
    /// <summary>Largest vertex count of one chunk mesh (16-bit indices).</summary>
    public int maxVerticesPerMesh { get; set; } = 65535;
    /// <summary>
    /// Leaves out faces that point straight down (the undersides of things standing on the ground): the camera
    /// always looks from above, and the software renderer pays for every triangle it is sent.
    /// </summary>
    public bool dropDownwardFaces { get; set; } = true;

    private ViewCone? _views;
    /// <summary>
    /// The ways the scene's cameras look at the scenery, when the game knows them: faces none of them sees the
    /// front of are left out as well. Null (the default) leaves only the undersides out. A new value builds every
    /// chunk again, unless it allows for the same views (<see cref="ViewCone.SameAs"/>).
    /// </summary>
    public ViewCone? views
    {
        get => _views;
        set
        {
            if (ReferenceEquals(value, _views) || value is not null && _views is not null && value.SameAs(_views)) return;
            _views = value;
            // the pictures see the things along the heading from the pitches the views reach, which a wider window leaves as they were
            _pictures = value is null ? null : _pictures is not null && _pictures.Serves(value) ? _pictures : new CardPictures(value);
            foreach (var c in _chunks.Values) c.HashCount = -1;
            _heard = true;
            _forceRegroup = true;
        }
    }
    private bool _forceRegroup;

    private CardPictures? _pictures;
    /// <summary>The sheet of pictures this batcher's cards may be drawn from, while the views are known.</summary>
    public CardPictures? pictures => _pictures;

    /// <summary>The chunks that hold triangles (a terrain's bounds may touch a cell none of its triangles reach).</summary>
    public IReadOnlyList<StaticChunk> chunks => _drawn;
    private readonly Dictionary<ChunkKey, StaticGroup> _groupsByKey = new();
    private readonly List<StaticGroup> _groups = new();

    /// <summary>Static renderers that were not merged, by cell; each member is drawn on its own.</summary>
    public IReadOnlyList<StaticGroup> staticGroups => _groups;

    /// <summary>Renderers that were neither merged nor grouped in the last update, drawn one by one.</summary>
    public IReadOnlyList<MeshRenderer> dynamicRenderers => _dynamic;
    public int rebuildsLastUpdate { get; private set; }

    public StaticChunk? GetChunk(ChunkKey key) => _chunks.TryGetValue(key, out var c) && c.triangleCount > 0 ? c : null;

    /// <summary>Triangles in all chunks.</summary>
    public int triangleCount { get { int n = 0; foreach (var c in _drawn) n += c.triangleCount; return n; } }

    /// <summary>Whether a renderer may be merged (if it also stands still).</summary>
    public static bool CanBatch(MeshRenderer r)
    {
        var m = r.sharedMaterial;
        return r.gameObject.isStatic && r.mesh is { vertexCount: > 0 } && r.extraMaterials.Count == 0
               && m is not null && !m.isTransparent && !m.unlit && !m.outline;
    }

    public ChunkKey KeyOf(Vector3 p, int layer)
        => new((int)MathF.Floor(p.X / chunkSize), (int)MathF.Floor(p.Z / chunkSize), layer);

    /// <summary>Updates run so far, and how many renderers the last one merged.</summary>
    private int _updates, _mergedLastUpdate;

    /// <summary>
    /// Sorts this frame's renderers into chunks and dynamic ones, and rebuilds the chunks that changed. A frame in
    /// which every merged renderer is merged as before (the usual frame of play) only looks at each renderer once:
    /// the chunks' member lists are sorted out again only when one joined, left, moved or changed.
    /// </summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers, int frame)
    {
        rebuildsLastUpdate = 0;
        if (NothingChanged(renderers)) return;
        walks++;
        _heard = _settling = false;
        _walkedChunkSize = chunkSize;
        _walkedSettleFrames = settleFrames;
        _meshVersions.Clear();
        _materialVersions.Clear();
        _dynamic.Clear();
        foreach (var g in _groups) g.Members.Clear();
        int update = ++_updates;
        bool changed = false;
        int merged = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.gameObject.isStatic) See(r);
            if (!CanBatch(r)) { Group(r, frame); continue; }
            var track = TrackOf(r);
            if (!Settled(r, track, frame)) { _dynamic.Add(r); _settling = true; continue; }
            if (!KeyedNow(r, track)) Key(r, track);
            merged++;
            changed |= track.MergedInUpdate != update - 1 || track.MergedFingerprint != track.Fingerprint
                       || !SameKeys(track.MergedKeys, track.Keys);
            track.MergedInUpdate = update;
        }
        // the same renderers as before, each as before, and none gone: the chunks stand
        bool same = !changed && merged == _mergedLastUpdate && !_forceRegroup;
        _forceRegroup = false;
        _mergedLastUpdate = merged;
        GatherGroups();
        _seenMeshes = Flatten(_meshVersions, _seenMeshes);
        _seenMaterials = Flatten(_materialVersions, _seenMaterials);
        if (same) return;
        Regroup(renderers);
    }

    /// <summary>Sorts the merged renderers into the chunks' member lists again and rebuilds the chunks whose members changed.</summary>
    private void Regroup(IReadOnlyList<MeshRenderer> renderers)
    {
        foreach (var p in _pending.Values) { p.Members.Clear(); p.Hash = 0; }

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var track = r.BatchTrack;
            if (track is null || track.Owner != this || track.MergedInUpdate != _updates) continue;
            track.MergedFingerprint = track.Fingerprint;
            track.MergedKeys = track.Keys;
            for (int k = 0; k < track.Keys.Length; k++)
            {
                var p = track.Pendings[k];
                if (p is null || p.Removed) track.Pendings[k] = p = PendingFor(track.Keys[k]);
                p.Members.Add(r);
                p.Hash += track.Fingerprint; // a sum does not care about the order renderers come in
            }
        }

        foreach (var (key, p) in _pending)
        {
            if (p.Members.Count == 0) { _gone.Add(key); continue; }
            if (!_chunks.TryGetValue(key, out var chunk)) _chunks[key] = chunk = new StaticChunk(key);
            if (chunk.Hash == p.Hash && chunk.HashCount == p.Members.Count) continue;
            _toBuild.Add((chunk, p));
        }
        BuildAll();
        foreach (var (chunk, p) in _toBuild)
        {
            chunk.Hash = p.Hash;
            chunk.HashCount = p.Members.Count;
        }
        rebuildsLastUpdate = _toBuild.Count;
        _toBuild.Clear();
        bool changed = rebuildsLastUpdate > 0 || _gone.Count > 0;
        foreach (var key in _gone)
        {
            _pending.Remove(key, out var p);
            p!.Removed = true;
            _chunks.Remove(key);
        }
        _gone.Clear();
        if (changed)
        {
            _drawn.Clear();
            foreach (var c in _chunks.Values) if (c.triangleCount > 0) _drawn.Add(c);
        }
    }

    /// <summary>A static thing that stands still and fits a cell joins its cell's group; anything else is drawn alone.</summary>
    private void Group(MeshRenderer r, int frame)
    {
        if (!r.gameObject.isStatic || r.mesh is null) { _dynamic.Add(r); return; }
        var track = TrackOf(r);
        if (!Settled(r, track, frame)) { _dynamic.Add(r); _settling = true; return; }
        var b = r.bounds;
        if (Spans(b)) { _dynamic.Add(r); return; }
        var key = KeyOf(b.center, r.gameObject.layer);
        if (!_groupsByKey.TryGetValue(key, out var g)) _groupsByKey[key] = g = new StaticGroup(key);
        g.Members.Add(r);
    }

    private void GatherGroups()
    {
        _groups.Clear();
        foreach (var (key, g) in _groupsByKey)
        {
            if (g.Members.Count == 0) { _gone.Add(key); continue; }
            var box = g.Members[0].bounds;
            for (int i = 1; i < g.Members.Count; i++) box.Encapsulate(g.Members[i].bounds);
            g.bounds = box;
            _groups.Add(g);
        }
        foreach (var key in _gone) _groupsByKey.Remove(key);
        _gone.Clear();
    }

    private static (T, int)[] Flatten<T>(Dictionary<T, int> seen, (T, int)[] last) where T : notnull
    {
        var into = last.Length == seen.Count ? last : new (T, int)[seen.Count];
        int i = 0;
        foreach (var (k, v) in seen) into[i++] = (k, v);
        return into;
    }

    private Track TrackOf(MeshRenderer r)
    {
        var t = r.BatchTrack;
        if (t is not null && t.Owner == this) return t;
        var tf = r.transform;
        r.BatchTrack = t = new Track { Owner = this, Version = tf.Version, World = tf.localToWorldMatrix };
        // the game's own batcher hears of every move of the scenery it tracks (a transform hears its ancestors' too)
        if (_watched is not null) tf.Watcher = this;
        return t;
    }

    private Pending PendingFor(ChunkKey key)
    {
        if (!_pending.TryGetValue(key, out var p)) _pending[key] = p = new Pending();
        return p;
    }

    /// <summary>A mesh wider than a chunk (the terrain) is cut along chunk borders, triangle by triangle.</summary>
    private bool Spans(Bounds b) => b.size.X > chunkSize || b.size.Z > chunkSize;

    private bool Settled(MeshRenderer r, Track track, int frame)
    {
        var t = r.transform;
        if (track.Version != t.Version)
        {
            track.Version = t.Version;
            var world = t.localToWorldMatrix;
            if (world != track.World) { track.World = world; track.ChangedFrame = frame; track.Moves++; }
        }
        return frame - track.ChangedFrame >= settleFrames;
    }

    private static bool SameKeys(ChunkKey[]? a, ChunkKey[] b) => ReferenceEquals(a, b) || a is not null && a.AsSpan().SequenceEqual(b);

    // Where a renderer goes depends on its world matrix, which only real moves change (a transform set to where
    // it already is bumps its version but moves nothing), so the version is not asked.
    private bool KeyedNow(MeshRenderer r, Track t)
        => t.KeyedMoves == t.Moves && ReferenceEquals(t.Mesh, r.mesh)
           && t.MeshVersion == r.mesh!.Version && ReferenceEquals(t.FarMesh, r.farMesh) && t.FarMeshVersion == (r.farMesh?.Version ?? 0)
           && ReferenceEquals(t.Card, r.card)
           && ReferenceEquals(t.Material, r.sharedMaterial)
           && t.MaterialVersion == r.sharedMaterial.Version && t.Layer == r.gameObject.layer && t.ChunkSize == chunkSize;

    /// <summary>Works out which chunks a renderer goes to, and its fingerprint in their hashes.</summary>
    private void Key(MeshRenderer r, Track t)
    {
        t.KeyedMoves = t.Moves;
        t.Mesh = r.mesh; t.MeshVersion = r.mesh!.Version;
        t.FarMesh = r.farMesh; t.FarMeshVersion = r.farMesh?.Version ?? 0;
        t.Card = r.card;
        t.Material = r.sharedMaterial; t.MaterialVersion = r.sharedMaterial.Version;
        t.Layer = r.gameObject.layer; t.ChunkSize = chunkSize;
        t.Fingerprint = Fingerprint(r, t.Moves);
        var b = r.bounds;
        if (Spans(b))
        {
            t.TrianglesByKey = SortTriangles(r.mesh, t.World, t.Layer);
            t.Keys = t.TrianglesByKey.Keys.ToArray();
        }
        else
        {
            t.TrianglesByKey = null;
            t.Keys = new[] { KeyOf(b.center, t.Layer) };
        }
        t.Pendings = new Pending?[t.Keys.Length];
    }

    private static ulong Fingerprint(MeshRenderer r, int moves)
    {
        var m = r.sharedMaterial;
        ulong h = Mix((ulong)RuntimeHelpers.GetHashCode(r));
        h = Mix(h ^ (uint)moves);
        h = Mix(h ^ (ulong)(uint)RuntimeHelpers.GetHashCode(r.mesh!) << 32 ^ (uint)r.mesh!.Version);
        h = Mix(h ^ (ulong)(uint)RuntimeHelpers.GetHashCode(m) << 32 ^ (uint)m.Version);
        if (r.farMesh is { } far) h = Mix(h ^ (ulong)(uint)RuntimeHelpers.GetHashCode(far) << 32 ^ (uint)far.Version);
        if (r.card is { } card) h = Mix(h ^ (uint)RuntimeHelpers.GetHashCode(card));
        return h;
    }

    private static ulong Mix(ulong x)
    {
        // splitmix64 finaliser
        x ^= x >> 30; x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27; x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
