/*
 * Keeps achievement progress as floats in the preference store and shows it through HostNotices.
 * ReportProgress writes a value only when it rises, and Progress reads the same keys back for
 * ShowAchievements. Names come from GameServiceSettings, in the language ClientIdeSystem.Texts
 * selects.
 */
using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Host;

/// <summary>
/// The desktop's game service: achievement progress is kept in the preference store (key "achievement." + id)
/// and an unlocked achievement is announced on screen once.
/// </summary>
public sealed class PrefsGameService : IGameService
{
    public const string KeyPrefix = "achievement.";
    private readonly EngineContext _ctx;

    public PrefsGameService(EngineContext ctx, string assetsRoot) { _ctx = ctx; }

    public bool SignedIn { get; private set; }

    public void SignIn(Action<bool>? done = null)
    {
        SignedIn = true;
        done?.Invoke(true);
    }

    /// <summary>
    /// Stored progress only goes up: after 60, a report of 40 changes nothing, and 250 is clamped
    /// to 100. Once 100 is stored, now &gt; before cannot hold again, which keeps the unlock notice
    /// from repeating. A report that raises nothing still answers true; false means no store or an
    /// empty id.
    /// </summary>
    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        var prefs = Prefs.Current;
        if (prefs is null || string.IsNullOrEmpty(achievementId)) { done?.Invoke(false); return; }
        var key = KeyPrefix + achievementId;
        float before = prefs.GetFloat(key, 0f);
        float now = (float)Math.Clamp(percent, 0, 100);
        if (now > before)
        {
            prefs.SetFloat(key, now);
            if (now >= 100f) Announce(achievementId);
        }
        done?.Invoke(true);
    }

    /// <summary>Progress in percent of every achievement this game knows, in the settings' order.</summary>
    public IEnumerable<(string id, string name, float percent)> Progress()
    {
        // Runs on enumeration, not on the call. Without a store, each percent is 0.
        var settings = GameServiceSettings.Current;
        var prefs = Prefs.Current;
        if (settings is null) yield break;
        bool chinese = IsChinese();
        foreach (var a in settings.achievements)
            yield return (a.id, chinese ? a.name_CN : a.name, prefs?.GetFloat(KeyPrefix + a.id, 0f) ?? 0f);
    }

    public void ShowAchievements()
    {
        foreach (var (_, name, percent) in Progress())
            HostNotices.Show(_ctx, string.Create(CultureInfo.InvariantCulture, $"{name}: {percent:0}%"));
    }

    private void Announce(string id)
    {
        // An id missing from the settings is announced by the id itself.
        var a = GameServiceSettings.Current?.achievements.FirstOrDefault(x => x.id == id);
        var name = a is null ? id : IsChinese() ? a.name_CN : a.name;
        HostNotices.Show(_ctx, IsChinese() ? $"成就解锁：{name}" : $"Achievement unlocked: {name}");
    }

    private static bool IsChinese() => ClientIdeSystem.Texts.Chinese;
}
