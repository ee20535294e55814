using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Navigation;

/// <summary>A grid drawn as text, top row first (the largest z): '#' is blocked, anything else walkable.</summary>
internal sealed class DrawnGrid : INavGrid
{
    private readonly bool[,] _open;
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }

    public DrawnGrid(params string[] rows)
    {
        Height = rows.Length;
        Width = rows[0].Length;
        _open = new bool[Width, Height];
        for (int r = 0; r < Height; r++)
            for (int x = 0; x < Width; x++)
                _open[x, Height - 1 - r] = rows[r][x] != '#';
    }

    public bool IsWalkable(int x, int z) => _open[x, z];

    public void Set(int x, int z, bool open)
    {
        _open[x, z] = open;
        Version++;
    }
}
