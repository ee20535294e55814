using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>Bodies that look alike: the same upload on the card, tint, lighting and facing.</summary>
    /// <param name="Disc">Drawn as the squares cut round that stand for far discs (see <see cref="Engine.Mesh.isFlatDisc"/>).</param>
    private readonly record struct CopyKey(MeshCache.Look Look, Engine.Color Tint, bool Unlit, bool Mirrored, bool Disc = false);

    /// <summary>One look's copies this frame: how many, and where their placements start once sorted.</summary>
    private sealed class CopyRun
    {
        public CopyKey Key;
        public int Count, Start, Filled;
    }

    private readonly Dictionary<CopyKey, CopyRun> _copies = new();
    private readonly List<CopyRun> _copyOrder = new();
    private readonly Stack<CopyRun> _spareRuns = new();
    // Placements as they come (with their run), then sorted by run into one array: the buffers only ever grow
    // to the largest crowd seen, so a frame allocates nothing.
    private (CopyRun Run, Matrix4x4 World)[] _placed = new (CopyRun, Matrix4x4)[64];
    private Matrix4x4[] _sortedWorlds = new Matrix4x4[64];
    private int _placedCount;

    /// <summary>Copies drawn together last frame (in batches or instanced calls), and the calls that took.</summary>
    public int InstancedObjects { get; private set; }
    public int InstancedCalls { get; private set; }

    /// <summary>
    /// An opaque body to draw once the dynamic objects are sorted: creatures of a kind, their parts and the drops
    /// share meshes, and each draw call costs the software renderer far more than the vertices in it.
    /// </summary>
    private void AddCopy(MeshCache.Entry e, Matrix4x4 world, Engine.Material m, bool mirrored)
    {
        var key = new CopyKey(e.Look!, BodyTint(m), m.unlit, mirrored);
        if (!_copies.TryGetValue(key, out var run))
        {
            run = _spareRuns.Count > 0 ? _spareRuns.Pop() : new CopyRun();
            run.Key = key;
            _copies.Add(key, run);
            _copyOrder.Add(run);
        }
        run.Count++;
        if (_placedCount == _placed.Length) Array.Resize(ref _placed, _placedCount * 2);
        _placed[_placedCount++] = (run, ToRl(world));
    }

    /// <summary>
    /// The bodies gathered this frame: every look kept on the processor goes into shared batches, one run of
    /// batches per tint and lighting (the order of opaque bodies does not change the picture); any other look
    /// alone or instanced, see <see cref="DrawLook"/>.
    /// </summary>
    private void DrawCopies()
    {
        if (_sortedWorlds.Length < _placedCount) _sortedWorlds = new Matrix4x4[_placed.Length];
        int start = 0;
        foreach (var run in _copyOrder) { run.Start = start; run.Filled = 0; start += run.Count; }
        for (int i = 0; i < _placedCount; i++)
        {
            var (run, world) = _placed[i];
            _sortedWorlds[run.Start + run.Filled++] = world;
            _placed[i].Run = null!;
        }
        _placedCount = 0;
        for (int g = 0; g < _copyOrder.Count; g++)
        {
            var lead = _copyOrder[g];
            if (lead.Count == 0) continue; // already drawn with an earlier run of its tint
            if (!Batched(lead.Key.Look))
            {
                DrawLook(lead.Key, _sortedWorlds.AsSpan(lead.Start, lead.Count));
                continue;
            }
            bool flat = Flat(lead.Key.Look);
            BeginBatch(lead.Key.Tint, lead.Key.Unlit, flat);
            for (int r = g; r < _copyOrder.Count; r++)
            {
                var run = _copyOrder[r];
                if (run.Count == 0 || !Batched(run.Key.Look) || run.Key.Tint != lead.Key.Tint || run.Key.Unlit != lead.Key.Unlit
                    || Flat(run.Key.Look) != flat) continue;
                AddToBatch(run.Key.Look, _sortedWorlds.AsSpan(run.Start, run.Count));
                run.Count = 0;
            }
            EndBatch();
        }
        foreach (var run in _copyOrder)
        {
            _copies.Remove(run.Key);
            run.Count = 0;
            run.Key = default;
            _spareRuns.Push(run);
        }
        _copyOrder.Clear();
    }

    /// <summary>
    /// Copies of one look, in their order: in batches when the look is kept on the processor, else alone the
    /// usual way, or several in one instanced call where the driver offers it. The instanced programs draw no
    /// outlines and have no outline or light switch to test per vertex.
    /// </summary>
    private unsafe void DrawLook(in CopyKey k, ReadOnlySpan<Matrix4x4> worlds)
    {
        int count = worlds.Length;
        if (Batched(k.Look))
        {
            BeginBatch(k.Tint, k.Unlit, Flat(k.Look));
            AddToBatch(k.Look, worlds);
            EndBatch();
            return;
        }
        if (k.Mirrored) HideFaces(inside: true, mirrored: true);
        if (count == 1 || !_shader!.CanInstance)
        {
            _shader!.SetDraw(k.Tint, k.Unlit);
            for (int i = 0; i < count; i++) DrawPartsRl(k.Look.Parts, worlds[i]);
        }
        else
        {
            var program = _shader.InstancedFor(k.Unlit);
            program.SetDraw(k.Tint, k.Unlit, 0f);
            fixed (Matrix4x4* placed = worlds)
                foreach (var p in k.Look.Parts)
                {
                    Raylib.DrawMeshInstanced(p, program.Material, placed, count);
                    _draws.Mesh(p.TriangleCount * count);
                    InstancedCalls++;
                }
            InstancedObjects += count;
        }
        if (k.Mirrored) HideFaces(inside: true, mirrored: false);
    }

    // Batches in use this frame, in order; each is written once a frame, so none is changed after it was drawn.
    private readonly List<CopyBatch> _batches = new();
    private int _batchesUsed;
    private CopyBatch? _openBatch;
    private Engine.Color _batchTint;
    private bool _batchUnlit, _batchFlat, _batchDiscs;
    /// <summary>The eye of the camera drawing, for leaving out the faces turned from it (null for a flat view).</summary>
    private Vector3? _cullFrom;

    private static bool Batched(MeshCache.Look look) => look.HasContent && CopyBatch.Fits(look.Vertices!.Length, look.Triangles!.Length);

    /// <summary>Whether a batched look goes with flat colours (its corners welded); else with the main program.</summary>
    private bool Flat(MeshCache.Look look) => _shader!.CanDrawFlat && look.Corners().Flat;

    private void BeginBatch(Engine.Color tint, bool unlit, bool flat, bool discs = false)
    {
        _batchTint = tint;
        _batchUnlit = unlit;
        _batchFlat = flat;
        _batchDiscs = discs;
        _openBatch = NextBatch();
    }

    /// <param name="worlds">Placements as raylib takes them (see <see cref="ToRl(Matrix4x4)"/>).</param>
    private void AddToBatch(MeshCache.Look look, ReadOnlySpan<Matrix4x4> worlds)
    {
        // a batch of discs takes each as the square round it, in the disc's one colour (its first corner's)
        var corners = _batchDiscs ? null : look.Corners();
        var c = _batchDiscs ? look.PackedColors() : null;
        uint rgba = c is not { Length: >= 4 } ? 0xFFFFFFFFu : (uint)(c[0] << 24 | c[1] << 16 | c[2] << 8 | c[3]);
        for (int i = 0; i < worlds.Length; i++)
        {
            var world = Matrix4x4.Transpose(worlds[i]);
            if (Add(world)) continue;
            EndBatch();
            _openBatch = NextBatch();
            Add(world);
        }

        bool Add(in Matrix4x4 world) => corners is null ? _openBatch!.TryAddDisc(world, rgba) : _openBatch!.TryAdd(corners, world, _cullFrom);
    }

    /// <summary>
    /// Programs that only spare time are taken up after this many frames: a software renderer compiles each program
    /// the first time it draws (some 20 ms), and the first picture should not wait for that.
    /// </summary>
    private const int SpareProgramsFrom = 2;

    private void EndBatch()
    {
        var batch = _openBatch;
        _openBatch = null;
        if (batch is null || batch.IsEmpty) return;
        var mesh = batch.Upload();
        var program = _batchDiscs ? _shader!.Discs : _batchUnlit && !batch.Moves && _frame > SpareProgramsFrom && _shader!.UnlitStillFor(_batchFlat) is { } still ? still
            : _batchFlat ? _shader!.DynamicFlat : _shader!.Dynamic;
        program.SetDraw(_batchTint, _batchUnlit, 0f);
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Identity);
        _draws.Mesh(mesh.TriangleCount);
        InstancedCalls++;
        InstancedObjects += batch.Copies;
    }

    private CopyBatch NextBatch()
    {
        if (_batchesUsed == _batches.Count) _batches.Add(new CopyBatch());
        var batch = _batches[_batchesUsed++];
        batch.Clear();
        return batch;
    }

    private void DisposeBatches()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
        _batchesUsed = 0;
    }
}
