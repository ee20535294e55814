using Driftwood.Engine;

namespace Driftwood.Game.Persistence;

/// <summary>
/// The process-wide progress of the game: which island is played, the highest one reached, the entrance used,
/// coins and the volumes. It outlives scene loads and lasts as long as the running game (a new game, as every
/// test makes, starts from the defaults).
/// </summary>
public static partial class StaticData
{
    private static readonly ContextLocal<int> levelIDLocal = new(() => 1);
    public static int LevelID { get => levelIDLocal.Value; set => levelIDLocal.Value = value; }
    private static readonly ContextLocal<int> higestLevelLocal = new(() => 1);
    public static int HigestLevel { get => higestLevelLocal.Value; set => higestLevelLocal.Value = value; }
    private static readonly ContextLocal<int> entranceLocal = new();
    public static int Entrance { get => entranceLocal.Value; set => entranceLocal.Value = value; }
    private static readonly ContextLocal<string> levelTagLocal = new(() => "");
    public static string LevelTag { get => levelTagLocal.Value; set => levelTagLocal.Value = value; }
    private static readonly ContextLocal<int> xPOnStartLocal = new();
    public static int XPOnStart { get => xPOnStartLocal.Value; set => xPOnStartLocal.Value = value; }
    private static readonly ContextLocal<bool> isGooglePlayActivatedLocal = new();
    public static bool IsGooglePlayActivated { get => isGooglePlayActivatedLocal.Value; set => isGooglePlayActivatedLocal.Value = value; }
    private static readonly ContextLocal<int> coinsLocal = new();
    public static int Coins { get => coinsLocal.Value; set => coinsLocal.Value = value; }
    private static readonly ContextLocal<float> soundLocal = new(() => 0.5f);
    public static float Sound { get => soundLocal.Value; set => soundLocal.Value = value; }
    private static readonly ContextLocal<float> musicLocal = new(() => 0.5f);
    public static float Music { get => musicLocal.Value; set => musicLocal.Value = value; }
    private static readonly ContextLocal<bool> transferLocal = new();
    public static bool transfer { get => transferLocal.Value; set => transferLocal.Value = value; }
    private static readonly ContextLocal<bool> loadedLocal = new();
    public static bool loaded { get => loadedLocal.Value; set => loadedLocal.Value = value; }

    /// <summary>Raised by every <see cref="Save"/>; the writers of the island records and settings attach here.</summary>
    private static readonly ContextLocal<Action?> saveRequestedLocal = new();
    public static event Action? SaveRequested
    {
        add => saveRequestedLocal.Value += value;
        remove => saveRequestedLocal.Value -= value;
    }

    /// <summary>Saves the whole game: every attached writer runs, in the order it attached.</summary>
    public static void Save() => saveRequestedLocal.Value?.Invoke();
}
