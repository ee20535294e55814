/*
 * Build lays out the menu in code and returns its root, with the channel's buttons hidden. Init
 * then marks the first run, asks the host for the channel settings and sends the counter notices,
 * while ShowPanel asks for a background picture and fades it in. Host answers arrive through
 * callbacks, which check that the panel is still alive before touching it. When the host refuses a
 * request, the panel logs a warning and keeps its built state. The scene supplies the play, quit
 * and web actions through public fields.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Layout;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>
/// The shell's main panel, the menu's start: play (the island list), the expeditions, the outfit shop and the gift
/// pack, the settings, the buttons the channel switches on (privacy policy, more games, the web entrances), over a
/// backdrop that fades in, the channel's own picture when it sends one.
/// </summary>
public sealed class MainPanel : BasePanel
{
    public const string FirstValueName = "FirstTestValue";
    public const string MoreGamesCommand = "ADShowMoreExciting";
    public const string ImageCommand = "CustomizeImg";
    public const int MenuImage = 3;
    public const float BackgroundFade = 1f;

    public Text? coins, brawns, brawnsTime;
    public GameObject? playOneBtn, playTwoBtn, privacyBtn, moveBtn, settingBtn, coinsBtn, brawnBtn, signBtn, shopBtn,
        turnBtn, packBtn, girdBtn, drawBtn, debugBtn;
    public Image? bgImg;
    public List<GameObject> sceneEntrance = new();
    public QPPDetails? policy;
    private readonly string firstValueName = FirstValueName;

    /// <summary>What the scene's buttons lead to, wired by the scene that shows the panel.</summary>
    public Action? play, rateUs, moreGames, noAds, quit;

    public override void Init()
    {
        var store = Prefs.Current;
        // A missing flag reads as 0, which marks a first run: Levels becomes 1 and the flag is
        // saved. Later starts find 1 and leave Levels alone; without the flag, progress would go
        // back to 1 each time the menu is initialised. With no open store the step is skipped.
        if (store is not null && store.GetInt(firstValueName, 0) == 0)
        {
            BrawnManager.Instance.Levels = 1;
            store.SetInt(firstValueName, 1);
            store.Save();
        }
        Channel(c =>
        {
            moveBtn?.SetActive(c.moreGames);
            privacyBtn?.SetActive(c.ysclBtn);
        });
        Channel(c =>
        {
            // Buttons and settings are matched by index, and a list that is too short hides the
            // rest. With three buttons and an entranceArr of just { true }, the first shows and
            // the other two stay hidden.
            for (int i = 0; i < sceneEntrance.Count; i++)
                sceneEntrance[i].SetActive(i < c.entranceArr.Count && c.entranceArr[i]);
        });
        // The counters of the menu follow these notices.
        UIManager.Instance.ChangeCoins();
        UIManager.Instance.ChangeBrawn();
        // The panel's own two texts do not listen to the notices here, so they are written
        // directly.
        ShowCounts();
    }

    private void Channel(Action<ChannelObj> apply)
    {
        // The answer may come after the panel has been destroyed, hence the Alive test inside the
        // callback. If the host throws, apply does not run and the channel buttons stay as Build
        // left them, hidden.
        try { ClientIdeSystem.Control(QPP.ChannelInfo, c => { if (this.Alive()) apply(c); }); }
        catch (InvalidOperationException e) { Debug.LogWarning($"no channel settings for the main panel: {e.Message}"); }
    }

    /// <summary>
    /// Writes the totals of this moment and skips a text that is not set. A later change of either
    /// counter needs another call.
    /// </summary>
    public void ShowCounts()
    {
        var shell = BrawnManager.Instance;
        if (coins is not null) coins.text = shell.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (brawns is not null) brawns.text = shell.Brawns.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        // The picture is made fully transparent before the request, so the old one does not show
        // while the host is answering.
        if (bgImg is not null) bgImg.color = new Color(0f, 0f, 0f, 0f);
        try { ClientIdeSystem.Control(ImageCommand, MenuImage, OnBackground); }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning($"no menu picture from the host: {e.Message}");
            // Null takes the same path as an answer without a picture, so the fade and the Native
            // call still happen with the sprite already in place.
            OnBackground(null);
        }
    }

    private void OnBackground(Sprite? image)
    {
        if (!this.Alive() || bgImg is not { } bg) return;
        if (image is not null) bg.sprite = image;
        else Debug.Log("未获得主菜单页面图片");
        // White shows the sprite in its own colours, and alpha starts at 0 for the tween to raise
        // to 1 within BackgroundFade. SetUpdate(true) keeps the fade running when the game's time
        // scale is 0, and the target lets OnDestroy find the tween.
        bg.color = new Color(1f, 1f, 1f, 0f);
        Tween.To(() => bg.color.a, a => bg.color = new Color(1f, 1f, 1f, a), 1f, BackgroundFade)
            .SetEase(Ease.OutCirc).SetUpdate(true).SetTarget(bg);
        Native(NativeAd.Home);
    }

    public override void Close() => UIManager.Instance.HidePanel<MainPanel>();

    public override void OnDestroy()
    {
        base.OnDestroy();
        // The fade writes to bgImg on every step, so it must end with the panel or it would go on
        // writing to a destroyed image.
        if (bgImg is not null) DOTween.Kill(bgImg);
    }

    /// <summary>
    /// Shared by the buttons whose action the scene supplies; with no action wired, a press only
    /// makes the sound.
    /// </summary>
    private void Press(Action? action)
    {
        BKMusic.PlaySound(ButtonSound);
        action?.Invoke();
    }

    public static GameObject Build(Transform? parent)
    {
        var root = RectTransform.Create(nameof(MainPanel), parent).Stretch();
        var panel = root.gameObject.AddComponent<MainPanel>();
        // The picture behind: the panel's own soft frame of shade, or the channel's picture in its place.
        panel.bgImg = Image(Fill("Background", root.transform), Driftwood.Game.UI.HudKit.Sprite("vignette", Color.White, 256), new Color(0, 0, 0, 0));
        var safe = Fill("SafeArea", root.transform);
        panel.rectTransform = safe;

        var column = Rect("Column", safe.transform, Center, Center, new Vector2(0, -40), new Vector2(320, 300));
        panel.formTransForm = column;
        // Pulsing about its centre.
        var play = Rect("PlayButton", column.transform, TopCenter, Center, new Vector2(0, -29), new Vector2(300, 58));
        // The radius of 29 is half the height of 58, which turns both ends into half circles. The
        // offset of -29 above is the same half, so the top edge meets the top of the column.
        Image(play, Rounded(Color.White, 29), GoodButtonColor, raycast: true);
        var playLabel = Label(Fill("Label", play.transform), "Play", 26, TextAnchor.MiddleCenter, Color.White, bold: true);
        Localised(playLabel, "开始游戏", "Play");
        // The lambda reads panel.play at the click, not now, so the scene can assign the action
        // after Build has returned.
        play.gameObject.AddComponent<Button>().onClick.AddListener(() => panel.Press(panel.play));
        var pulse = play.gameObject.AddComponent<SimpleScaler>();
        (pulse.max_scale, pulse.time) = (1.06f, 0.9f);
        panel.playOneBtn = play.gameObject;

        panel.playTwoBtn = Button(column, "ExpeditionButton", 10, 76, 300, ButtonColor, "探险", "Expeditions",
            () => { BKMusic.PlaySound(ButtonSound); UIManager.Instance.ShowPanel<LevelPanel>(); }).gameObject;
        panel.shopBtn = Button(column, "ShopButton", 10, 124, 300, ButtonColor, "服装商店", "Outfit shop",
            () => { BKMusic.PlaySound(ButtonSound); UIManager.Instance.ShowPanel<SkinShopPanel>(); }).gameObject;
        panel.packBtn = Button(column, "PackButton", 10, 172, 300, ButtonColor, "礼包", "Gift pack",
            () => { BKMusic.PlaySound(ButtonSound); UIManager.Instance.ShowPanel<PackPanel>(); }).gameObject;
        var quit = Button(column, "QuitButton", 10, 232, 300, Color.FromHex("#7a2f2f"), "退出", "Quit", () => panel.Press(panel.quit)).gameObject;
        // The play button, which has its own SimpleScaler, is not put in this list.
        panel.buttons.AddRange(new[] { panel.playTwoBtn, panel.shopBtn, panel.packBtn, quit });

        // The settings at the top left, a round gear like the counters at the top right.
        var gear = Rect("SettingsButton", safe.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -20), new Vector2(44, 44));
        Image(gear, Circle(Color.White), PanelColor, raycast: true);
        gear.gameObject.AddComponent<Button>().onClick.AddListener(() => { BKMusic.PlaySound(ButtonSound); UIManager.Instance.ShowPanel<SettingPanel>(); });
        Label(Fill("Glyph", gear.transform), "⚙", 24, TextAnchor.MiddleCenter, TextColor, outline: false);
        panel.settingBtn = gear.gameObject;
        panel.OpenButtnAnime = true;

        // The web entrances at the bottom left, each shown when the channel lists it.
        var entrances = Rect("Entrances", safe.transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), new Vector2(480, 36));
        // The order of these Add calls is the order of entranceArr: 0 is rate us, 1 is more games,
        // 2 is no ads. Reordering them would make the channel's switches act on the wrong buttons.
        panel.sceneEntrance.Add(Button(entrances, "RateButton", 0, 0, 150, SlotColor, "评价", "Rate us", () => panel.Press(panel.rateUs)).gameObject);
        panel.sceneEntrance.Add(Button(entrances, "MoreButton", 160, 0, 150, SlotColor, "更多游戏", "More games", () => panel.Press(panel.moreGames)).gameObject);
        panel.sceneEntrance.Add(Button(entrances, "NoAdsButton", 320, 0, 150, SlotColor, "无广告版", "No ads", () => panel.Press(panel.noAds)).gameObject);
        // Hidden until the channel answers in Init, so an entrance it has not listed does not
        // flash up first.
        foreach (var e in panel.sceneEntrance) e.SetActive(false);

        var corner = Rect("Channel", safe.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(330, 36));
        panel.moveBtn = Button(corner, "ChannelGamesButton", 0, 0, 160, SlotColor, "精彩推荐", "More fun",
            () => { BKMusic.PlaySound(ButtonSound); Send(MoreGamesCommand); }).gameObject;
        // policy is still null here and is set at the end of Build; the lambda looks it up when
        // pressed.
        panel.privacyBtn = Button(corner, "PrivacyButton", 170, 0, 160, SlotColor, "隐私政策", "Privacy policy",
            () => { BKMusic.PlaySound(ButtonSound); panel.policy?.show(); }).gameObject;
        panel.moveBtn.SetActive(false);
        panel.privacyBtn.SetActive(false);
        panel.policy = QPPDetails.Build(root);
        return root.gameObject;
    }

    /// <summary>
    /// A host that refuses the command costs only a warning, so the button handler carries on.
    /// </summary>
    private static void Send(string command)
    {
        try { ClientIdeSystem.Control(command); }
        catch (InvalidOperationException e) { Debug.LogWarning($"host command {command} not sent: {e.Message}"); }
    }
}
