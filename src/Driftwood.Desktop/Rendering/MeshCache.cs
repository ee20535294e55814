using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Driftwood.Engine;
using EngineMesh = Driftwood.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Engine meshes on the graphics card: uploaded once per mesh and version, split into parts that fit 16-bit
/// indices, and freed once no frame has drawn them for a while. Small meshes with the same content share one
/// upload (every creature builds its own shadow disc, every drop its own copy of a shape), so copies of them are
/// known to look alike and can be drawn in one call.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    internal const int MaxVertices = 65535;
    /// <summary>Frames a mesh may go undrawn before it is freed (a hidden object shown again soon costs nothing).</summary>
    private const int KeepFrames = 180;

    /// <summary>Meshes up to this many vertices are compared by content and share their upload.</summary>
    private const int ShareUpTo = 4096;

    /// <summary>One upload on the card, used by every mesh with its content.</summary>
    internal sealed class Look
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public RlMesh[]? Shell;
        public int Users;
        public int Hash;
        // a copy of the content, to tell meshes whose hashes meet apart (null for a look nobody shares)
        public Vector3[]? Vertices, Normals;
        public Engine.Color[]? Colors;
        public int[]? Triangles;
        public float[]? Motion;
        private byte[]? _rgba;

        /// <summary>Whether the content is kept here, so copies can be placed on the processor (see <see cref="CopyBatch"/>).</summary>
        public bool HasContent => Vertices is not null;

        private FlatCorners? _corners;

        /// <summary>The content as copies of it are batched: its corners shared where the faces allow (made once).</summary>
        public FlatCorners Corners() => _corners ??= FlatCorners.Of(Vertices!, Normals!, PackedColors(), Motion!, Triangles!);

        /// <summary>The colours as the card gets them, four bytes a corner (made once).</summary>
        public byte[] PackedColors()
        {
            if (_rgba is not null) return _rgba;
            var c = Colors ?? Array.Empty<Engine.Color>();
            int n = Vertices?.Length ?? 0;
            var rgba = new byte[n * 4];
            for (int i = 0; i < n; i++)
            {
                var cc = i < c.Length ? c[i] : Engine.Color.White;
                rgba[i * 4] = ToByte(cc.r); rgba[i * 4 + 1] = ToByte(cc.g); rgba[i * 4 + 2] = ToByte(cc.b); rgba[i * 4 + 3] = ToByte(cc.a);
            }
            return _rgba = rgba;
        }
    }

    internal sealed class Entry
    {
        public int Version;
        public int LastUsed;
        /// <summary>The shared upload of a mesh drawn as it is (null for a lit static chunk).</summary>
        public Look? Look;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public RlMesh[]? Shell; // smoothed normals, for the outline
        public int Triangles;
        /// <summary>For a static chunk: the sun direction its light terms were worked out for.</summary>
        public Vector3 LitFor;
        /// <summary>For a static chunk: which parts have their corners shared between faces, to be drawn with flat colours.</summary>
        public bool[] FlatParts = Array.Empty<bool>();
        /// <summary>For a static chunk: the corners of its parts on the card (fewer than the mesh's where they are welded).</summary>
        public int Corners;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, Entry> _lit = new(ReferenceEqualityComparer.Instance);
    // The same chunks uploaded without welding, for where a lamp reaches them: their welded programs would blend the
    // lamps' light and the fog across every face pixel by pixel, which costs a rasteriser on the processor more than
    // the corners it saves.
    private readonly Dictionary<EngineMesh, Entry> _litPlain = new(ReferenceEqualityComparer.Instance);
    private readonly StaticBatcher.MeshWriter _splitter = new();
    private readonly List<EngineMesh> _stale = new();
    private readonly Dictionary<int, List<Look>> _looks = new();
    private int _frame, _looksLive;

    /// <summary>Uploads on the card: the looks of meshes drawn as they are, and the lit static chunks.</summary>
    public int Count => _looksLive + _lit.Count + _litPlain.Count;
    public int UploadsThisFrame { get; private set; }

    public void BeginFrame(int frame)
    {
        _frame = frame;
        UploadsThisFrame = 0;
        if (frame % 60 == 0) FreeUnused();
    }

    public Entry? Get(EngineMesh mesh)
    {
        if (mesh.vertexCount == 0 || mesh.triangles.Length < 3) return null;
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            _entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Free(e);
            e.Look = Acquire(mesh);
            e.Parts = e.Look.Parts;
            e.Triangles = mesh.triangleCount;
            e.Version = mesh.Version;
        }
        e.LastUsed = _frame;
        return e;
    }

    /// <summary>The upload for a mesh's content: one already on the card with the same content, or a new one.</summary>
    private Look Acquire(EngineMesh mesh)
    {
        if (mesh.vertexCount > ShareUpTo) return NewLook(mesh, 0, share: false);
        int hash = ContentHash(mesh);
        if (_looks.TryGetValue(hash, out var same))
            foreach (var look in same)
                if (SameContent(look, mesh)) { look.Users++; return look; }
        var made = NewLook(mesh, hash, share: true);
        if (same is null) _looks[hash] = same = new List<Look>(1);
        same.Add(made);
        return made;
    }

    private Look NewLook(EngineMesh mesh, int hash, bool share)
    {
        var look = new Look { Parts = Upload(mesh, smooth: false), Users = 1, Hash = hash };
        if (share)
        {
            look.Vertices = (Vector3[])mesh.vertices.Clone();
            look.Normals = (Vector3[])mesh.normals.Clone();
            look.Colors = (Engine.Color[])mesh.colors.Clone();
            look.Triangles = (int[])mesh.triangles.Clone();
            look.Motion = (float[])mesh.motion.Clone();
        }
        UploadsThisFrame++;
        _looksLive++;
        return look;
    }

    private void Release(Look look)
    {
        if (--look.Users > 0) return;
        foreach (var p in look.Parts) Raylib.UnloadMesh(p);
        if (look.Shell is not null) foreach (var p in look.Shell) Raylib.UnloadMesh(p);
        look.Parts = Array.Empty<RlMesh>();
        look.Shell = null;
        _looksLive--;
        if (look.Vertices is not null && _looks.TryGetValue(look.Hash, out var same))
        {
            same.Remove(look);
            if (same.Count == 0) _looks.Remove(look.Hash);
        }
    }

    private static int ContentHash(EngineMesh m)
    {
        var h = new HashCode();
        h.AddBytes(MemoryMarshal.AsBytes(m.vertices.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.normals.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.colors.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.triangles.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.motion.AsSpan()));
        return h.ToHashCode();
    }

    private static bool SameContent(Look l, EngineMesh m)
        => m.vertices.AsSpan().SequenceEqual(l.Vertices) && m.normals.AsSpan().SequenceEqual(l.Normals)
           && m.colors.AsSpan().SequenceEqual(l.Colors) && m.triangles.AsSpan().SequenceEqual(l.Triangles)
           && m.motion.AsSpan().SequenceEqual(l.Motion);

    /// <summary>
    /// A static chunk with its light terms (and each vertex's motion) in place of normals (see WorldShader.Static); uploaded again only if
    /// the sun turns, which the day's light curve never does.
    /// </summary>
    public Entry? GetLit(EngineMesh mesh, Vector3 toSun, bool weld = false)
    {
        if (mesh.vertexCount == 0 || mesh.triangles.Length < 3) return null;
        var lit = weld ? _lit : _litPlain;
        if (!lit.TryGetValue(mesh, out var e)) lit[mesh] = e = new Entry { Version = mesh.Version - 1 };
        if (e.Version != mesh.Version || Vector3.Dot(e.LitFor, toSun) < 0.9998f)
        {
            Free(e);
            UploadLit(mesh, toSun, weld, e);
            e.Triangles = mesh.triangleCount;
            e.Version = mesh.Version;
            e.LitFor = toSun;
            UploadsThisFrame++;
        }
        e.LastUsed = _frame;
        return e;
    }

    /// <summary>A chunk with its light terms and each vertex's motion in place of normals (x: sky, y: sun, z: motion).</summary>
    internal static EngineMesh Lit(EngineMesh mesh, Vector3 toSun)
    {
        var terms = new Vector3[mesh.vertexCount];
        var n = mesh.normals;
        var motion = mesh.motion;
        for (int i = 0; i < terms.Length; i++)
        {
            var nn = i < n.Length ? n[i] : Vector3.UnitY;
            terms[i] = new Vector3(WorldShader.SkyTerm(nn), MathF.Max(Vector3.Dot(nn, toSun), 0f), i < motion.Length ? motion[i] : 0f);
        }
        return new EngineMesh { name = mesh.name, vertices = mesh.vertices, normals = terms, colors = mesh.colors, triangles = mesh.triangles, motion = mesh.motion };
    }

    /// <summary>A chunk lit and uploaded in parts that fit 16-bit indices, each part welded where its faces allow.</summary>
    private void UploadLit(EngineMesh mesh, Vector3 toSun, bool weld, Entry e)
    {
        var parts = LitParts(mesh, toSun, weld, _splitter);
        e.Parts = new RlMesh[parts.Count];
        e.FlatParts = new bool[parts.Count];
        e.Corners = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var (part, w) = parts[i];
            e.Parts[i] = w is null ? UploadPart(part) : UploadPart(w.Positions, w.Normals, w.Rgba, w.Motion, w.Triangles);
            e.FlatParts[i] = w is not null;
            e.Corners += w?.Positions.Length ?? part.vertexCount;
        }
    }

    /// <summary>
    /// A chunk as the parts it is uploaded in: cut where its corners would overflow 16-bit indices (welding only
    /// ever leaves fewer), then lit, each with its welded corners when <paramref name="weld"/> and its faces allow.
    /// It is cut before its light terms take the normals' place, as cutting renormalises the normals.
    /// </summary>
    internal static List<(EngineMesh Lit, FlatCorners? Welded)> LitParts(EngineMesh mesh, Vector3 toSun, bool weld, StaticBatcher.MeshWriter splitter)
    {
        IReadOnlyList<EngineMesh> parts;
        if (mesh.vertexCount <= MaxVertices) parts = new[] { mesh };
        else
        {
            splitter.Begin(MaxVertices);
            splitter.AppendMesh(mesh, Matrix4x4.Identity, Engine.Color.White);
            parts = splitter.Finish(mesh.name, out _, out _);
        }
        var result = new List<(EngineMesh, FlatCorners?)>(parts.Count);
        foreach (var part in parts)
        {
            var lit = Lit(part, toSun);
            result.Add((lit, weld ? WeldLit(lit) : null));
        }
        return result;
    }

    /// <summary>
    /// A lit chunk (light terms and motion in the normals' slot, as <see cref="GetLit"/> makes it) with its corners
    /// shared between faces, or null where some face's colour or light differs between its corners. A face's
    /// light terms and colour are its own, carried by its last corner; the position and the motion stay each
    /// corner's, so what sways still sways corner by corner and only corners that move alike are shared.
    /// </summary>
    internal static FlatCorners? WeldLit(EngineMesh lit)
    {
        int n = lit.vertexCount;
        if (lit.normals.Length < n) return null;
        var terms = new Vector3[n];
        var rgba = new byte[n * 4];
        var c = lit.colors;
        for (int i = 0; i < n; i++)
        {
            terms[i] = new Vector3(lit.normals[i].X, lit.normals[i].Y, 0f);
            var cc = i < c.Length ? c[i] : Engine.Color.White;
            rgba[i * 4] = ToByte(cc.r); rgba[i * 4 + 1] = ToByte(cc.g); rgba[i * 4 + 2] = ToByte(cc.b); rgba[i * 4 + 3] = ToByte(cc.a);
        }
        var w = FlatCorners.Weld(lit.vertices, terms, rgba, lit.motion, lit.triangles);
        if (w is null) return null;
        for (int i = 0; i < w.Normals.Length; i++) w.Normals[i].Z = w.Motion[i];
        return w;
    }

    /// <summary>The outline shell: the same triangles with normals averaged across shared corners, so it has no cracks.</summary>
    public RlMesh[] ShellOf(EngineMesh mesh, Entry e) => e.Look is { } look ? look.Shell ??= Upload(mesh, smooth: true) : e.Shell ??= Upload(mesh, smooth: true);

    private RlMesh[] Upload(EngineMesh mesh, bool smooth)
    {
        IReadOnlyList<EngineMesh> parts;
        if (mesh.vertexCount <= MaxVertices && !smooth) parts = new[] { mesh };
        else
        {
            var source = smooth ? SmoothNormals(mesh) : mesh;
            _splitter.Begin(MaxVertices);
            _splitter.AppendMesh(source, Matrix4x4.Identity, Engine.Color.White);
            parts = _splitter.Finish(mesh.name, out _, out _);
        }
        var result = new RlMesh[parts.Count];
        for (int i = 0; i < parts.Count; i++) result[i] = UploadPart(parts[i]);
        return result;
    }

    private static RlMesh UploadPart(EngineMesh m)
    {
        int n = m.vertexCount;
        var rl = new RlMesh { VertexCount = n, TriangleCount = m.triangles.Length / 3 };
        // raylib frees these with its own free(); NativeMemory uses the same C allocator.
        rl.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rl.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rl.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        // the motion rides in the first texture coordinate (the world has no textures); zero for what stands still
        rl.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(n * 2 * sizeof(float)));
        rl.Indices = (ushort*)NativeMemory.Alloc((nuint)(m.triangles.Length * sizeof(ushort)));
        var v = m.vertices; var nr = m.normals; var c = m.colors; var t = m.triangles; var mo = m.motion;
        for (int i = 0; i < n; i++)
        {
            if (i < mo.Length) rl.TexCoords[i * 2] = mo[i];
            rl.Vertices[i * 3] = v[i].X; rl.Vertices[i * 3 + 1] = v[i].Y; rl.Vertices[i * 3 + 2] = v[i].Z;
            var nn = i < nr.Length ? nr[i] : Vector3.UnitY;
            rl.Normals[i * 3] = nn.X; rl.Normals[i * 3 + 1] = nn.Y; rl.Normals[i * 3 + 2] = nn.Z;
            var cc = i < c.Length ? c[i] : Engine.Color.White;
            rl.Colors[i * 4] = ToByte(cc.r); rl.Colors[i * 4 + 1] = ToByte(cc.g);
            rl.Colors[i * 4 + 2] = ToByte(cc.b); rl.Colors[i * 4 + 3] = ToByte(cc.a);
        }
        for (int i = 0; i < t.Length; i++) rl.Indices[i] = (ushort)t[i];
        Raylib.UploadMesh(ref rl, false);

        FreeUploaded(ref rl);
        return rl;
    }

    private static RlMesh UploadPart(Vector3[] v, Vector3[] nr, byte[] rgba, float[] mo, int[] t)
    {
        int n = v.Length;
        var rl = new RlMesh { VertexCount = n, TriangleCount = t.Length / 3 };
        rl.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rl.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rl.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        rl.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(n * 2 * sizeof(float)));
        rl.Indices = (ushort*)NativeMemory.Alloc((nuint)(t.Length * sizeof(ushort)));
        MemoryMarshal.AsBytes(v.AsSpan()).CopyTo(new Span<byte>(rl.Vertices, n * 3 * sizeof(float)));
        MemoryMarshal.AsBytes(nr.AsSpan(0, n)).CopyTo(new Span<byte>(rl.Normals, n * 3 * sizeof(float)));
        rgba.AsSpan(0, n * 4).CopyTo(new Span<byte>(rl.Colors, n * 4));
        for (int i = 0; i < n && i < mo.Length; i++) rl.TexCoords[i * 2] = mo[i];
        for (int i = 0; i < t.Length; i++) rl.Indices[i] = (ushort)t[i];
        Raylib.UploadMesh(ref rl, false);
        FreeUploaded(ref rl);
        return rl;
    }

    // The graphics card holds the data once uploaded; keep only the indices, which DrawMesh checks to pick indexed drawing.
    private static void FreeUploaded(ref RlMesh rl)
    {
        NativeMemory.Free(rl.Vertices); rl.Vertices = null;
        NativeMemory.Free(rl.Normals); rl.Normals = null;
        NativeMemory.Free(rl.Colors); rl.Colors = null;
        NativeMemory.Free(rl.TexCoords); rl.TexCoords = null;
    }

    internal static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static EngineMesh SmoothNormals(EngineMesh m)
    {
        var sums = new Dictionary<Vector3, Vector3>();
        var v = m.vertices; var n = m.normals;
        for (int i = 0; i < v.Length; i++)
        {
            var key = Quantize(v[i]);
            sums[key] = sums.GetValueOrDefault(key) + (i < n.Length ? n[i] : Vector3.UnitY);
        }
        var smooth = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var s = sums[Quantize(v[i])];
            smooth[i] = s.LengthSquared() > 1e-10f ? Vector3.Normalize(s) : (i < n.Length ? n[i] : Vector3.UnitY);
        }
        return new EngineMesh { vertices = v, normals = smooth, colors = m.colors, triangles = m.triangles, motion = m.motion };
    }

    private static Vector3 Quantize(Vector3 p) => new(MathF.Round(p.X * 1000f), MathF.Round(p.Y * 1000f), MathF.Round(p.Z * 1000f));

    private void FreeUnused()
    {
        FreeUnused(_entries);
        FreeUnused(_lit);
        FreeUnused(_litPlain);
    }

    private void FreeUnused(Dictionary<EngineMesh, Entry> entries)
    {
        foreach (var (mesh, e) in entries) if (_frame - e.LastUsed > KeepFrames) _stale.Add(mesh);
        foreach (var mesh in _stale) { Free(entries[mesh]); entries.Remove(mesh); }
        _stale.Clear();
    }

    private void Free(Entry e)
    {
        if (e.Look is { } look) Release(look);
        else
        {
            foreach (var p in e.Parts) Raylib.UnloadMesh(p);
            if (e.Shell is not null) foreach (var p in e.Shell) Raylib.UnloadMesh(p);
        }
        e.Look = null;
        e.Parts = Array.Empty<RlMesh>();
        e.Shell = null;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        foreach (var e in _lit.Values) Free(e);
        foreach (var e in _litPlain.Values) Free(e);
        _entries.Clear();
        _lit.Clear();
        _litPlain.Clear();
        _looks.Clear();
    }
}
