using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Session;

// Experience and levels: every amount goes through AddXP; the display turns it into levels, and each new level
// brings its notice and window. The clock's hours, the advert rewards and the daily bonus live here too.
public sealed partial class MainController
{
    /// <summary>Game hours in one run after which every further hour reports the survival achievement.</summary>
    public const int SurvivalHours = 120;
    public const int CoinsForVideo = 30;

    /// <summary>The switchboard of the modal windows (level-up, death, wheel, daily bonus).</summary>
    public SpecialUIController? special_ui;

    /// <summary>The one way experience is granted: counted in the totals and on the head-up display.</summary>
    public void AddXP(int xp)
    {
        total_xp += xp;
        total_xp_this_try += xp;
        player_frame.AddXP(xp);
    }

    /// <summary>Start-up: crafting pays its recipe's reward, and each level gained is announced.</summary>
    private void WireExperience()
    {
        craft_menu.OnCraft += OnCraft;
        player_frame.OnLevelUp += OnLvlUp;
    }

    private void OnCraft(CraftRecipe recipe) => AddXP(recipe.reward);

    private void OnHourLeft()
    {
        int xp = time_controller?.xp_per_hour ?? 0;
        MessageQueue.Add(new Message(LanguageManager.Pick("又坚持了一小时", "Another hour survived"), xp));
        AddXP(xp);
        total_hours_this_try += 1;
        if (total_hours_this_try > SurvivalHours) GameServiceSettings.Report(GameServiceSettings.Survival);
    }

    private void OnLvlUp(int level)
    {
        var digits = level.ToString(CultureInfo.InvariantCulture);
        var text = LanguageManager.IsChinese ? "等级提升：" + digits : Translator.Translate("Level Up: ") + digits;
        MessageQueue.Add(new Message(text));
        if (Windows?.Show(LevelUpWindow.Name) is LevelUpWindow window) window.SetLevel(level);
    }

    private SpecialUIController? Windows => special_ui.Alive() ? special_ui : SpecialUIController.Instance;

    /// <summary>A quarter of this level's experience for a video watched to the end; nothing at the top level.</summary>
    public void Add25PercentXP() => RewardedVideo("Free25XP", () =>
    {
        if (player_frame.maxed) return;
        AddXP(player_frame.CurrentLvlXPTrashold / 4);
    });

    /// <summary>Thirty coins for a video watched to the end, shown at once.</summary>
    public void CoinForAds() => RewardedVideo("FreeCoin", () =>
    {
        StaticData.Coins += CoinsForVideo;
        if (coins is not null) coins.text = StaticData.Coins.ToString(CultureInfo.InvariantCulture);
    });

    public void SetLow()
    {
        player.SetStat("hp", 20);
        player.SetStat("hunger", 20);
    }

    private static void RewardedVideo(string tag, Action grant)
    {
        try { ClientIdeSystem.ShowRewardedVideo(tag, grant, LanguageManager.Pick("观看完整视频才能获得奖励!", "Watch the full video to get rewarded!")); }
        catch (InvalidOperationException e) { Debug.LogWarning($"no rewarded video for {tag}: {e.Message}"); }
    }

    /// <summary>The daily chests on the first visit of an island area on a new day.</summary>
    private void DailyBonusCheck()
    {
        if (!GameDate.BonusDue(StaticData.LevelID, StaticData.LevelTag)) return;
        if (Windows?.Show(DailyBonusWindow.Name) is null) return;
        GameDate.MarkBonus(StaticData.LevelID, StaticData.LevelTag);
    }
}
