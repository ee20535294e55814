using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// A water mesh cut in two by the shore map: the open water, where every map sample the filtered read can reach
/// is at least <see cref="OpenDepth"/> deep, so there is no foam and the colour is at its full strength, and the
/// rest along the shore. The open part is drawn by a program that skips the shore map and the foam; on a
/// processor's rasteriser that halves the cost of most of the sea's pixels. Each part is cut into blocks of
/// the ground (<see cref="BlockSize"/>) so that the vertex stage only works the water in view, not the whole sea.
/// Cut again when the mesh, its place or the map changes.
/// </summary>
internal sealed class WaterParts
{
    /// <summary>In map steps (1/100 unit): from 1.4 units down the shallows no longer clear and no foam reaches.</summary>
    public const int OpenDepth = 140;

    private Engine.Mesh? _mesh;
    private int _version = -1;
    private ShoreMap? _map;
    private Matrix4x4 _world;

    /// <summary>Side of the squares of the ground the parts are cut into, so each square is drawn only when in view.</summary>
    public const float BlockSize = 64f;

    /// <summary>A piece of a part: its triangles in one square of the ground, with only the corners they use, and its box in the world.</summary>
    public readonly record struct Block(Engine.Mesh Mesh, Bounds Bounds);

    /// <summary>The open water and the shore, each in blocks (none when it has no triangle).</summary>
    public IReadOnlyList<Block> Open { get; private set; } = Array.Empty<Block>();
    public IReadOnlyList<Block> Shore { get; private set; } = Array.Empty<Block>();

    public void Update(Engine.Mesh mesh, Matrix4x4 world, ShoreMap? map)
    {
        if (ReferenceEquals(mesh, _mesh) && mesh.Version == _version && ReferenceEquals(map, _map) && world == _world) return;
        _mesh = mesh;
        _version = mesh.Version;
        _map = map;
        _world = world;
        var (open, shore) = Split(mesh.vertices, mesh.triangles, world, map);
        Open = Blocks(mesh, open, world, "open");
        Shore = Blocks(mesh, shore, world, "shore");
    }

    /// <summary>The triangles sorted into squares of <see cref="BlockSize"/> by where their middles lie, each square a mesh of the corners it uses.</summary>
    public static Block[] Blocks(Engine.Mesh source, int[] triangles, Matrix4x4 world, string what)
    {
        var v = source.vertices;
        int n = triangles.Length / 3;
        // each triangle's square as one number, the triangles put in order of it
        var keys = new long[n];
        var order = new int[n];
        for (int t = 0; t < n; t++)
        {
            var mid = Vector3.Transform((v[triangles[3 * t]] + v[triangles[3 * t + 1]] + v[triangles[3 * t + 2]]) / 3f, world);
            long bx = (long)MathF.Floor(mid.X / BlockSize), bz = (long)MathF.Floor(mid.Z / BlockSize);
            keys[t] = (bx << 32) + (bz & 0xffffffffL);
            order[t] = t;
        }
        Array.Sort(keys, order);
        var blocks = new List<Block>();
        var remap = new int[v.Length];
        Array.Fill(remap, -1);
        for (int start = 0; start < n;)
        {
            int end = start;
            while (end < n && keys[end] == keys[start]) end++;
            blocks.Add(Compact(source, triangles, order.AsSpan(start, end - start), remap, world, $"{source.name} ({what} {keys[start] >> 32},{(int)keys[start]})"));
            start = end;
        }
        return blocks.ToArray();
    }

    /// <summary>A mesh of the given triangles with the corners they use; <paramref name="remap"/> (all -1) is left as it was found.</summary>
    private static Block Compact(Engine.Mesh source, int[] triangles, ReadOnlySpan<int> picked, int[] remap, Matrix4x4 world, string name)
    {
        var sv = source.vertices; var sn = source.normals; var sc = source.colors; var sm = source.motion;
        var used = new List<int>();
        var t = new int[picked.Length * 3];
        for (int i = 0; i < picked.Length; i++)
            for (int k = 0; k < 3; k++)
            {
                int s = triangles[3 * picked[i] + k];
                if (remap[s] < 0) { remap[s] = used.Count; used.Add(s); }
                t[3 * i + k] = remap[s];
            }
        var v = new Vector3[used.Count]; var n = new Vector3[used.Count]; var c = new Engine.Color[used.Count];
        var m = sm.Length > 0 ? new float[used.Count] : Array.Empty<float>();
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        for (int d = 0; d < used.Count; d++)
        {
            int s = used[d];
            remap[s] = -1;
            v[d] = sv[s];
            n[d] = s < sn.Length ? sn[s] : Vector3.UnitY;
            c[d] = s < sc.Length ? sc[s] : Engine.Color.White;
            if (m.Length > 0) m[d] = s < sm.Length ? sm[s] : 0f;
            var w = Vector3.Transform(sv[s], world);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        var mesh = new Engine.Mesh { name = name, vertices = v, normals = n, colors = c, motion = m, triangles = t };
        return new Block(mesh, Bounds.FromMinMax(min, max));
    }

    /// <summary>
    /// The triangles (as index triples) over open water and those along the shore. A triangle is open when every
    /// sample under its box on the ground, one more all round for the filtering, is deep; outside the map the
    /// read is clamped to its edge, so the edge samples decide there. Without a map all the water is open.
    /// </summary>
    public static (int[] open, int[] shore) Split(Vector3[] vertices, int[] triangles, Matrix4x4 world, ShoreMap? map)
    {
        var open = new List<int>(triangles.Length);
        var shore = new List<int>();
        bool usable = map is { width: > 0, height: > 0 } && map.depth.Length >= map.width * map.height && map.cellSize > 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            bool isOpen = true;
            if (usable)
            {
                var a = Vector3.Transform(vertices[triangles[t]], world);
                var b = Vector3.Transform(vertices[triangles[t + 1]], world);
                var c = Vector3.Transform(vertices[triangles[t + 2]], world);
                isOpen = DeepUnder(map!, MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Z, MathF.Min(b.Z, c.Z)),
                    MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            }
            var into = isOpen ? open : shore;
            into.Add(triangles[t]);
            into.Add(triangles[t + 1]);
            into.Add(triangles[t + 2]);
        }
        return (open.ToArray(), shore.ToArray());
    }

    private static bool DeepUnder(ShoreMap map, float x0, float z0, float x1, float z1)
    {
        // sample i stands at origin + i * cellSize; a filtered read between two samples reads both
        int i0 = Index(x0, map.origin.X, map.cellSize, map.width) - 1, i1 = Index(x1, map.origin.X, map.cellSize, map.width) + 2;
        int j0 = Index(z0, map.origin.Y, map.cellSize, map.height) - 1, j1 = Index(z1, map.origin.Y, map.cellSize, map.height) + 2;
        i0 = Math.Clamp(i0, 0, map.width - 1); i1 = Math.Clamp(i1, 0, map.width - 1);
        j0 = Math.Clamp(j0, 0, map.height - 1); j1 = Math.Clamp(j1, 0, map.height - 1);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                if (map.depth[j * map.width + i] < OpenDepth) return false;
        return true;
    }

    private static int Index(float at, float origin, float cell, int count)
    {
        float k = MathF.Floor((at - origin) / cell);
        return float.IsFinite(k) ? (int)Math.Clamp(k, -2f, count + 2f) : 0;
    }
}
