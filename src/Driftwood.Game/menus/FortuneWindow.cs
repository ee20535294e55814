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
/// The shrine's fortune wheel: spun for one gold coin or for a video, it turns fast and slows to a stop, and the
/// sector under the pointer at the top is paid into the backpack.
/// </summary>
public sealed class FortuneWindow : SpecialMenu
{
    public const string Name = "fortune";
    public const float GoldSpinTime = 5f;
    public const float VideoSpinTime = 3f;
    public const float WheelRadius = 130f;

    public FortuneReward[] rewards = Array.Empty<FortuneReward>();
    public Image[] icons = Array.Empty<Image>();
    public float min_rotation = 1000f, max_rotation = 3000f;
    public Transform? rotation_wheel;
    public Text? my_gold;
    public Button? play_gold;
    public Button? play_ads;
    public PopupWindow? added;
    public Image? won_icon;
    public Text? count_label;
    public GameObject? count_object;
    private Vector3 default_rotation = new(0f, 0f, 90f);
    /// <summary>The spins' draws; the game's own source unless a test gives one.</summary>
    public Rng? random;

    private float _angle = 90f;

    /// <summary>The wheel's angle about its axis, in degrees (not reduced).</summary>
    public float Angle => _angle;
    /// <summary>The index of the last prize paid, -1 before any.</summary>
    public int LastWon { get; private set; } = -1;
    public int SectorDegrees => rewards.Length == 0 ? 360 : 360 / rewards.Length;

    protected override void OnShown()
    {
        SetAngle(default_rotation.Z);
        for (int i = 0; i < icons.Length && i < rewards.Length; i++)
            if (IOCollection.Contains(rewards[i].ior.id)) icons[i].sprite = IOCollection.GetInfo(rewards[i].ior.id).icon;
        ShowGold();
    }

    private void ShowGold()
    {
        _goldShown = StaticData.Coins;
        if (my_gold is not null) my_gold.text = StaticData.Coins.ToString(CultureInfo.InvariantCulture);
        if (play_gold is not null) play_gold.interactable = StaticData.Coins > 0;
        if (MainController.Instance?.coins is { } hud) hud.text = StaticData.Coins.ToString(CultureInfo.InvariantCulture);
    }

    private int _goldShown = -1;

    // Coins can come while the wheel is up (the video's thirty arrive when it is watched), so the purse follows them.
    public override void Update()
    {
        if (StaticData.Coins != _goldShown) ShowGold();
    }

    public void PlayGold()
    {
        // The button greys out at 0 coins; a press that still gets here costs nothing and says why.
        if (StaticData.Coins <= 0)
        {
            MessageQueue.Add(new Message(LanguageManager.Pick("金币不足", "Not enough gold")));
            ShowGold();
            return;
        }
        StaticData.Coins -= 1;
        ShowGold();
        Spin(GoldSpinTime);
    }

    public void PlayAds()
    {
        try
        {
            ClientIdeSystem.ShowRewardedVideo("FreeWheel", () => Spin(VideoSpinTime),
                LanguageManager.Pick("观看完整视频才能获得奖励!", "Watch the full video to get rewarded!"));
        }
        catch (InvalidOperationException e) { Debug.LogWarning($"no rewarded video for a free spin: {e.Message}"); }
    }

    private void Spin(float seconds)
    {
        SetAngle(default_rotation.Z);
        float turn = (random ?? Context.Random).Range(min_rotation, max_rotation);
        float start = _angle;
        float done = 0f;
        DOTween.To(() => done, v => { done = v; SetAngle(start + v); }, turn, seconds)
            .SetEase(Ease.OutQuart).SetUpdate(true).SetTarget(this).OnComplete(AfterSpin);
    }

    private void SetAngle(float degrees)
    {
        _angle = degrees;
        if (rotation_wheel is not null) rotation_wheel.localRotation = Mathf.Euler(0f, 0f, degrees);
        PlaceIcons();
    }

    /// <summary>The prize the wheel gives at <paramref name="wheelAngle"/> degrees: the sectors run against the angle.</summary>
    public int RewardAt(float wheelAngle)
    {
        int n = rewards.Length;
        if (n == 0) return -1;
        float z = wheelAngle % 360f;
        if (z < 0f) z += 360f;
        float a = z + 90f;
        if (a < 0f) a += 360f;
        // A landing exactly on 360 is the same place as 0.
        if (a >= 360f) a -= 360f;
        int s = (int)(a / SectorDegrees);
        return Math.Clamp(n - 1 - s, 0, n - 1);
    }

    private void AfterSpin()
    {
        int won = RewardAt(_angle);
        if (won < 0) return;
        LastWon = won;
        var reward = rewards[won];
        if (won_icon is not null && IOCollection.Contains(reward.ior.id)) won_icon.sprite = IOCollection.GetInfo(reward.ior.id).icon;
        count_object?.SetActive(reward.count > 1);
        if (count_label is not null) count_label.text = reward.count.ToString(CultureInfo.InvariantCulture);
        Prizes.Pay(reward);
        added?.Show();
    }

