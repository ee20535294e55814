using System.Numerics;

namespace Driftwood.Game.World;

/// <summary>
/// The island's height map with the queries the builder, the generator and the checks share. Each cell is split
/// along its diagonal from (x, z) to (x + 1, z + 1), the same way the terrain mesh and its collider are.
/// </summary>
public sealed class IslandTerrain
{
    public float[] Heights { get; }
    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public float WaterLevel { get; }

    public IslandTerrain(float[] heights, int samplesX, int samplesZ, float cellSize, float originX, float originZ, float waterLevel)
    {
        if (heights.Length != samplesX * samplesZ)
            throw new ArgumentException($"{samplesX} x {samplesZ} samples need {samplesX * samplesZ} heights, got {heights.Length}");
        Heights = heights;
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        WaterLevel = waterLevel;
    }

    public IslandTerrain(IslandData data, float[] heights)
        : this(heights, data.SamplesX, data.SamplesZ, data.CellSize, data.OriginX, data.OriginZ, data.WaterLevel) { }

    public float MaxX => OriginX + (SamplesX - 1) * CellSize;
    public float MaxZ => OriginZ + (SamplesZ - 1) * CellSize;

    public float At(int x, int z) => Heights[z * SamplesX + x];

    public bool Contains(float x, float z) => x >= OriginX && x <= MaxX && z >= OriginZ && z <= MaxZ;

    /// <summary>Surface height under a world point; clamped to the map at its edges.</summary>
    public float SampleHeight(float x, float z)
    {
        float fx = Math.Clamp((x - OriginX) / CellSize, 0f, SamplesX - 1);
        float fz = Math.Clamp((z - OriginZ) / CellSize, 0f, SamplesZ - 1);
        int i = Math.Min((int)fx, SamplesX - 2), j = Math.Min((int)fz, SamplesZ - 2);
        float u = fx - i, v = fz - j;
        float ha = At(i, j), hb = At(i + 1, j), hc = At(i + 1, j + 1), hd = At(i, j + 1);
        return v > u ? ha + u * (hc - hd) + v * (hd - ha) : ha + u * (hb - ha) + v * (hc - hb);
    }

    /// <summary>Steepness as rise over run, from central differences one cell apart.</summary>
    public float Slope(float x, float z)
    {
        float d = CellSize;
        float gx = (SampleHeight(x + d, z) - SampleHeight(x - d, z)) / (2 * d);
        float gz = (SampleHeight(x, z + d) - SampleHeight(x, z - d)) / (2 * d);
        return MathF.Sqrt(gx * gx + gz * gz);
    }

    public Vector3 Normal(float x, float z)
    {
        float d = CellSize;
        float gx = (SampleHeight(x + d, z) - SampleHeight(x - d, z)) / (2 * d);
        float gz = (SampleHeight(x, z + d) - SampleHeight(x, z - d)) / (2 * d);
        return Vector3.Normalize(new Vector3(-gx, 1f, -gz));
    }

    /// <summary>Ground that stands above the water by at least <paramref name="margin"/>.</summary>
    public bool IsDry(float x, float z, float margin = 0.05f) => Contains(x, z) && SampleHeight(x, z) > WaterLevel + margin;

    public Vector3 PointOnGround(float x, float z) => new(x, SampleHeight(x, z), z);
}
