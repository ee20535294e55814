/*
 * A panel offers two outfits in exchange for a watched video and records the grant in the
 * preference store. The stored StateKey decides whether the get button shows, and it is read again
 * whenever the panel is initialised or shown. OnGet runs the video, and its callback writes the
 * items and the flag, saves, announces the gift and hides the button.
 */
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>The one-time gift pack: a watched video hands over two outfits, once per installation.</summary>
public sealed class PackPanel : BasePanel
{
    public const string StateKey = "VelmoraPackGetState";
    public const string VideoTag = "GetPackItem";
    public static readonly string[] ItemKeys = { "ItemRover1", "ItemHauler7" };

    public GameObject? getBtn;
    public Sprite? itemSprite;

    /// <summary>
    /// Throws when no store is open, so Taken, and with it Init and ShowPanel, need the store
    /// opened first.
    /// </summary>
    private static Prefs Store => Prefs.Current ?? throw new InvalidOperationException("the preference store is not open");

    public static bool Taken => Store.GetInt(StateKey, 0) > 0;

    public override void Init() => getBtn?.SetActive(!Taken);

    public override void ShowPanel()
    {
        base.ShowPanel();
        getBtn?.SetActive(!Taken);
    }

    public override void Close()
    {
        BKMusic.PlaySound(ButtonSound);
        UIManager.Instance.HidePanel<PackPanel>();
    }

    public void OnGet()
    {
        BKMusic.PlaySound(ButtonSound);
        // Checked again at the press, so a pack already taken does not start another video.
        if (Taken) return;
        Debug.Log("获得礼包");
        Video(VideoTag, watched =>
        {
            if (!watched)
            {
                Alert("获得礼包奖励失败!", "Failed to obtain Package!");
                return;
            }
            // Both outfits and the taken flag are set before the one Save, so they are written out
            // together. An unwatched video returns earlier and leaves the pack available.
            foreach (var key in ItemKeys) Store.SetInt(key, 1);
            Store.SetInt(StateKey, 1);
            if (!Store.Save()) Debug.LogWarning("the gift pack could not be written now; it is kept for the next save");
            var tips = UIManager.Instance.ShowPanel<TipsPanel>();
            tips.Set("暑期大礼包", "Summer gift pack", "新服装“漫游者”和“搬运工”已放入商店，可以直接穿上。",
                "The Rover and Hauler outfits are yours: wear them from the shop.", itemSprite);
            // Taken is now true, so this hides the get button.
            Init();
        });
    }

    public static GameObject Build(Transform? parent)
    {
        var (panel, window) = Frame<PackPanel>(parent, "礼包", "Gift pack", 460, 280);
        Body(window, 24, 64, 412, 110, "暑期大礼包：两套新服装“漫游者”和“搬运工”。每个玩家只能领取一次。",
            "The summer gift pack: two new outfits, Rover and Hauler. One pack per player.");
        panel.itemSprite = Rounded(Color.FromHex("#ffd166"), 16);
        Button(window, "CloseButton", 24, 216, 190, SlotColor, "关闭", "Close", panel.Close);
        panel.getBtn = Button(window, "GetButton", 246, 216, 190, GoodButtonColor, "领取（视频）", "Get it (video)", panel.OnGet).gameObject;
        return panel.gameObject;
    }
}
