/*
 * Panels for the time around and during an expedition: a timed briefing, a goal card, a passing
 * message and notices to confirm. Each static Build creates the objects, attaches the panel
 * component and returns the root, and the caller then feeds it through Proceed, Show or next. They
 * differ in how they end: the briefing runs a callback when its bar is full, the message hides
 * itself after a delay, and a notice only calls next.
 */
using System.Globalization;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>The briefing before an expedition: its number, its goal and its island, while a bar fills.</summary>
public sealed class LoadPanel : BasePanel, ILanguageListener
{
    public const float BriefingSeconds = 1.6f;

    public Text? title_label, goal_label;
    public Image? fill;

    /// <summary>
    /// Does nothing, so a close request cannot cut the briefing short; the way on is the callback
    /// given to Proceed.
    /// </summary>
    public override void Close() { }

    /// <summary>Shows the expedition chosen and runs <paramref name="done"/> once the bar is full (real time).</summary>
    public void Proceed(Action done)
    {
        WriteLabels();
        // Without a bar there is nothing to wait for, so done runs at once, before Proceed
        // returns.
        if (fill is null) { done(); return; }
        fill.fillAmount = 0f;
        // The bar is the timer as well: the tween drives fillAmount from 0 to 1 over
        // BriefingSeconds, and its completion calls done.
        Tween.To(() => fill.fillAmount, f => fill.fillAmount = f, 1f, BriefingSeconds).SetUpdate(true).SetTarget(this).OnComplete(done);
    }

    /// <summary>
    /// The texts are composed from the expedition number and title, so a language switch has to
    /// write them again.
    /// </summary>
    public void LanguageChanged(Language language) => WriteLabels();

    private void WriteLabels()
    {
        int level = BrawnManager.Instance.tempLevelId;
        if (title_label is not null) title_label.text = Expeditions.Numbered(level);
        // A level with no expedition behind it gives an empty goal line instead of an error.
        if (goal_label is not null) goal_label.text = Expeditions.Load(Context.Resources).Get(level)?.Title ?? "";
    }

    public static GameObject Build(Transform? parent)
    {
        var root = RectTransform.Create(nameof(LoadPanel), parent).Stretch();
        Image(root, null, Color.FromHex("#0b1c26"), raycast: true);
        var panel = root.gameObject.AddComponent<LoadPanel>();
        var safe = Fill("SafeArea", root.transform);
        panel.rectTransform = safe;
        var form = Rect("Form", safe.transform, Center, Center, Vector2.Zero, new Vector2(700, 240));
        panel.formTransForm = form;
        panel.title_label = Label(At("Title", form.transform, 0, 0, 700, 60), "", 40, TextAnchor.MiddleCenter, Color.FromHex("#ffd166"), bold: true);
        panel.goal_label = Label(At("Goal", form.transform, 0, 70, 700, 40), "", 24, TextAnchor.MiddleCenter, TextColor);
        var track = At("Bar", form.transform, 150, 150, 400, 18);
        Image(track, Rounded(Color.White, 9), TrackColor);
        var bar = Image(Fill("Fill", track.transform), BarFill(Color.White), GoodButtonColor);
        // The Filled type makes fillAmount the share of the bar that is drawn: at 0.5, the bar
        // covers 200 of the track's 400.
        bar.type = Engine.Image.Type.Filled;
        bar.fillMethod = Engine.Image.FillMethod.Horizontal;
        panel.fill = bar;
        return root.gameObject;
    }
}

/// <summary>The goal of the expedition under way and how far it has got, in a small card that lets the game be clicked.</summary>
public sealed class GamePanel : BasePanel
{
    public Text? goal_label, progress_label;

    public override void Close() => UIManager.Instance.HidePanel<GamePanel>();

    /// <summary>
    /// Writes both lines exactly as given, so the caller picks the language and calls again
    /// whenever the progress changes.
    /// </summary>
    public void Show(string goal, string progress)
    {
        if (goal_label is not null) goal_label.text = goal;
        if (progress_label is not null) progress_label.text = progress;
    }

