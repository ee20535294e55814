/*
 * Builds and runs a window of three chests that pay random prizes. Build creates the slots and
 * gives each a free and a video button, both leading to Press. Press opens the slot directly while
 * reward_achieved is false, and otherwise hands the slot's Open to the rewarded video as its
 * callback. Either way Open raises OnOpen, and the window's Opened handler, attached in Awake,
 * turns the remaining chests over to video, draws and pays a prize, and shows it in the popup.
 */
using System.Globalization;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

/// <summary>One chest of the daily bonus: it pulses until opened, then shows itself open.</summary>
public sealed class DailyBonusSlot : Component
{
    public Sprite? opened_chest_sprite;
    public Sprite? closed_chest_sprite;
    public Transform? chest;
    public Image? chest_image;
    public GameObject? open_free;
    public GameObject? open_ads;
    public GameObject? highlight;
    public Button? button;
    /// <summary>
    /// Only ever goes from false to true; Open, Pulse, SetADS and the window's Press all test it.
    /// </summary>
    public bool opened;

    /// <summary>
    /// Raised at most once per slot, because Open returns early on a second call; one chest
    /// therefore pays one prize.
    /// </summary>
    public event Action<DailyBonusSlot>? OnOpen;

    public override void Start() => Pulse();

    private void Pulse()
    {
        // A slot opened before Start must not begin a pulse, as Open's DOKill has already run and
        // nothing would stop the loop.
        if (chest is null || opened) return;
        chest.DOScale(1.25f, 1f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    public void Open()
    {
        if (opened) return;
        // Set before OnOpen is raised: the handler calls SetADS on this slot too, and the flag is
        // what keeps its video button hidden.
        opened = true;
        // The endless pulse has to be killed before the scale is reset, or its next step would
        // overwrite the 1.
        chest?.DOKill();
        if (chest is not null) chest.localScale = Vector3.One;
        if (chest_image is not null) chest_image.sprite = opened_chest_sprite;
        if (button is not null) button.interactable = false;
        highlight?.SetActive(false);
        open_free?.SetActive(false);
        open_ads?.SetActive(false);
        OnOpen?.Invoke(this);
    }

    /// <summary>The chest opens for a video from now on.</summary>
    public void SetADS()
    {
        open_free?.SetActive(false);
        // Called for every slot after each opening, so an opened one must end up with neither
        // button showing.
        open_ads?.SetActive(!opened);
    }
}

/// <summary>
/// The daily bonus: chests on the first visit of a new day. The first chest is free; each further chest opens
/// for a video. Every chest gives a prize drawn from the daily list, paid into the backpack.
/// </summary>
public sealed class DailyBonusWindow : SpecialMenu
{
    /// <summary>
    /// Key that the Close button passes to the controller's Resume.
    /// </summary>
    public const string Name = "bonus";

    public FortuneReward[] rewards = Array.Empty<FortuneReward>();
    public DailyBonusSlot[] slots = Array.Empty<DailyBonusSlot>();
    public PopupWindow? bonus_window;
    public Image? bounus_item_icon;
    public Text? bonus_item_count;
    /// <summary>
    /// Becomes true with the first opened chest and decides whether Press opens for free or asks
    /// for a video.
    /// </summary>
    public bool reward_achieved;
    /// <summary>
    /// Source of the prize draw; when null, the context's own generator is used.
    /// </summary>
    public Rng? random;

    /// <summary>The prizes paid in this window, in order.</summary>
    public List<FortuneReward> Paid { get; } = new();

    public override void Awake()
    {
        // Subscribes to the slots held at this moment, so the array must be filled before the menu
        // wakes; a slot assigned later would open without paying.
        foreach (var slot in slots) slot.OnOpen += Opened;
    }

    /// <summary>The player pressed a chest: free while none is opened, else for a video.</summary>
    public void Press(DailyBonusSlot slot)
    {
        if (slot.opened) return;
        // Open runs the Opened handler before it returns, so reward_achieved is already true when
        // the next press arrives.
        if (!reward_achieved) { slot.Open(); return; }
        // An InvalidOperationException from the video call is logged as a warning and goes no
        // further, so the window stays usable.
        try
        {
            ClientIdeSystem.ShowRewardedVideo("DailyChest", slot.Open,
                LanguageManager.Pick("观看完整视频才能获得奖励!", "Watch the full video to get rewarded!"));
        }
        catch (InvalidOperationException e) { Debug.LogWarning($"no rewarded video for a daily chest: {e.Message}"); }
    }

    private void Opened(DailyBonusSlot slot)
    {
        // Set ahead of the empty-list check, so the free opening is used up even when there is no
        // prize to draw.
        reward_achieved = true;
        foreach (var s in slots) s.SetADS();
        if (rewards.Length == 0) return;
        // The drawn entry stays in the list, so two chests can give the same prize. The result is
        // used directly as an index, which relies on Range excluding its upper bound.
        var prize = rewards[(random ?? Context.Random).Range(0, rewards.Length)];
        Paid.Add(prize);
        // Payment happens here, before the popup appears; the popup's button merely hides it, so
        // the prize does not depend on pressing it.
        Prizes.Pay(prize);
        // An id the collection does not know leaves the icon as it was, while the count is still
        // updated.
        if (bounus_item_icon is not null && IOCollection.Contains(prize.ior.id)) bounus_item_icon.sprite = IOCollection.GetInfo(prize.ior.id).icon;
        if (bonus_item_count is not null) bonus_item_count.text = "×" + prize.count.ToString(CultureInfo.InvariantCulture);
        bonus_window?.Show();
    }

    public static DailyBonusWindow Build(RectTransform canvas, SpecialUIController windows, FortuneReward[] rewards)
    {
        const int chests = 3;
        var root = canvas;
        var (menu, body, _) = ModalFrame.Make<DailyBonusWindow>(root, "DailyBonusWindow", 600, 380, "每日奖励", "Daily bonus");
        menu.rewards = rewards;
        Caption(At("Hint", body.transform, 0, 62, 600, 24), "新的一天！打开一个宝箱", "A new day! Open a chest", 17, TextAnchor.MiddleCenter);
        // The two chest sprites are made once and shared by all the slots.
        var closed = Rounded(Color.FromHex("#9c6b3c"), 14);
        var open = Rounded(Color.FromHex("#f2c14e"), 14);
        menu.slots = new DailyBonusSlot[chests];
        for (int i = 0; i < chests; i++)
        {
            // Cells 140 wide start at 60, 230 and 400; the last ends at 540, which leaves the same
            // margin of 60 on the right of the 600 wide frame.
            var cell = At("Chest" + (i + 1), body.transform, 60 + i * 170, 110, 140, 170);
            // Declared inside the loop, so each pair of button handlers captures its own slot.
            var slot = cell.gameObject.AddComponent<DailyBonusSlot>();
            var glow = At("Highlight", cell.transform, 10, 0, 120, 120);
            Image(glow, Circle(Color.White), ModalFrame.AccentColor with { a = 0.18f });
            var chest = Rect("Chest", glow.transform, Center, Center, Vector2.Zero, new Vector2(84, 64));
            slot.chest = chest.transform;
            slot.chest_image = Image(chest, closed, Color.White, raycast: true);
            // The lid's seam, the iron bands and the lock, so the box reads as a chest.
            Image(Rect("Seam", chest.transform, new Vector2(0.5f, 0.62f), Center, Vector2.Zero, new Vector2(84, 5)), null, new Color(0.25f, 0.15f, 0.07f, 0.8f));
            Image(Rect("BandL", chest.transform, new Vector2(0.22f, 0.5f), Center, Vector2.Zero, new Vector2(7, 64)), null, new Color(0.3f, 0.3f, 0.34f, 0.9f));
            Image(Rect("BandR", chest.transform, new Vector2(0.78f, 0.5f), Center, Vector2.Zero, new Vector2(7, 64)), null, new Color(0.3f, 0.3f, 0.34f, 0.9f));
            Image(Rect("Lock", chest.transform, new Vector2(0.5f, 0.55f), Center, Vector2.Zero, new Vector2(14, 16)), Rounded(Color.White, 3), ModalFrame.AccentColor);
            slot.closed_chest_sprite = closed;
            slot.opened_chest_sprite = open;
            slot.highlight = glow.gameObject;
            var (free, _) = ModalFrame.Button(cell, "OpenFree", 70, 128, 120, GoodButtonColor, "免费打开", "Open free", () => menu.Press(slot));
            // Placed exactly over the free button; the two are swapped by visibility, never shown
            // together.
            var (ads, _) = ModalFrame.Button(cell, "OpenVideo", 70, 128, 120, ModalFrame.VideoButtonColor, "看视频打开", "Open (video)", () => menu.Press(slot));
            // Hidden until the first chest opens, when SetADS shows it in place of the free one.
            ads.gameObject.SetActive(false);
            slot.open_free = free.gameObject;
            slot.open_ads = ads.gameObject;
            slot.button = free;
            menu.slots[i] = slot;
        }
        ModalFrame.Button(body, "CloseBonus", 300, 322, 160, new Color(1, 1, 1, 0.16f), "关闭", "Close", () => windows.Resume(Name));

        var (popup, pbody) = ModalFrame.Popup(body.transform, "Prize", 280, 200);
        Caption(At("PrizeCaption", pbody.transform, 0, 14, 280, 26), "你获得了", "You got", 18, TextAnchor.MiddleCenter);
        menu.bounus_item_icon = Image(At("PrizeIcon", pbody.transform, 100, 46, 80, 80), null, Color.White);
        menu.bounus_item_icon.preserveAspect = true;
        // Starts empty, as Opened fills in the count just before showing the popup.
        menu.bonus_item_count = Label(At("PrizeCount", pbody.transform, 180, 96, 80, 30), "", 18, TextAnchor.MiddleLeft, TextColor, bold: true);
        ModalFrame.Button(pbody, "TakeBonus", 140, 148, 130, GoodButtonColor, "好的", "Great", popup.Hide);
        menu.bonus_window = popup;
        return menu;
    }
}
