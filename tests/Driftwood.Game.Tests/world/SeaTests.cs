/*
 * Compares the drawn sea with the terrain, then casts rays down to see which surface they meet.
 * Triangle centres of the water and sea floor meshes are tested against the terrain's bounds,
 * height and dry cells. The rays then test the colliders, which the mesh checks say nothing about.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.World;

public sealed class SeaTests
{
    [Fact]
    public void The_sea_and_its_floor_are_not_drawn_under_dry_land_but_taps_still_find_the_water_everywhere()
    {
        using var game = GameFixture.Start();
        var island = game.Ctx.Scenes.FindObjectOfType<IslandMap>()!;
        var t = island.terrain;

        // Yields one centroid per index triple. Vertices are used without a transform, so
        // comparing them with terrain coordinates holds only while the mesh is laid out in world
        // space.
        static IEnumerable<Vector3> Centres(MeshRenderer r)
        {
            var m = r.mesh!;
            for (int i = 0; i + 2 < m.triangles.Length; i += 3)
                yield return (m.vertices[m.triangles[i]] + m.vertices[m.triangles[i + 1]] + m.vertices[m.triangles[i + 2]]) / 3f;
        }

        var water = Centres(island.water!.GetComponent<MeshRenderer>()!).ToList();
        // A centre fails only if it lies over 0.5 above the water level and the points one tile
        // away on all four sides are dry, so shore tiles may reach under the beach.
        Assert.DoesNotContain(water, c => t.Contains(c.X, c.Z) && t.SampleHeight(c.X, c.Z) > t.WaterLevel + 0.5f
                                          && t.IsDry(c.X + IslandBuilder.WaterTile, c.Z) && t.IsDry(c.X - IslandBuilder.WaterTile, c.Z)
                                          && t.IsDry(c.X, c.Z + IslandBuilder.WaterTile) && t.IsDry(c.X, c.Z - IslandBuilder.WaterTile));
        Assert.Contains(water, c => !t.Contains(c.X, c.Z));                         // the open sea
        Assert.Contains(water, c => t.Contains(c.X, c.Z) && !t.IsDry(c.X, c.Z));    // the shallows over the island's own sea bed

        var floor = game.Ctx.Scenes.FindObjectsOfType<MeshRenderer>().Single(r => r.gameObject.name == "Sea Floor");
        Assert.DoesNotContain(Centres(floor), c => t.Contains(c.X, c.Z));

        // A ray over dry land meets the ground; one over the shallows meets the water.
        var inland = new Vector3(TestIsland.Centre.X, 20f, TestIsland.Centre.Y);
        // Both layers are in the mask, so the nearer surface decides the hit.
        Assert.True(Physics.Raycast(new Ray(inland, -Vector3.UnitY), out var hit, 50f, Layers.Bit(Layers.Ground) | Layers.Bit(Layers.Water)));
        Assert.Equal(Layers.Ground, hit.collider!.gameObject.layer);
        var shallows = new Vector3(2f, 20f, 2f);
        Assert.True(Physics.Raycast(new Ray(shallows, -Vector3.UnitY), out hit, 50f, Layers.Bit(Layers.Ground) | Layers.Bit(Layers.Water)));
        Assert.Equal(Layers.Water, hit.collider!.gameObject.layer);
    }
}
