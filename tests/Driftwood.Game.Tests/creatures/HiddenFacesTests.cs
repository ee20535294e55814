using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Creatures;

public sealed class HiddenFacesTests
{
    private static LookPart Box(Vector3 size, Vector3 at, string colour = "#808080", Vector3 rot = default)
        => new() { shape = LookShape.Box, size = size, at = at, rot = rot, color = Color.FromHex(colour) };

    private static Mesh Pruned(params LookPart[] shapes) => HiddenFaces.Without(ItemLook.Build("part", shapes, LookDetail.World), shapes);

    [Fact]
    public void What_a_block_swallows_goes_and_what_shows_stays()
    {
        var body = Box(new Vector3(1f, 1f, 1f), Vector3.Zero);
        // a small block wholly inside: all of it goes
        Assert.Equal(12, Pruned(body, Box(new Vector3(0.4f, 0.4f, 0.4f), Vector3.Zero)).triangleCount);
        // two blocks side by side: the faces where they touch go, two triangles each
        Assert.Equal(20, Pruned(body, Box(new Vector3(1f, 1f, 1f), new Vector3(1f, 0f, 0f))).triangleCount);
        // a block poking out of the body (a snout): only its face sunk in the body goes
        Assert.Equal(22, Pruned(body, Box(new Vector3(0.4f, 0.4f, 0.4f), new Vector3(0f, 0f, 0.6f))).triangleCount);
        // a stripe sunk in the body's top, flush with it: its top fights the body's for the pixels as before, so it
        // stays; the rest of it is inside
        Assert.Equal(14, Pruned(body, Box(new Vector3(0.2f, 0.2f, 0.8f), new Vector3(0f, 0.4f, 0f))).triangleCount);
        // a see-through block hides nothing, and a turned one hides what it covers in its own frame
        Assert.Equal(24, Pruned(Box(Vector3.One, Vector3.Zero, "#80808080"), Box(new Vector3(0.4f, 0.4f, 0.4f), Vector3.Zero)).triangleCount);
        Assert.Equal(12, Pruned(Box(Vector3.One, Vector3.Zero, rot: new Vector3(0f, 45f, 0f)), Box(new Vector3(0.4f, 0.4f, 0.4f), Vector3.Zero)).triangleCount);
    }

    [Fact]
    public void Every_shipped_creature_part_looks_the_same_from_every_side_with_fewer_triangles()
    {
        EngineContext.CreateCurrent(seed: 1);
        int before = 0, after = 0;
        foreach (var kind in CreatureContent.Load(Path.Combine(GameFixture.AssetsRoot, CreatureContent.Folder)))
            foreach (var part in kind.Definition.parts)
            {
                var full = ItemLook.Build(part.name, part.shapes, LookDetail.World);
                var pruned = HiddenFaces.Without(full, part.shapes);
                before += full.triangleCount;
                after += pruned.triangleCount;
                Assert.Equal(full.LocalBounds(), pruned.LocalBounds());
                // rays from all round: each meets the same front face (its distance and colour) in both
                var (min, max) = full.LocalBounds();
                var centre = (min + max) / 2f;
                float reach = Vector3.Distance(min, max) + 1f;
                foreach (var dir in Directions())
                {
                    var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
                    var up = Vector3.Cross(side, dir);
                    for (int i = 0; i < 9; i++)
                        for (int j = 0; j < 9; j++)
                        {
                            var from = centre - dir * reach + side * ((i - 4) / 8f * reach) + up * ((j - 4) / 8f * reach);
                            var seen = FirstHit(full, from, dir);
                            var still = FirstHit(pruned, from, dir);
                            Assert.True(seen.Distance == still.Distance && seen.Colour == still.Colour,
                                $"{kind.Definition.Name} {part.name}: a ray along {dir} sees {seen} before, {still} after");
                        }
                }
            }
        Assert.True(after < before, $"{before} triangles became {after}");
    }

    private static IEnumerable<Vector3> Directions()
    {
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    if (x != 0 || y != 0 || z != 0) yield return Vector3.Normalize(new Vector3(x + 0.13f * y, y + 0.07f * z, z + 0.11f * x));
    }

    /// <summary>The nearest face turned towards the ray (the back faces are culled when drawn), by distance and colour.</summary>
    private static (float Distance, Color Colour) FirstHit(Mesh m, Vector3 from, Vector3 dir)
    {
        var v = m.vertices; var t = m.triangles;
        (float Distance, Color Colour) best = (float.PositiveInfinity, default);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var e1 = b - a; var e2 = c - a;
            if (Vector3.Dot(Vector3.Cross(e1, e2), dir) >= 0f) continue;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(dir, q) / det;
            if (w < 0f || u + w > 1f) continue;
            float d = MathF.Round(Vector3.Dot(e2, q) / det, 3);
            if (d > 0f && d < best.Distance) best = (d, m.colors[t[i]]);
        }
        return best;
    }
}
