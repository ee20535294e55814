/*
 * Runs the window shown when a run ends in death. OnShown writes the hours and level lines, hides
 * both buttons and starts crt_CountScore, which counts the experience up, reveals the doubling
 * button and, after a pause, the continue button. From there DoubleXP may raise the total through
 * a video, and Continue restores the player, saves and closes the window. Totals are read from
 * MainController, and the text falls back to zeros when there is none.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;
using Driftwood.Game.Session;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

/// <summary>
/// The window of a death: how long the run lasted and the level reached, the run's experience counted up over
/// a second, an offer to double it for a video, then the way on: the player gets up where they fell with full
/// health and food, and the game is saved.
/// </summary>
public sealed class DeathScreen : SpecialMenu
{
    public const string Name = "lose";
    public const float CountTime = 1f;
    public const float PauseTime = 0.5f;
    public const float ShrinkTime = 0.3f;

    public Image? fill_xp;
    public Text? xp_label;
    public Text? hours_label;
    public Text? level_label;
    public GameObject? double_up_button;
    public GameObject? continue_button;
    public SpecialUIController? windows;

    private Routine? _count;

    /// <summary>The run's experience now shown (X), counted up or final.</summary>
    public int ShownXp { get; private set; }

    private static int RunXp => MainController.Instance?.total_xp_this_try ?? 0;

    protected override void OnShown()
    {
        var main = MainController.Instance;
        int hours = main?.total_hours_this_try ?? 0;
        if (hours_label is not null)
            hours_label.text = (LanguageManager.IsChinese ? "你存活了 " : Translator.Translate("You survived "))
                               + hours.ToString(CultureInfo.InvariantCulture)
                               + (LanguageManager.IsChinese ? "小时" : Translator.Translate(" hours"));
        // The level is read from the HUD's label, so it shows whatever the HUD shows at that
        // moment.
        CopyLevel();
        double_up_button?.SetActive(false);
        continue_button?.SetActive(false);
        // A count left from an earlier showing would write to the same label and bar, so it is
        // stopped before a new one starts.
        if (_count is not null) StopCoroutine(_count);
        _count = StartCoroutine(crt_CountScore());
    }

    private void CopyLevel()
    {
        // When the controller, its frame or the HUD label is missing, the line keeps its previous
        // text.
        if (level_label is not null && MainController.Instance?.player_frame?.level_label is { } hud)
            level_label.text = (LanguageManager.IsChinese ? "等级 " : Translator.Translate("Level ")) + hud.text;
    }

    private void ShowXp(int xp)
    {
        ShownXp = xp;
        if (xp_label is not null) xp_label.text = "+" + xp.ToString(CultureInfo.InvariantCulture) + " XP";
    }

    public IEnumerator crt_CountScore()
    {
        // The total is taken once, so the count heads for a fixed number even if the run's total
        // changes meanwhile.
        int x = RunXp;
        float timer = 0f;
        while (timer < CountTime)
        {
            // Unscaled time keeps the count moving when the game's time scale is zero.
            timer += Time.unscaledDeltaTime;
            // The clamped timer serves directly as the fraction of x, which holds only while
            // CountTime is 1. With x = 250, half a second shows 125; with x = 5 it gives 2.5, and
            // the tie goes to the even 2.
            ShowXp((int)Math.Round(Math.Min(timer, CountTime) * x, MidpointRounding.ToEven));
            if (fill_xp is not null) fill_xp.fillAmount = Mathf.Clamp01(timer);
            yield return null;
        }
        ShowXp(x);
        if (fill_xp is not null) fill_xp.fillAmount = 1f;
        // Offered only after the final ShowXp(x), so the count can't overwrite a doubled figure.
        double_up_button?.SetActive(true);

        float wait = 0f;
        while (wait < PauseTime)
        {
            wait += Time.unscaledDeltaTime;
            yield return null;
        }

        if (continue_button is null) yield break;
        continue_button.SetActive(true);
        float left = ShrinkTime;
        while (left > 0f)
        {
            // The button starts at twice its size and shrinks to normal: with 0.15 s left the
            // scale is 1.5.
            continue_button.transform.localScale = Vector3.One * (1f + left / ShrinkTime);
            left -= Time.unscaledDeltaTime;
            yield return null;
        }
        // The loop's last frame still has some time left and so a scale above 1; this sets it
        // exactly.
        continue_button.transform.localScale = Vector3.One;
    }

    /// <summary>Doubles the run's experience for a video watched to the end; a video closed early changes nothing.</summary>
    public void DoubleXP()
    {
        try
        {
            ClientIdeSystem.ShowRewardedVideo("DoubleXP", () =>
            {
                // The callback runs later than the click, so the controller is looked up again
                // here.
                if (MainController.Instance is not { } main) return;
                // Adding the run's own total doubles it. The level and figure below are read back
                // afterwards, and hiding the button limits the offer to one doubling per showing.
                main.AddXP(main.total_xp_this_try);
                CopyLevel();
                ShowXp(main.total_xp_this_try);
                double_up_button?.SetActive(false);
            }, LanguageManager.Pick("观看完整视频才能获得奖励!", "Watch the full video to get rewarded!"));
        }
        catch (InvalidOperationException e) { Debug.LogWarning($"no rewarded video to double the experience: {e.Message}"); }
    }

    /// <summary>Full health and food, the experience kept, the game saved.</summary>
    public void SaveXP()
    {
        if (MainController.Instance is not { } main) return;
        main.player.SetStat("hp", (int)DefaultValues.DefaultHP);
        main.player.SetStat("hunger", (int)DefaultValues.DefaultHunger);
        // Set before Save, so the saved state carries the experience earned in this run.
        StaticData.XPOnStart = main.total_xp;
        StaticData.Save();
    }

    /// <summary>The continue button: keep what was earned, get up and play on.</summary>
    public void Continue()
    {
        // Stats are refilled and saved before the player is revived. The window is closed even
        // when there is no controller.
        SaveXP();
        MainController.Instance?.player.Revive();
        (windows ?? SpecialUIController.Instance)?.Resume(Name);
    }

    public static DeathScreen Build(RectTransform canvas, SpecialUIController windows)
    {
        var (menu, body, _) = ModalFrame.Make<DeathScreen>(canvas, "DeathScreen", 480, 380, "你倒下了", "You fell");
        menu.windows = windows;
        menu.hours_label = Label(At("Hours", body.transform, 0, 70, 480, 28), "", 20, TextAnchor.MiddleCenter, TextColor);
        menu.level_label = Label(At("Level", body.transform, 0, 102, 480, 28), "", 18, TextAnchor.MiddleCenter, CaptionColor, bold: true);
        Caption(At("XpCaption", body.transform, 0, 146, 480, 22), "本次获得的经验", "Experience this run", 15, TextAnchor.MiddleCenter);
        var track = At("XpTrack", body.transform, 60, 176, 360, 18);
        Image(track, Rounded(Color.White, 9), TrackColor);
        menu.fill_xp = Filled(Fill("XpFill", track.transform), BarFill(Color.White), ModalFrame.AccentColor);
        menu.fill_xp.fillAmount = 0f;
        menu.xp_label = Label(At("Xp", body.transform, 0, 200, 480, 40), "+0 XP", 30, TextAnchor.MiddleCenter, ModalFrame.AccentColor, bold: true);
        var (twice, _) = ModalFrame.Button(body, "DoubleXP", 240, 256, 240, ModalFrame.VideoButtonColor, "看视频 经验翻倍", "Double it (video)", menu.DoubleXP);
        var (go, _) = ModalFrame.Button(body, "ContinueAfterDeath", 240, 314, 200, GoodButtonColor, "继续", "Continue", menu.Continue);
        menu.double_up_button = twice.gameObject;
        menu.continue_button = go.gameObject;
        // Both buttons stay hidden until crt_CountScore reveals them in turn.
        twice.gameObject.SetActive(false);
        go.gameObject.SetActive(false);
        return menu;
    }
}
