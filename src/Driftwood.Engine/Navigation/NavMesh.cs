using System.Numerics;

namespace Driftwood.Engine;

/// <summary>Path queries over the walkable grid of the running game (<see cref="EngineContext.Current"/>).</summary>
public static class NavMesh
{
    /// <summary>The grid has one kind of ground; any area mask means all of it.</summary>
    public const int AllAreas = -1;

    private static NavWorld World => NavWorld.Of(EngineContext.Current);

    /// <summary>The walkable grid; the island scene sets it when it builds its terrain.</summary>
    public static NavGrid? grid { get => World.Grid; set => World.SetGrid(value); }

    /// <summary>
    /// Fills <paramref name="path"/> with the corners from source to target. True for a complete or a
    /// partial path (target off the walkable area or cut off: the path ends at the nearest point it can reach).
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavPath path)
        => World.CalculatePath(sourcePosition, targetPosition, path);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavPath path)
        => World.CalculatePath(sourcePosition, targetPosition, path);

    /// <summary>The nearest walkable point on the ground within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavHit hit, float maxDistance, int areaMask = AllAreas)
        => World.SamplePosition(sourcePosition, out hit, maxDistance);
}
