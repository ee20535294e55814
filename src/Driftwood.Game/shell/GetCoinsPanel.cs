/*
 * Trades a watched video for shell coins. Build creates the window and ties its buttons to Close
 * and OnFree; OnFree credits BrawnManager from the video's callback, tells UIManager the coins
 * changed and then hides the panel. No balance is shown here, so there is nothing to refresh on
 * showing.
 */
using Driftwood.Engine;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>The coin panel: a watched video brings 2000 shell coins for the skin shop.</summary>
public sealed class GetCoinsPanel : BasePanel
{
    public const string VideoTag = "Coins";
    /// <summary>
    /// The messages in OnFree and Build write 2000 out by hand, so a new amount must be changed
    /// there too.
    /// </summary>
    public const int CoinsPerVideo = 2000;

    public override void Close()
    {
        BKMusic.PlaySound(ButtonSound);
        UIManager.Instance.HidePanel<GetCoinsPanel>();
    }

    public void OnFree()
    {
        BKMusic.PlaySound(ButtonSound);
        Video(VideoTag, watched =>
        {
            if (!watched)
            {
                Alert("领取金币失败!", "Failed to collect coins!");
                return;
            }
            // The Coins setter behind AddCoins saves at once: 500 coins become 2500 in the store
            // before the panel hides.
            BrawnManager.Instance.AddCoins(CoinsPerVideo);
            UIManager.Instance.ChangeCoins();
            UIManager.Instance.HidePanel<GetCoinsPanel>();
            Alert("恭喜成功领取2000金币!", "Congratulations on successfully get 2000 coins!");
        });
    }

    public static GameObject Build(Transform? parent)
    {
        var (panel, window) = Frame<GetCoinsPanel>(parent, "金币", "Coins", 460, 260);
        Body(window, 24, 64, 412, 100, "金币用来在商店购买新服装。看一段短视频即可领取2000金币。",
            "Coins buy new outfits in the shop. Watch a short video to get 2000 coins.");
        Button(window, "NoButton", 24, 196, 190, SlotColor, "不用了", "No thanks", panel.Close);
        Button(window, "FreeButton", 246, 196, 190, GoodButtonColor, "免费领取（视频）", "Free (video)", panel.OnFree);
        return panel.gameObject;
    }
}
