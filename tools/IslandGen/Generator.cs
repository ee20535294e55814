/*
 * Builds the complete data of the cove island from a seed. Shape gives the height at each grid
 * corner, the heights are encoded into the data, and Populator then fills the decoded terrain with
 * starts, trees, objects and spawn zones. The order matters: the terrain needs the encoded data,
 * and the lists are handed over after Run.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.World;

namespace Driftwood.Tools.IslandGen;

public static class Generator
{
    public const int Cells = 160;
    public const float CellSize = 1f;
    private const float HeightOffset = -10f, HeightScale = 0.001f;

    public static IslandData Generate(int seed, int level)
    {
        var shape = new Shape((ulong)seed);
        float origin = -Cells * CellSize / 2f;
        // Heights belong to cell corners, so 160 cells need 161 values a side, stored row by row
        // along x.
        int n = Cells + 1;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float wx = origin + x * CellSize, wz = origin + z * CellSize;
                float h = shape.Height(wx, wz);
                // The map's rim sinks to the sea floor so the terrain meets the flat floor beyond it.
                float rim = MathF.Min(MathF.Min(x, n - 1 - x), MathF.Min(z, n - 1 - z)) * CellSize;
                // At the rim the factor is 0 and leaves SeaBottom; from 6 m inward it is 1 and
                // leaves h unchanged.
                h = Shape.Smooth(0f, 6f, rim) * (h - Shape.SeaBottom) + Shape.SeaBottom;
                heights[z * n + x] = h;
            }

        var data = new IslandData
        {
            Level = level,
            Tag = "",
            Name = "Driftwood Cove",
            Seed = seed,
            CellsX = Cells,
            CellsZ = Cells,
            CellSize = CellSize,
            OriginX = origin,
            OriginZ = origin,
            Heights = HeightMap.Encode(heights, HeightOffset, HeightScale),
            WaterLevel = 0f,
            SeaColor = Color.FromHex("#2e8fb0b8"),
            SeaFloor = Shape.SeaBottom,
            Sun = new SunData { Direction = new Vector3(-0.35f, -0.8f, 0.48f), Color = Color.FromHex("#fff0d4"), Intensity = 0.85f },
            Atmosphere = new Atmosphere
            {
                Ambient = Color.FromHex("#a3b4cc"), AmbientIntensity = 0.55f, Sky = Color.FromHex("#8ccbed"),
                Fog = true, FogColor = Color.FromHex("#b5dbef"), FogStart = 70f, FogEnd = 230f,
            },
        };

        // Place on the heights the game will read, not on the unrounded ones.
        var terrain = new IslandTerrain(data, data.Heights.Decode(n * n));
        // Gets the same shape that made the heights, so its choices can follow the land's features
        // as well as the terrain.
        var dress = new Populator(shape, terrain, (ulong)seed);
        dress.Run();
        data.StartPoints = dress.Starts;
        data.Trees = dress.Trees;
        data.Objects = dress.Objects;
        data.SpawnZones = dress.Zones;
        return data;
    }
}