    /// <summary>Wheel-local angle of prize <paramref name="i"/>'s middle, so the prize under the top pointer is the one paid.</summary>
    public float IconAngle(int i) => 180f - (rewards.Length - 1 - i) * SectorDegrees - SectorDegrees / 2f;

    // The toolkit turns pictures but not the places of children, so the icons ride the wheel by hand.
    private void PlaceIcons()
    {
        for (int i = 0; i < icons.Length && i < rewards.Length; i++)
        {
            float rad = (IconAngle(i) + _angle) * Mathf.Deg2Rad;
            icons[i].rectTransform.anchoredPosition = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (WheelRadius * 0.68f);
        }
    }

    public static FortuneWindow Build(RectTransform canvas, SpecialUIController windows, FortuneReward[] rewards)
    {
        var (menu, body, _) = ModalFrame.Make<FortuneWindow>(canvas, "FortuneWindow", 520, 490, "幸运转盘", "Wheel of fortune");
        menu.rewards = rewards;
        var hub = Rect("Hub", body.transform, TopCenter, Center, new Vector2(0, -84 - WheelRadius), new Vector2(WheelRadius * 2, WheelRadius * 2));
        Image(hub, Sprite("circle", Color.White, 256), Color.FromHex("#22334d"));
        var wheel = Rect("Wheel", hub.transform, Center, Center, Vector2.Zero, new Vector2(WheelRadius * 2, WheelRadius * 2));
        Image(wheel, Sprite("ring", Color.White, 256), ModalFrame.AccentColor);
        menu.rotation_wheel = wheel.transform;
        int n = Math.Max(1, rewards.Length);
        for (int k = 0; k < n; k++)
        {
            // Spokes on the sector edges turn with the wheel about its middle.
            var spoke = Rect("Spoke" + k, wheel.transform, Center, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(3, WheelRadius * 0.97f));
            Image(spoke, null, ModalFrame.AccentColor with { a = 0.7f });
            spoke.transform.localRotation = Mathf.Euler(0f, 0f, k * (360f / n) - 90f);
        }
        menu.icons = new Image[rewards.Length];
        for (int i = 0; i < rewards.Length; i++)
        {
            var slot = Rect("Prize" + i, hub.transform, Center, Center, Vector2.Zero, new Vector2(54, 54));
            menu.icons[i] = Image(slot, null, Color.White);
            menu.icons[i].preserveAspect = true;
            if (rewards[i].count > 1)
                Label(Rect("Count", slot.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(4, -4), new Vector2(30, 20)),
                    "×" + rewards[i].count.ToString(CultureInfo.InvariantCulture), 14, TextAnchor.MiddleRight, TextColor, bold: true);
        }
        var pointer = Rect("PointerMark", body.transform, TopCenter, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(22, 34));
        Image(pointer, Rounded(Color.White, 6), Color.FromHex("#e85d4a"));

        var purse = At("Gold", body.transform, 24, 22, 120, 30);
        Image(At("Coin", purse.transform, 0, 2, 26, 26), Circle(Color.White), ModalFrame.AccentColor);
        menu.my_gold = Label(At("Count", purse.transform, 34, 0, 80, 30), "0", 20, TextAnchor.MiddleLeft, TextColor, bold: true);
        // Out of gold, a video buys thirty coins; the purse shows them once the video is done.
        var (more, moreLabel) = PillButton(body.transform, "GoldForVideo", 380, 18, 120, ModalFrame.VideoButtonColor, "+30 (video)");
        Localised(moreLabel, "+30（看视频）", "+30 (video)");
        more.onClick.AddListener(() => MainController.Instance?.CoinForAds());

        var (gold, _) = ModalFrame.Button(body, "SpinGold", 150, 382, 200, ButtonColor, "花1金币转一次", "Spin for 1 gold", menu.PlayGold);
        var (ads, _) = ModalFrame.Button(body, "SpinVideo", 370, 382, 200, ModalFrame.VideoButtonColor, "看视频转一次", "Spin for a video", menu.PlayAds);
        menu.play_gold = gold;
        menu.play_ads = ads;
        ModalFrame.Button(body, "CloseFortune", 260, 432, 160, new Color(1, 1, 1, 0.16f), "关闭", "Close", () => windows.Resume(Name));

        var (popup, pbody) = ModalFrame.Popup(body.transform, "Won", 300, 220);
        Caption(At("WonCaption", pbody.transform, 0, 16, 300, 26), "你赢得了", "You won", 18, TextAnchor.MiddleCenter);
        menu.won_icon = Image(At("WonIcon", pbody.transform, 110, 50, 80, 80), null, Color.White);
        menu.won_icon.preserveAspect = true;
        var badge = At("Badge", pbody.transform, 178, 110, 44, 28);
        Image(badge, Rounded(Color.White, 14), ModalFrame.AccentColor);
        menu.count_label = Label(Fill("Count", badge.transform), "1", 16, TextAnchor.MiddleCenter, Color.Black, bold: true, outline: false);
        menu.count_object = badge.gameObject;
        var (take, _) = ModalFrame.Button(pbody, "TakePrize", 150, 164, 140, GoodButtonColor, "好的", "Great", popup.Hide);
        menu.added = popup;
        menu.SetAngle(menu.default_rotation.Z);
        return menu;
    }
}
