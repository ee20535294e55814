using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// The calendar the game reads: today's date and the date an island area was last saved. Both come through
/// sources a test (or the saved-game store) replaces, so no rule reads the wall clock directly.
/// </summary>
public static class GameDate
{
    /// <summary>The preference key under which the daily bonus remembers the last day it was offered, per island area.</summary>
    public static string BonusKey(int level, string tag) => "Level" + level.ToString(CultureInfo.InvariantCulture) + tag + "BonusDate";

    private static readonly ContextLocal<Func<DateTime>> todayLocal = new(() => () => StaticData.Today());
    /// <summary>Where today's local date comes from: the store's own calendar unless a test gives another.</summary>
    public static Func<DateTime> TodaySource { get => todayLocal.Value; set => todayLocal.Value = value; }

    private static readonly ContextLocal<Func<int, string, string>> lastSaveLocal = new(() => LastSaveOfRestoredArea);
    /// <summary>
    /// The date text of an island area's last save (its record's date); empty when the area was never saved.
    /// By default the record of the area just restored, the only one the check asks about.
    /// </summary>
    public static Func<int, string, string> LastSaveSource { get => lastSaveLocal.Value; set => lastSaveLocal.Value = value; }

    public static DateTime Today => TodaySource().Date;

    /// <summary>The date of the last save of the area just restored (and none for any other).</summary>
    public static string LastSaveOfRestoredArea(int level, string tag)
        => level == StaticData.LevelID && tag == StaticData.LevelTag ? StaticData.level_data_v2?.date ?? "" : "";

    /// <summary>The date as the game writes it: ISO, the same on every machine and in every language.</summary>
    public static string Format(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A stored date text read back: ISO first, then the machine's own short date; null when neither reads.</summary>
    public static DateTime? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var iso)) return iso.Date;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var local)) return local.Date;
        return null;
    }

    /// <summary>
    /// Whether the daily bonus is due on this island area today: a day later than both its last save and the last
    /// day the bonus was offered. A clock set back never brings the bonus again before the day it was last seen.
    /// </summary>
    public static bool BonusDue(int level, string tag)
    {
        var today = Today;
        var saved = Parse(LastSaveSource(level, tag));
        var offered = Parse(Prefs.Current?.GetString(BonusKey(level, tag)));
        if (saved is { } s && today <= s) return false;
        if (offered is { } o && today <= o) return false;
        return true;
    }

    /// <summary>Remembers that the bonus was offered today on this island area.</summary>
    public static void MarkBonus(int level, string tag)
    {
        if (Prefs.Current is not { } store) return;
        store.SetString(BonusKey(level, tag), Format(Today));
        store.Save();
    }
}
