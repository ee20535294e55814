namespace Driftwood.Game.Persistence;

/// <summary>
/// The process-wide progress of the game: which island is played, the highest one reached, the entrance used,
/// coins and the volumes. It outlives scene loads.
/// </summary>
public static partial class StaticData
{
    public static int LevelID = 1;
    public static int HigestLevel = 1;
    public static int Entrance;
    public static string LevelTag = "";
    public static int XPOnStart;
    public static bool IsGooglePlayActivated;
    public static int Coins;
    public static float Sound = 0.5f;
    public static float Music = 0.5f;
    public static bool transfer;
    public static bool loaded;

    /// <summary>Raised by every <see cref="Save"/>; the writers of the island records and settings attach here.</summary>
    public static event Action? SaveRequested;

    /// <summary>Saves the whole game: every attached writer runs, in the order it attached.</summary>
    public static void Save() => SaveRequested?.Invoke();

    /// <summary>Back to a fresh process's values (tests, and a new game from the shell).</summary>
    public static void Reset()
    {
        LevelID = 1;
        HigestLevel = 1;
        Entrance = 0;
        LevelTag = "";
        XPOnStart = 0;
        IsGooglePlayActivated = false;
        Coins = 0;
        Sound = 0.5f;
        Music = 0.5f;
        transfer = false;
        loaded = false;
        SaveRequested = null;
    }
}
