/*
 * Shows the energy left and offers ten more for a watched video. Build lays out the window and
 * ties its two buttons to Close and OnFree, while Refresh copies the count from BrawnManager into
 * the label. OnFree pays only inside the video's callback, and BrawnManager keeps and stores the
 * balance, so the panel holds no count of its own.
 */
using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>The energy panel: out of energy, a watched video brings ten more.</summary>
public sealed class BrawnPanel : BasePanel
{
    public const string ButtonSound = ShellPanelKit.ButtonSound;
    public const string VideoTag = "Brawns";

    public Text? count_label;

    public override void Init() => Refresh();

    /// <summary>
    /// Init runs once, from Start, but energy can change between showings, so the label is read
    /// afresh each time.
    /// </summary>
    public override void ShowPanel()
    {
        base.ShowPanel();
        Refresh();
    }

    public override void Close()
    {
        BKMusic.PlaySound(ButtonSound);
        UIManager.Instance.HidePanel<BrawnPanel>();
    }

    public void OnFree()
    {
        BKMusic.PlaySound(ButtonSound);
        Video(VideoTag, watched =>
        {
            // Without a watched video nothing is credited and the panel stays open for another
            // try.
            if (!watched)
            {
                Alert("领取体力失败!", "Failed to collect brawns!");
                return;
            }
            // The texts here and in Build spell out 10, so they must change together with
            // BrawnsPerVideo.
            BrawnManager.Instance.AddBrawns(BrawnManager.BrawnsPerVideo);
            UIManager.Instance.ChangeBrawn();
            UIManager.Instance.HidePanel<BrawnPanel>();
            Alert("恭喜成功领取10体力!", "Congratulations on successfully get 10 brawns!");
        });
    }

    private void Refresh()
    {
        if (count_label is not null) count_label.text = BrawnManager.Instance.Brawns.ToString(CultureInfo.InvariantCulture);
    }

    public static GameObject Build(Transform? parent)
    {
        var (panel, window) = Frame<BrawnPanel>(parent, "体力", "Energy", 460, 300);
        Body(window, 24, 60, 412, 80, "每次登岛消耗1点体力。看一段短视频即可领取10点体力。", "Each landing on an island costs 1 energy. Watch a short video to get 10 energy.");
        var count = Label(At("Count", window.transform, 24, 150, 412, 50), "", 34, TextAnchor.MiddleCenter, Color.FromHex("#ffd166"), bold: true);
        panel.count_label = count;
        Button(window, "NoButton", 24, 236, 190, SlotColor, "不用了", "No thanks", panel.Close);
        Button(window, "FreeButton", 246, 236, 190, GoodButtonColor, "免费领取（视频）", "Free (video)", panel.OnFree);
        return panel.gameObject;
    }
}
