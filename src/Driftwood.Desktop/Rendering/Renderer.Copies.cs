using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>Bodies that look alike: the same upload on the card, tint, lighting and facing.</summary>
    private readonly record struct CopyKey(MeshCache.Look Look, Engine.Color Tint, bool Unlit, bool Mirrored);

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

    /// <summary>Copies drawn in one call each last frame, and the calls that took.</summary>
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

    /// <summary>Each look once, in the order first seen; see <see cref="DrawLook"/>.</summary>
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
        foreach (var run in _copyOrder)
        {
            DrawLook(run.Key, _sortedWorlds.AsSpan(run.Start, run.Count));
            _copies.Remove(run.Key);
            run.Count = 0;
            run.Key = default;
            _spareRuns.Push(run);
        }
        _copyOrder.Clear();
    }

    /// <summary>
    /// Copies of one look: alone the usual way, several in one instanced call where the driver offers it. The
    /// instanced programs draw no outlines and have no outline or light switch to test per vertex.
    /// </summary>
    private unsafe void DrawLook(in CopyKey k, ReadOnlySpan<Matrix4x4> worlds)
    {
        int count = worlds.Length;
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
}
