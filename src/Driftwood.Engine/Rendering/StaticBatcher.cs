using System.Numerics;
using System.Runtime.CompilerServices;

namespace Driftwood.Engine;

/// <summary>Which chunk a piece of static scenery lands in: a square cell of the ground and a layer.</summary>
public readonly record struct ChunkKey(int x, int z, int layer);

/// <summary>The merged static scenery of one cell: world-space meshes drawn with no transform, and their box.</summary>
public sealed class StaticChunk
{
    internal ulong Hash;
    internal int HashCount = -1;

    public ChunkKey key { get; }
    /// <summary>World-space meshes, each small enough for 16-bit indices.</summary>
    public IReadOnlyList<Mesh> meshes { get; internal set; } = Array.Empty<Mesh>();
    public Bounds bounds { get; internal set; }
    public int memberCount { get; internal set; }
    public int triangleCount { get; internal set; }
    /// <summary>How many times this chunk's meshes were built.</summary>
    public int buildCount { get; internal set; }

    internal StaticChunk(ChunkKey key) { this.key = key; }
}

/// <summary>
/// Merges static scenery (static objects with a plain opaque lit material) into one mesh per chunk, so an island
/// draws in a few calls. A chunk is rebuilt only when its members change: one joins or leaves, moves, or its mesh
/// or material changes. A static object that moves is drawn on its own until it has stood still for
/// <see cref="settleFrames"/> frames, so a falling tree does not rebuild its chunk every frame.
/// </summary>
public sealed partial class StaticBatcher
{
    private sealed class Track
    {
        public Matrix4x4 World;
        public int Version;
        public int ChangedFrame = int.MinValue / 2;
        public int SeenFrame;
        /// <summary>Counts real moves; setting a transform to where it already is does not count.</summary>
        public int Moves;
    }

    private readonly Dictionary<ChunkKey, StaticChunk> _chunks = new();
    private readonly Dictionary<ChunkKey, Pending> _pending = new();
    private readonly Dictionary<MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<ChunkKey> _gone = new();
    private readonly List<StaticChunk> _drawn = new();

    private sealed class Pending
    {
        public readonly List<MeshRenderer> Members = new();
        public ulong Hash;
    }

    /// <summary>Side of a chunk's square on the ground, in world units.</summary>
    public float chunkSize { get; set; } = 16f;
    public int settleFrames { get; set; } = 10;
    /// <summary>Largest vertex count of one chunk mesh (16-bit indices).</summary>
    public int maxVerticesPerMesh { get; set; } = 65535;

    /// <summary>The chunks that hold triangles (a terrain's bounds may touch a cell none of its triangles reach).</summary>
    public IReadOnlyList<StaticChunk> chunks => _drawn;
    /// <summary>Renderers that were not merged in the last update and are drawn one by one.</summary>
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

    /// <summary>Sorts this frame's renderers into chunks and dynamic ones, and rebuilds the chunks that changed.</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers, int frame)
    {
        _dynamic.Clear();
        rebuildsLastUpdate = 0;
        foreach (var p in _pending.Values) { p.Members.Clear(); p.Hash = 0; }

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CanBatch(r) || !Settled(r, frame, out int moves)) { _dynamic.Add(r); continue; }
            var b = r.bounds;
            ulong fp = Fingerprint(r, moves);
            if (Spans(b))
            {
                var lo = KeyOf(b.min, r.gameObject.layer);
                var hi = KeyOf(b.max, r.gameObject.layer);
                for (int x = lo.x; x <= hi.x; x++)
                    for (int z = lo.z; z <= hi.z; z++)
                        Join(new ChunkKey(x, z, lo.layer), r, fp);
            }
            else Join(KeyOf(b.center, r.gameObject.layer), r, fp);
        }

        foreach (var (key, p) in _pending)
        {
            if (p.Members.Count == 0) { _gone.Add(key); continue; }
            if (!_chunks.TryGetValue(key, out var chunk)) _chunks[key] = chunk = new StaticChunk(key);
            if (chunk.Hash == p.Hash && chunk.HashCount == p.Members.Count) continue;
            Build(chunk, p.Members);
            chunk.Hash = p.Hash;
            chunk.HashCount = p.Members.Count;
            rebuildsLastUpdate++;
        }
        bool changed = rebuildsLastUpdate > 0 || _gone.Count > 0;
        foreach (var key in _gone) { _pending.Remove(key); _chunks.Remove(key); }
        _gone.Clear();
        if (changed)
        {
            _drawn.Clear();
            foreach (var c in _chunks.Values) if (c.triangleCount > 0) _drawn.Add(c);
        }

        if ((frame & 63) == 0) ForgetUnseen(frame);
    }

    /// <summary>A mesh wider than a chunk (the terrain) is cut along chunk borders, triangle by triangle.</summary>
    private bool Spans(Bounds b) => b.size.X > chunkSize || b.size.Z > chunkSize;

    private void Join(ChunkKey key, MeshRenderer r, ulong fingerprint)
    {
        if (!_pending.TryGetValue(key, out var p)) _pending[key] = p = new Pending();
        p.Members.Add(r);
        p.Hash += fingerprint; // a sum does not care about the order renderers come in
    }

    private bool Settled(MeshRenderer r, int frame, out int moves)
    {
        var t = r.transform;
        if (!_tracks.TryGetValue(r, out var track))
        {
            _tracks[r] = track = new Track { Version = t.Version, World = t.localToWorldMatrix };
        }
        else if (track.Version != t.Version)
        {
            track.Version = t.Version;
            var world = t.localToWorldMatrix;
            if (world != track.World) { track.World = world; track.ChangedFrame = frame; track.Moves++; }
        }
        track.SeenFrame = frame;
        moves = track.Moves;
        return frame - track.ChangedFrame >= settleFrames;
    }

    private void ForgetUnseen(int frame)
    {
        List<MeshRenderer>? stale = null;
        foreach (var (r, t) in _tracks) if (t.SeenFrame != frame) (stale ??= new()).Add(r);
        if (stale is not null) foreach (var r in stale) _tracks.Remove(r);
    }

    private static ulong Fingerprint(MeshRenderer r, int moves)
    {
        var m = r.sharedMaterial;
        ulong h = Mix((ulong)RuntimeHelpers.GetHashCode(r));
        h = Mix(h ^ (uint)moves);
        h = Mix(h ^ (ulong)(uint)RuntimeHelpers.GetHashCode(r.mesh!) << 32 ^ (uint)r.mesh!.Version);
        h = Mix(h ^ (ulong)(uint)RuntimeHelpers.GetHashCode(m) << 32 ^ (uint)m.Version);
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
