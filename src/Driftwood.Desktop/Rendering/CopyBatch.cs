using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Driftwood.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Copies of small meshes placed into world space on the processor and sent as one mesh: the crowd's bodies,
/// their parts and the drops. A software rasteriser pays for every draw and every instance of an instanced
/// draw in setting up its vertex pipeline again, and a body is a few dozen triangles; as one mesh per tint, the
/// whole crowd goes through in a handful of calls. The vertices are those the shader would make of each copy
/// (mirrored copies turned back out), so the picture is the same.
/// </summary>
internal sealed unsafe class CopyBatch : IDisposable
{
    /// <summary>Corners one batch holds: any shared look fits many times (they are at most a few thousand).</summary>
    public const int VertexCapacity = 32768;
    public const int IndexCapacity = VertexCapacity * 3;

    private readonly float* _positions, _normals, _motion;
    private readonly byte* _colors;
    private readonly ushort* _indices;
    private RlMesh _mesh;
    private bool _uploaded;

    public int Vertices { get; private set; }
    public int Indices { get; private set; }
    /// <summary>Copies written since the last <see cref="Clear"/>.</summary>
    public int Copies { get; private set; }
    /// <summary>Whether a copy written since the last <see cref="Clear"/> has corners that sway or flicker.</summary>
    public bool Moves { get; private set; }

    public CopyBatch()
    {
        // raylib frees these with its own free() when the mesh is unloaded; NativeMemory uses the same allocator.
        _positions = (float*)NativeMemory.AllocZeroed(VertexCapacity * 3 * sizeof(float));
        _normals = (float*)NativeMemory.AllocZeroed(VertexCapacity * 3 * sizeof(float));
        _motion = (float*)NativeMemory.AllocZeroed(VertexCapacity * 2 * sizeof(float));
        _colors = (byte*)NativeMemory.AllocZeroed(VertexCapacity * 4);
        _indices = (ushort*)NativeMemory.AllocZeroed(IndexCapacity * sizeof(ushort));
    }

    public void Clear() { Vertices = Indices = Copies = 0; Moves = false; }

    public bool IsEmpty => Indices == 0;

    /// <summary>Whether a mesh of this size can ever go into a batch.</summary>
    public static bool Fits(int vertices, int indices) => vertices <= VertexCapacity && indices <= IndexCapacity;

