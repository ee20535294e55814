using Driftwood.Engine;

namespace Driftwood.Game;

/// <summary>
/// Every object layer of the game in one table: the engine's built-in ones keep their slots, the game's own are
/// named in each new game by <see cref="Register"/> at start-up. Rooms name layers only through this table.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Rays skip it unless asked: falling trunks, spawn areas.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>The sea and lakes.</summary>
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>The half-transparent building that follows a drag; no mask of the drag includes it.</summary>
    public const int Ghost = 6;
    /// <summary>The terrain; taps and ground rays look for it.</summary>
    public const int Ground = 8;
    /// <summary>The player's body and what it holds; taps go past it and the player's own rays skip it.</summary>
    public const int Player = 9;

    public const string DefaultName = "Default";
    public const string IgnoreRaycastName = "Ignore Raycast";
    public const string WaterName = "Water";
    public const string UIName = "UI";
    public const string GhostName = "Ghost";
    public const string GroundName = "Ground";
    public const string PlayerName = "Player";

    private static readonly (int layer, string name)[] Table =
    {
        (Default, DefaultName), (IgnoreRaycast, IgnoreRaycastName), (Water, WaterName), (UI, UIName),
        (Ghost, GhostName), (Ground, GroundName), (Player, PlayerName),
    };

    /// <summary>Names the game's own layers in the running game; the built-in ones are named already.</summary>
    public static void Register()
    {
        LayerMask.SetLayerName(Ghost, GhostName);
        LayerMask.SetLayerName(Ground, GroundName);
        LayerMask.SetLayerName(Player, PlayerName);
    }

    /// <summary>The layer of that name in this table, or -1 (content files name layers; checks need no running game).</summary>
    public static int NameToLayer(string name)
    {
        foreach (var (layer, n) in Table) if (n == name) return layer;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(IEnumerable<string> names)
    {
        int mask = 0;
        foreach (var n in names)
            if (NameToLayer(n) is var l and >= 0) mask |= 1 << l;
        return mask;
    }

    /// <summary>The mask of one layer.</summary>
    public static int Bit(int layer) => 1 << layer;
}

/// <summary>The object tags the game sets and asks for, in one table.</summary>
public static class Tags
{
    public const string Player = "Player";
    /// <summary>The camera taps are cast through.</summary>
    public const string MainCamera = "MainCamera";
    /// <summary>The sea and lakes: a tap on it offers fishing, a building may not stand on it.</summary>
    public const string Water = "Water";
}
