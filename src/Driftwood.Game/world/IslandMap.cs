using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Session;

namespace Driftwood.Game.World;

/// <summary>
/// The root of an island scene's ground: the island's data and height map, its terrain collider and the walkable
/// grid made from them. Other parts read the island through it (spawn zones, the map, ground heights).
/// </summary>
public sealed class IslandMap : Component
{
    public IslandData data = null!;
    public IslandTerrain terrain = null!;
    public HeightFieldCollider? ground;
    public GameObject? water;
    public Material? groundMaterial;
    public LoadControllers? holder;

    /// <summary>The walkable grid this island made; it is the one path queries use while the island is loaded.</summary>
    public NavGrid? navGrid { get; private set; }

    /// <summary>The island among the loaded scenes, if any.</summary>
    public static IslandMap? Find() => GameObject.FindObjectOfType<IslandMap>();

    /// <summary>One cell of the grid per terrain cell: dry ground that is not too steep is walkable.</summary>
    public void BuildNavigation()
    {
        navGrid = new NavGrid(data.CellsX, data.CellsZ, new Vector3(data.OriginX, 0f, data.OriginZ), data.CellSize,
            terrain.SampleHeight, data.WaterLevel);
        NavMesh.grid = navGrid;
    }

    public override void OnDestroy()
    {
        // The next island brings its own grid; until then nothing should walk on this one.
        if (navGrid is not null && NavMesh.grid == navGrid) NavMesh.grid = null;
    }

    public float HeightAt(float x, float z) => terrain.SampleHeight(x, z);
}
