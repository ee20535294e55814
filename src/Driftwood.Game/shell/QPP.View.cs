/*
 * Build creates the consent scene in code and hands its parts to the QPP component that drives it.
 * The consent view and the health advice both start hidden; Start then shows the question or, when
 * consent is already stored, goes straight to the advice. The policy window is a separate
 * QPPDetails on the same canvas. The badge and credit holders are filled later from the channel
 * settings.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.UI;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

public sealed partial class QPP
{
    public static readonly Color Backdrop = Color.FromHex("#123046");
    /// <summary>The age badges 8+, 12+, 16+ and 18+, in the order the channel settings number them.</summary>
    public static readonly (string label, Color colour)[] AgeBadges =
    {
        ("8+", Color.FromHex("#3f9a52")), ("12+", Color.FromHex("#2f6fb3")), ("16+", Color.FromHex("#d38b1f")), ("18+", Color.FromHex("#c0392b")),
    };

    /// <summary>The consent scene: the policy summary with agree, decline and the full text, then the health advice.</summary>
    public static QPP Build()
    {
        LanguageManager.Ensure();
        var canvas = Canvas("Consent", SortingOrders.Shell);
        Image(Fill("Backdrop", canvas.transform), null, Backdrop, raycast: true);
        // Added before the views so that the buttons can be bound to its methods. Its view fields
        // are filled further down and must be set before Start runs, which uses them to choose
        // what appears.
        var qpp = canvas.gameObject.AddComponent<QPP>();

        var pp = Rect("ConsentView", canvas.transform, Center, Center, Vector2.Zero, new Vector2(620, 350));
        Image(pp, Rounded(Color.White, 22), WindowColor, raycast: true);
        var title = Label(At("Title", pp.transform, 0, 22, 620, 40), "", 26, TextAnchor.MiddleCenter, TextColor, bold: true);
        Localised(title, "隐私政策", "Privacy policy");
        var body = Label(At("Summary", pp.transform, 40, 80, 540, 130), "", 18, TextAnchor.UpperLeft, TextColor);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        Localised(body,
            "欢迎来到漂木岛！开始之前，请阅读并同意我们的隐私政策。游戏只在你的电脑上保存存档和设置，不会发送任何数据。",
            "Welcome to Driftwood! Before you start, please read and agree to our privacy policy. The game keeps your saves and settings on this computer only and sends nothing anywhere.");
        var (policy, policyLabel) = PillButton(pp.transform, "PolicyButton", 40, 226, 540, ButtonColor, "");
        Localised(policyLabel, "阅读完整隐私政策", "Read the full privacy policy");
        policy.onClick.AddListener(qpp.showPP);
        // The two answers share the 620 wide window evenly: decline covers 40 to 290 and agree 330
        // to 580, leaving 40 at each side and 40 between them.
        var (decline, declineLabel) = PillButton(pp.transform, "DeclineButton", 40, 282, 250, Color.FromHex("#7a2f2f"), "");
        Localised(declineLabel, "拒绝并退出", "Decline and quit");
        decline.onClick.AddListener(qpp.onExit);
        var (agree, agreeLabel) = PillButton(pp.transform, "AgreeButton", 330, 282, 250, GoodButtonColor, "");
        Localised(agreeLabel, "同意并继续", "Agree and continue");
        agree.onClick.AddListener(qpp.onEnter);
        // Start turns this on only when no consent is stored, so a returning player does not see
        // the question flash by.
        pp.gameObject.SetActive(false);
        qpp.ppView = pp.gameObject;

        qpp.details = QPPDetails.Build(canvas);
        BuildAdvice(qpp, canvas);
        return qpp;
    }

    private static void BuildAdvice(QPP qpp, RectTransform canvas)
    {
        // Fills the canvas as a sibling of the consent view, so each can be switched without the
        // other.
        var hd = Fill("HealthAdvice", canvas.transform);
        var title = Label(At("Title", hd.transform, 0, 150, 1280, 50), "", 30, TextAnchor.MiddleCenter, TextColor, bold: true);
        Localised(title, "健康游戏忠告", "Healthy gaming advice");
        var advice = Label(At("Advice", hd.transform, 240, 230, 800, 160), "", 20, TextAnchor.UpperCenter, TextColor);
        advice.horizontalOverflow = HorizontalWrapMode.Wrap;
        Localised(advice,
            "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。",
            "Play good games and refuse pirated ones. Protect yourself and beware of scams.\nGaming in moderation is good for the mind; too much harms the body. Plan your time and enjoy a healthy life.");

        var badge = Rect("AgeBadge", hd.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -30), new Vector2(96, 96));
        // The badge has no sprite yet and its label is empty; ShowChannel sets both from the age
        // number and then activates the badge.
        Image(badge, null, Color.White);
        Label(Fill("Label", badge.transform), "", 30, TextAnchor.MiddleCenter, Color.White, bold: true);
        qpp.AGE = badge.gameObject;
        // The sprites must keep the order of AgeBadges, because ShowChannel uses one index for
        // both lists. An AGE of 3 gives index 2, the third tile with the label 16+.
        foreach (var (label, colour) in AgeBadges)
            qpp.AGEImgArr.Add(new Sprite("AgeBadge" + label) { procedural = "rounded", width = 64, height = 64, tint = colour, border = new Vector4(16) });

        // Both credits start empty. ShowCredit writes and shows one only when the channel sends
        // text for it, so a missing credit leaves no blank line switched on.
        var author = Label(At("Author", hd.transform, 0, 560, 1280, 30), "", 16, TextAnchor.MiddleCenter, CaptionColor);
        qpp.SCI_author = author.gameObject;
        var number = Label(At("Number", hd.transform, 0, 592, 1280, 30), "", 16, TextAnchor.MiddleCenter, CaptionColor);
        qpp.SCI_number = number.gameObject;
        hd.gameObject.SetActive(false);
        qpp.hdView = hd.gameObject;
    }
}
