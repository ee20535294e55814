using Driftwood.Engine;

namespace Driftwood.Game.Shell;

/// <summary>
/// The shell's own economy, kept straight in the preference store: shell coins, energy (brawns), the shell levels
/// opened and two volumes. Every change is flushed at once, so a spent unit of energy stays spent after a crash.
/// Coins and energy never go below zero.
/// </summary>
public sealed class BrawnManager
{
    public const string CoinsPPName = "TestCoins";
    public const string BrawnsPPName = "TestBrawns";
    public const string levelSaveName = "TestLevels";
    public const string MusicPPName = "GameMusicValue";
    public const string SoundPPName = "GameSoundValue";
    public const int DefaultBrawns = 10;
    /// <summary>Energy a watched video brings.</summary>
    public const int BrawnsPerVideo = 10;

    private static readonly ContextLocal<BrawnManager?> instanceLocal = new();
    public static BrawnManager Instance => instanceLocal.Value ??= new BrawnManager();

    private int coins;
    private int brawns = -1;
    private int levels = 1;
    public int tempLevelId = 1;
    public int tempModeId;

    private static Prefs Store => Prefs.Current ?? throw new InvalidOperationException("the preference store is not open");

    public int Coins
    {
        get
        {
            if (coins == 0) coins = Math.Max(0, Store.GetInt(CoinsPPName, 0));
            return coins;
        }
        set
        {
            _ = Coins;
            coins = Math.Max(0, value);
            Write(CoinsPPName, coins);
        }
    }

    public int Brawns
    {
        get
        {
            if (brawns == -1) brawns = Math.Max(0, Store.GetInt(BrawnsPPName, DefaultBrawns));
            return brawns;
        }
        set
        {
            _ = Brawns;
            brawns = Math.Max(0, value);
            Write(BrawnsPPName, brawns);
        }
    }

    public int Levels
    {
        get
        {
            if (levels == 1) levels = Store.GetInt(levelSaveName, 0);
            return levels;
        }
        set
        {
            _ = Levels;
            levels = value;
            Write(levelSaveName, levels);
        }
    }

    public float MusicValue
    {
        get => Store.GetFloat(MusicPPName, 0f);
        set { Store.SetFloat(MusicPPName, value); Store.Save(); }
    }

    public float SoundValue
    {
        get => Store.GetFloat(SoundPPName, 0f);
        set { Store.SetFloat(SoundPPName, value); Store.Save(); }
    }

    public void AddCoins(int amount) => Coins += amount;

    /// <summary>Takes coins; a price above what is owned leaves nothing rather than a debt.</summary>
    public void DelCoins(int amount) => Coins -= amount;

    public void AddBrawns(int amount) => Brawns += amount;

    public void NextLevel() => Levels += 1;

    public void ChangeMusicValue(int amount) => MusicValue += amount;

    public void ChangeSoundValue(int amount) => SoundValue += amount;

    /// <summary>
    /// Spends one unit of energy to enter an island. False when there is none: the caller opens the energy panel.
    /// </summary>
    public bool TrySpendBrawn()
    {
        if (Brawns <= 0) return false;
        Brawns -= 1;
        UIManager.Instance.ChangeBrawn();
        return true;
    }

    private static void Write(string key, int value)
    {
        Store.SetInt(key, value);
        if (!Store.Save()) Debug.LogWarning($"the shell's {key} could not be written now; it is kept for the next save");
    }
}
