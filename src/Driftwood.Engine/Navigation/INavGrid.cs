namespace Driftwood.Engine;

/// <summary>
/// A grid of square cells for path finding: cell (x, z) covers [x, x+1) × [z, z+1) in grid units.
/// The path finder keeps a copy of the grid and takes a new one whenever <see cref="Version"/> changes.
/// </summary>
public interface INavGrid
{
    /// <summary>Cells along X.</summary>
    int Width { get; }
    /// <summary>Cells along Z.</summary>
    int Height { get; }
    bool IsWalkable(int x, int z);
    /// <summary>How much dearer a step into the cell is than plain ground (at least 1).</summary>
    float Cost(int x, int z) => 1f;
    /// <summary>Changes whenever walkability or cost changes.</summary>
    int Version => 0;
}
