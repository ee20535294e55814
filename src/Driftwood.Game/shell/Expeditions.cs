using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Shell;

/// <summary>What an expedition asks of the player.</summary>
public enum ExpeditionGoal { lesson, level, kills, hours }

/// <summary>One shell level: a goal on one island.</summary>
public sealed class Expedition
{
    public int island = 1;
    public ExpeditionGoal goal;
    public int amount = 1;
    public string name = "";
    public string name_CN = "";

    public string Title => LanguageManager.Pick(name_CN, name);
}

/// <summary>The shell's levels as authored in assets/Data/Expeditions.json, numbered from 1.</summary>
public sealed class Expeditions
{
    public const string Path = "Data/Expeditions";
    /// <summary>The tag of <see cref="BrawnManager.tempModeId"/> while an expedition is being played.</summary>
    public const int ExpeditionMode = 1;

    public List<Expedition> expeditions = new();

    public int Count => expeditions.Count;

    public Expedition? Get(int level) => level >= 1 && level <= expeditions.Count ? expeditions[level - 1] : null;

    public static Expeditions Load(Resources resources)
    {
        var list = resources.LoadJson<Expeditions>(Path) ?? new Expeditions();
        // A goal nobody can reach, or an island that is no island, would leave the list stuck there.
        list.expeditions.RemoveAll(e => e.island < 1 || e.amount < 1 || !Enum.IsDefined(e.goal));
        return list;
    }

    /// <summary>"Expedition 3" in the display language.</summary>
    public static string Numbered(int level)
        => LanguageManager.Pick("探险 ", "Expedition ") + level.ToString(CultureInfo.InvariantCulture);
}
