using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Session;

namespace Driftwood.Game.World;

public static partial class IslandBuilder
{
    /// <summary>Cells per side of one terrain mesh.</summary>
    public const int ChunkCells = 32;
    /// <summary>How far the sea and its floor reach from the island's middle, past the fog.</summary>
    public const float SeaReach = 500f;

    /// <summary>The ground as static chunk meshes under one object that carries the collider; yields 0..1.</summary>
    internal static IEnumerable<float> BuildTerrain(EngineContext ctx, IslandMap island)
    {
        var data = island.data;
        var t = island.terrain;
        int layer = Layers.Ground;
        var root = new GameObject("Terrain", island.transform) { layer = layer, isStatic = true };
        var collider = root.AddComponent<HeightFieldCollider>();
        collider.SetHeights(t.Heights, t.SamplesX, t.SamplesZ, t.CellSize, new Vector3(t.OriginX, 0f, t.OriginZ));
        island.ground = collider;
        island.groundMaterial = new Material("Terrain");

        var origin = new Vector3(t.OriginX, 0f, t.OriginZ);
        var palette = data.PaletteKind;
        Color ColorAt(Vector3 centre, Vector3 normal) => TerrainPalette.ColorAt(palette, centre.X, centre.Z, centre.Y, normal.Y, data.WaterLevel);
        int chunksX = (data.CellsX + ChunkCells - 1) / ChunkCells, chunksZ = (data.CellsZ + ChunkCells - 1) / ChunkCells;
        var builder = new MeshBuilder();
        for (int cz = 0; cz < chunksZ; cz++)
        {
            for (int cx = 0; cx < chunksX; cx++)
            {
                int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
                int x1 = Math.Min(x0 + ChunkCells, data.CellsX), z1 = Math.Min(z0 + ChunkCells, data.CellsZ);
                builder.Clear();
                builder.HeightField(t.Heights, t.SamplesX, t.SamplesZ, t.CellSize, origin, ColorAt, x0, z0, x1, z1);
                var chunk = new GameObject($"Terrain {cx},{cz}", root.transform) { layer = layer, isStatic = true };
                var renderer = chunk.AddComponent<MeshRenderer>();
                renderer.mesh = builder.ToMesh(chunk.name);
                renderer.sharedMaterial = island.groundMaterial;
            }
            yield return (cz + 1f) / chunksZ;
        }
    }

    /// <summary>
    /// The sea: a flat floor that carries the sand on to the horizon, and a see-through surface over everything
    /// with a box under it, so taps and rays on the water find it (layer and tag "Water").
    /// </summary>
    internal static void BuildSea(IslandMap island)
    {
        var data = island.data;
        // A cave has rock all round, not water.
        if (!data.HasSea) return;
        var parent = island.transform;
        var centre = new Vector3(data.OriginX + data.SizeX / 2f, 0f, data.OriginZ + data.SizeZ / 2f);

        var floor = new GameObject("Sea Floor", parent) { isStatic = true };
        floor.transform.position = new Vector3(centre.X, data.SeaFloor - 0.05f, centre.Z);
        var floorColor = TerrainPalette.ColorAt(data.PaletteKind, 0f, 0f, data.SeaFloor, 1f, data.WaterLevel);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.mesh = FlatGrid("Sea Floor", SeaReach, 20, floorColor);
        floorRenderer.sharedMaterial = island.groundMaterial!;

        var water = new GameObject("Water", parent) { layer = Layers.Water, tag = Tags.Water, isStatic = true };
        water.transform.position = new Vector3(centre.X, data.WaterLevel, centre.Z);
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.mesh = FlatGrid("Water", SeaReach, 40, Color.White);
        renderer.sharedMaterial = new Material("Water") { color = data.SeaColor, mode = RenderMode.Transparent };
        renderer.castShadows = false;
        var box = water.AddComponent<BoxCollider>();
        box.size = new Vector3(2f * SeaReach, 1f, 2f * SeaReach);
        box.center = new Vector3(0f, -0.5f, 0f);
        island.water = water;
    }

    /// <summary>A square of quads facing up around the origin; split so fog and light vary across it.</summary>
    internal static Mesh FlatGrid(string name, float reach, int quadsPerSide, Color color)
    {
        var b = new MeshBuilder();
        float step = 2f * reach / quadsPerSide;
        for (int j = 0; j < quadsPerSide; j++)
            for (int i = 0; i < quadsPerSide; i++)
            {
                float x0 = -reach + i * step, z0 = -reach + j * step;
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z0 + step), new Vector3(x0 + step, 0, z0 + step), new Vector3(x0 + step, 0, z0), color);
            }
        return b.ToMesh(name);
    }

    /// <summary>Taps on the ground and the water go to the holder.</summary>
    internal static void BindSurfaces(IslandMap island, LoadControllers holder)
    {
        var ground = island.ground!.gameObject.AddComponent<IslandSurface>();
        ground.holder = holder;
        if (island.water is null) return;
        var water = island.water.AddComponent<IslandSurface>();
        water.holder = holder;
        water.isWater = true;
    }
}