    public static GameObject Build(Transform? parent)
    {
        var root = RectTransform.Create(nameof(GamePanel), parent).Stretch();
        var panel = root.gameObject.AddComponent<GamePanel>();
        var safe = Fill("SafeArea", root.transform);
        panel.rectTransform = safe;
        var card = Rect("Card", safe.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 96), new Vector2(390, 64));
        panel.formTransForm = card;
        // Unlike the briefing's backdrop, the card is not asked to take raycasts.
        Image(card, Rounded(Color.White, 14), PanelColor);
        panel.goal_label = Label(At("Goal", card.transform, 14, 6, 362, 26), "", 15, TextAnchor.MiddleLeft, Color.FromHex("#ffd166"), bold: true);
        panel.progress_label = Label(At("Progress", card.transform, 14, 32, 362, 26), "", 15, TextAnchor.MiddleLeft, TextColor);
        return root.gameObject;
    }
}

/// <summary>A message across the middle of the screen that fades away by itself.</summary>
public sealed class MsgPanel : BasePanel
{
    public const float ShowSeconds = 3f;

    public Text? label;

    public override void Close() => UIManager.Instance.HidePanel<MsgPanel>();

    public void Show(string text)
    {
        if (label is not null) label.text = text;
        // The label serves as the handle of the countdown, and the old countdown is ended before a
        // new one starts. With a second message 2 seconds after the first, the panel would
        // otherwise close at 3 seconds, after showing the new text for only 1; now it closes at 5.
        DOTween.Kill(label!);
        Tween.DelayedCall(ShowSeconds, Close, realtime: true).SetTarget(label!);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        // Ends a countdown still running, so Close is not called on behalf of a destroyed panel.
        if (label is not null) DOTween.Kill(label);
    }

    public static GameObject Build(Transform? parent)
    {
        var root = RectTransform.Create(nameof(MsgPanel), parent).Stretch();
        var panel = root.gameObject.AddComponent<MsgPanel>();
        // Below the player, clear of the lesson's panel at the top.
        var band = Rect("Band", root.transform, Center, Center, new Vector2(0, -170), new Vector2(760, 64));
        panel.formTransForm = band;
        Image(band, Rounded(Color.White, 20), new Color(0f, 0f, 0f, 0.6f));
        panel.label = Label(Fill("Text", band.transform), "", 24, TextAnchor.MiddleCenter, TextColor, bold: true);
        return root.gameObject;
    }
}

/// <summary>A notice with one way on; the fair-play and the minors' notices are two of them.</summary>
public abstract class NoticePanel : BasePanel
{
    /// <summary>Where the notice leads when read.</summary>
    public Action? next;

    /// <summary>
    /// Does not hide the notice itself: whoever sets next has to take it away or move on. With next
    /// unset, the button only makes its sound.
    /// </summary>
    public override void Close()
    {
        Driftwood.Game.WorldTime.BKMusic.PlaySound(ButtonSound);
        next?.Invoke();
    }

    /// <summary>
    /// T chooses the component that goes on the window, so notices built alike remain separate
    /// panel types. The button is centred: (620 - 200) / 2 gives its left edge of 210.
    /// </summary>
    protected static GameObject BuildNotice<T>(Transform? parent, string titleCN, string title, string bodyCN, string body) where T : NoticePanel, new()
    {
        var (panel, window) = Frame<T>(parent, titleCN, title, 620, 340);
        Body(window, 28, 64, 564, 190, bodyCN, body, 19);
        Button(window, "OkButton", 210, 280, 200, GoodButtonColor, "我知道了", "I understand", panel.Close);
        return panel.gameObject;
    }
}

/// <summary>The fair-play notice: healthy play times, as the channel asks to show them.</summary>
public sealed class FDPanel : NoticePanel
{
    public static GameObject Build(Transform? parent) => BuildNotice<FDPanel>(parent, "健康游戏公告", "Play fair, play healthy",
        "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。",
        "Say no to harmful and pirated games. Look after yourself and beware of scams. A little play is good for the mind; too much harms the body. Plan your time and enjoy a healthy life.");
}

/// <summary>The minors' notice: when young players may play.</summary>
public sealed class FDYPanel : NoticePanel
{
    public static GameObject Build(Transform? parent) => BuildNotice<FDYPanel>(parent, "未成年人游戏时间提示", "Play time for young players",
        "未成年人仅可在周五、周六、周日和法定节假日每日20时至21时进行游戏，每次请休息眼睛。",
        "Young players may play from 8 to 9 pm on Fridays, Saturdays, Sundays and public holidays. Rest your eyes every time you play.");
}
