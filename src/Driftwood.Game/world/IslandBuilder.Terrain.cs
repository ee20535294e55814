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
        // The chunks' meshes are plain arithmetic on the height map, a good part of building an island: they are
        // worked out side by side (a row of chunks a task), and only the objects that carry them are made here.
        var rows = new Task<Mesh[]>[chunksZ];
        for (int cz = 0; cz < chunksZ; cz++)
        {
            int row = cz;
            rows[cz] = Task.Run(() =>
            {
                var builder = new MeshBuilder();
                var meshes = new Mesh[chunksX];
                for (int cx = 0; cx < chunksX; cx++)
                {
                    int x0 = cx * ChunkCells, z0 = row * ChunkCells;
                    int x1 = Math.Min(x0 + ChunkCells, data.CellsX), z1 = Math.Min(z0 + ChunkCells, data.CellsZ);
                    builder.Clear();
                    builder.HeightField(t.Heights, t.SamplesX, t.SamplesZ, t.CellSize, origin, ColorAt, x0, z0, x1, z1);
                    meshes[cx] = builder.ToMesh($"Terrain {cx},{row}");
                }
                return meshes;
            });
        }
        for (int cz = 0; cz < chunksZ; cz++)
        {
            var meshes = rows[cz].GetAwaiter().GetResult();
            for (int cx = 0; cx < chunksX; cx++)
            {
                var chunk = new GameObject($"Terrain {cx},{cz}", root.transform) { layer = layer, isStatic = true };
                var renderer = chunk.AddComponent<MeshRenderer>();
                renderer.mesh = meshes[cx];
                renderer.sharedMaterial = island.groundMaterial;
            }
            yield return (cz + 1f) / chunksZ;
        }
    }

    /// <summary>Side of the water's squares over the island: small enough to leave out the dry land between lakes and shore.</summary>
    public const float WaterTile = 8f;
    /// <summary>Side of the squares of the open sea and its floor; split so fog and light vary across them.</summary>
    public const float SeaTile = 25f;

    /// <summary>
    /// The sea: a flat floor that carries the sand on to the horizon, and a see-through surface with a box under it,
    /// so taps and rays on the water find it (layer and tag "Water"). Neither is drawn where the island hides it:
    /// the floor stops at the terrain's edge (the terrain has its own sea bed), and the surface leaves out dry land.
    /// On a software renderer each full-screen layer costs a whole screen of pixels a frame.
    /// </summary>
    internal static void BuildSea(IslandMap island)
    {
        var data = island.data;
        var t = island.terrain;
        // A cave has rock all round, not water.
        island.Context.Render.shore = data.HasSea ? ShoreOf(t) : null;
        if (!data.HasSea) return;
        var parent = island.transform;
        var centre = new Vector3(data.OriginX + data.SizeX / 2f, 0f, data.OriginZ + data.SizeZ / 2f);
        var (inner0, inner1) = (new Vector2(t.OriginX, t.OriginZ), new Vector2(t.MaxX, t.MaxZ));
        var (outer0, outer1) = (new Vector2(centre.X - SeaReach, centre.Z - SeaReach), new Vector2(centre.X + SeaReach, centre.Z + SeaReach));

        var floor = new GameObject("Sea Floor", parent) { isStatic = true };
        floor.transform.position = new Vector3(0f, data.SeaFloor - 0.05f, 0f);
        var floorColor = TerrainPalette.ColorAt(data.PaletteKind, 0f, 0f, data.SeaFloor, 1f, data.WaterLevel);
        var fb = new MeshBuilder();
        Frame(fb, outer0, outer1, inner0, inner1, floorColor);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.mesh = fb.ToMesh("Sea Floor");
        floorRenderer.sharedMaterial = island.groundMaterial!;

        var water = new GameObject("Water", parent) { layer = Layers.Water, tag = Tags.Water, isStatic = true };
        water.transform.position = new Vector3(0f, data.WaterLevel, 0f);
        var wb = new MeshBuilder();
        Frame(wb, outer0, outer1, inner0, inner1, Color.White);
        for (float z = inner0.Y; z < inner1.Y; z += WaterTile)
            for (float x = inner0.X; x < inner1.X; x += WaterTile)
            {
                float x1 = MathF.Min(x + WaterTile, inner1.X), z1 = MathF.Min(z + WaterTile, inner1.Y);
                if (WetSomewhere(t, x, z, x1, z1)) Square(wb, x, z, x1, z1, Color.White);
            }
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.mesh = wb.ToMesh("Water");
        renderer.sharedMaterial = new Material("Water") { color = data.SeaColor, mode = RenderMode.Transparent, water = true };
        renderer.castShadows = false;
        var box = water.AddComponent<BoxCollider>();
        box.size = new Vector3(2f * SeaReach, 1f, 2f * SeaReach);
        box.center = new Vector3(centre.X, -0.5f, centre.Z);
        island.water = water;
    }

    /// <summary>How deep the water stands over each terrain sample: the foam follows the shore by it.</summary>
    internal static ShoreMap ShoreOf(IslandTerrain t)
        => ShoreMap.FromHeights(t.Heights, t.SamplesX, t.SamplesZ, new Vector2(t.OriginX, t.OriginZ), t.CellSize, t.WaterLevel);

    /// <summary>Whether any terrain sample in the square lies at or under the water (with a little margin for the shore).</summary>
    private static bool WetSomewhere(IslandTerrain t, float x0, float z0, float x1, float z1)
    {
        int i0 = (int)MathF.Floor((x0 - t.OriginX) / t.CellSize), i1 = (int)MathF.Ceiling((x1 - t.OriginX) / t.CellSize);
        int j0 = (int)MathF.Floor((z0 - t.OriginZ) / t.CellSize), j1 = (int)MathF.Ceiling((z1 - t.OriginZ) / t.CellSize);
        for (int j = Math.Max(0, j0 - 1); j <= Math.Min(t.SamplesZ - 1, j1 + 1); j++)
            for (int i = Math.Max(0, i0 - 1); i <= Math.Min(t.SamplesX - 1, i1 + 1); i++)
                if (t.At(i, j) <= t.WaterLevel + 0.25f) return true;
        return false;
    }

    /// <summary>The square ring between the outer and the inner rectangle, in squares of about <see cref="SeaTile"/>.</summary>
    private static void Frame(MeshBuilder b, Vector2 outer0, Vector2 outer1, Vector2 inner0, Vector2 inner1, Color color)
    {
        Tiles(b, outer0.X, outer0.Y, outer1.X, inner0.Y, color);      // south
        Tiles(b, outer0.X, inner1.Y, outer1.X, outer1.Y, color);      // north
        Tiles(b, outer0.X, inner0.Y, inner0.X, inner1.Y, color);      // west
        Tiles(b, inner1.X, inner0.Y, outer1.X, inner1.Y, color);      // east
    }

    private static void Tiles(MeshBuilder b, float x0, float z0, float x1, float z1, Color color)
    {
        if (x1 <= x0 || z1 <= z0) return;
        int nx = Math.Max(1, (int)MathF.Round((x1 - x0) / SeaTile)), nz = Math.Max(1, (int)MathF.Round((z1 - z0) / SeaTile));
        float sx = (x1 - x0) / nx, sz = (z1 - z0) / nz;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
                Square(b, x0 + i * sx, z0 + j * sz, x0 + (i + 1) * sx, z0 + (j + 1) * sz, color);
    }

    private static void Square(MeshBuilder b, float x0, float z0, float x1, float z1, Color color)
        => b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), color);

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