    /// <summary>
    /// Writes one copy of <paramref name="look"/> placed by <paramref name="world"/> (the engine's matrix, not
    /// raylib's); false, with nothing written, when the batch has no room left for it. Seen from
    /// <paramref name="eye"/> (null: from no one point, as an orthographic view), the triangles turned away from it
    /// are left out, as the card would cull them, unless the look moves in the wind.
    /// </summary>
    public bool TryAdd(FlatCorners look, in Matrix4x4 world, Vector3? eye = null)
    {
        var v = look.Positions;
        var t = look.Triangles;
        int count = v.Length;
        if (Vertices + count > VertexCapacity || Indices + t.Length > IndexCapacity) return false;

        if (_placed.Length < count)
        {
            _placed = new Vector3[Math.Max(count, _placed.Length * 2)];
            _written = new int[_placed.Length];
        }
        var placed = _placed;
        var written = _written;
        for (int i = 0; i < count; i++)
        {
            placed[i] = Vector3.Transform(v[i], world);
            written[i] = -1;
        }

        // a mirrored placement turns the faces inside out: each triangle is wound the other way round
        bool flip = RenderMath.Mirrors(world);
        bool cull = eye.HasValue && !look.Moves;
        var from = eye.GetValueOrDefault();
        var normalMatrix = RenderMath.NormalMatrix(world);
        ushort* ix = _indices + Indices;
        int indices = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // turned round by its first two corners, so the last (whose colour a flat triangle takes) stays last
            int a = t[flip ? i + 1 : i], b = t[flip ? i : i + 1], c = t[i + 2];
            if (cull && TurnedAway(placed[a], placed[b], placed[c], from)) continue;
            // only the corners some kept triangle uses are written
            ix[indices] = Corner(look, a, normalMatrix);
            ix[indices + 1] = Corner(look, b, normalMatrix);
            ix[indices + 2] = Corner(look, c, normalMatrix);
            indices += 3;
        }
        Indices += indices;
        Copies++;
        Moves |= look.Moves;
        return true;
    }

    /// <summary>
    /// Writes one disc (see <see cref="Engine.Mesh.isFlatDisc"/>) placed by <paramref name="world"/> as the square
    /// round it, in <paramref name="rgba"/>, each corner carrying where on the disc it lies (its texture
    /// co-ordinates) for the program that cuts the square round; false, with nothing written, when the batch is
    /// full. Wound as the disc's own triangles are, so it shows the face the disc shows.
    /// </summary>
    public bool TryAddDisc(in Matrix4x4 world, uint rgba)
    {
        if (Vertices + 4 > VertexCapacity || Indices + 6 > IndexCapacity) return false;
        int first = Vertices;
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, RenderMath.NormalMatrix(world)));
        for (int i = 0; i < 4; i++)
        {
            var (u, v) = SquareCorners[i];
            var wp = Vector3.Transform(new Vector3(u, 0f, v), world);
            int at = Vertices++;
            float* p = _positions + at * 3;
            p[0] = wp.X; p[1] = wp.Y; p[2] = wp.Z;
            float* n = _normals + at * 3;
            n[0] = up.X; n[1] = up.Y; n[2] = up.Z;
            _motion[at * 2] = u;
            _motion[at * 2 + 1] = v;
            byte* c = _colors + at * 4;
            c[0] = (byte)(rgba >> 24); c[1] = (byte)(rgba >> 16); c[2] = (byte)(rgba >> 8); c[3] = (byte)rgba;
        }
        // the disc's triangles turn from each rim corner to the one before it round the y axis; so do these
        bool flip = RenderMath.Mirrors(world);
        ushort* ix = _indices + Indices;
        ReadOnlySpan<int> order = flip ? [0, 3, 2, 2, 1, 0] : [0, 1, 2, 2, 3, 0];
        for (int i = 0; i < 6; i++) ix[i] = (ushort)(first + order[i]);
        Indices += 6;
        Copies++;
        return true;
    }

    // the square round a disc of radius 1, its corners in the order its triangles take them
    private static readonly (float U, float V)[] SquareCorners = [(-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f)];

    // the copy being written: its corners placed in the world, and where each went in the batch (-1: not yet)
    private Vector3[] _placed = new Vector3[64];
    private int[] _written = new int[64];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ushort Corner(FlatCorners look, int i, in Matrix4x4 normalMatrix)
    {
        int at = _written[i];
        if (at >= 0) return (ushort)at;
        at = _written[i] = Vertices++;
        var wp = _placed[i];
        float* p = _positions + at * 3;
        p[0] = wp.X; p[1] = wp.Y; p[2] = wp.Z;
        var n = look.Normals;
        var wn = Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, normalMatrix);
        float* nn = _normals + at * 3;
        nn[0] = wn.X; nn[1] = wn.Y; nn[2] = wn.Z;
        var mo = look.Motion;
        _motion[at * 2] = i < mo.Length ? mo[i] : 0f;
        var rgba = look.Rgba;
        byte* c = _colors + at * 4;
        c[0] = rgba[i * 4]; c[1] = rgba[i * 4 + 1]; c[2] = rgba[i * 4 + 2]; c[3] = rgba[i * 4 + 3];
        return (ushort)at;
    }

    /// <summary>
    /// Whether the outside of the triangle (the side its corners wind anticlockwise round, in the world's
    /// left-handed frame, as the meshes are built) is clearly turned away from the eye. Faces seen all but edge on
    /// are kept: the card decides those.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TurnedAway(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var outward = Vector3.Cross(b - a, c - a);
        var toEye = eye - a;
        float d = Vector3.Dot(outward, toEye);
        return d < 0f && d * d > 1e-4f * outward.LengthSquared() * toEye.LengthSquared();
    }

    /// <summary>A written corner, for checks: its place, normal, colour and motion.</summary>
    public (Vector3 Position, Vector3 Normal, uint Rgba, float Motion) Vertex(int i)
    {
        if ((uint)i >= (uint)Vertices) throw new ArgumentOutOfRangeException(nameof(i));
        var c = _colors + i * 4;
        return (new Vector3(_positions[i * 3], _positions[i * 3 + 1], _positions[i * 3 + 2]),
                new Vector3(_normals[i * 3], _normals[i * 3 + 1], _normals[i * 3 + 2]),
                (uint)(c[0] << 24 | c[1] << 16 | c[2] << 8 | c[3]), _motion[i * 2]);
    }

    /// <summary>A written corner's texture co-ordinates (a disc's corner: where on the disc it lies).</summary>
    public Vector2 TexCoord(int i) => (uint)i < (uint)Vertices ? new Vector2(_motion[i * 2], _motion[i * 2 + 1]) : throw new ArgumentOutOfRangeException(nameof(i));

    public int Index(int i) => (uint)i < (uint)Indices ? _indices[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>
    /// Sends what was written to the graphics card and returns the mesh to draw it with (its counts those of this
    /// batch). The card's buffers are made at the first use, at full size, and only overwritten after.
    /// </summary>
    public RlMesh Upload()
    {
        if (!_uploaded)
        {
            _mesh = new RlMesh
            {
                VertexCount = VertexCapacity,
                TriangleCount = IndexCapacity / 3,
                Vertices = _positions,
                Normals = _normals,
                TexCoords = _motion,
                Colors = _colors,
                Indices = _indices,
            };
            Raylib.UploadMesh(ref _mesh, true);
            _uploaded = true;
        }
        else
        {
            Rlgl.UpdateVertexBuffer(VboOf(RlMesh.VboIdIndexVertices), _positions, Vertices * 3 * sizeof(float), 0);
            Rlgl.UpdateVertexBuffer(VboOf(RlMesh.VboIdIndexNormals), _normals, Vertices * 3 * sizeof(float), 0);
            Rlgl.UpdateVertexBuffer(VboOf(RlMesh.VboIdIndexTexCoords), _motion, Vertices * 2 * sizeof(float), 0);
            Rlgl.UpdateVertexBuffer(VboOf(RlMesh.VboIdIndexColors), _colors, Vertices * 4, 0);
            // through the array target, which no vertex array remembers, rather than the element one
            Rlgl.UpdateVertexBuffer(VboOf(RlMesh.VboIdIndexIndices), _indices, Indices * sizeof(ushort), 0);
        }
        var drawn = _mesh;
        drawn.VertexCount = Vertices;
        drawn.TriangleCount = Indices / 3;
        return drawn;
    }

    private uint VboOf(int index) => _mesh.VboId[index];

    public void Dispose()
    {
        if (_uploaded)
        {
            Raylib.UnloadMesh(_mesh); // frees the arrays too
            _uploaded = false;
            return;
        }
        NativeMemory.Free(_positions);
        NativeMemory.Free(_normals);
        NativeMemory.Free(_motion);
        NativeMemory.Free(_colors);
        NativeMemory.Free(_indices);
    }
}
