using System.Numerics;
using Driftwood.Engine;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

public sealed partial class LoadingScreen
{
    private static readonly Color Backdrop = Color.FromHex("#0b1119");
    private static readonly Color BarColor = Color.FromHex("#f0b54a");

    /// <summary>
    /// The loading screen on a canvas of its own that outlives the scene it hides: the place's name, the bar with its
    /// percentage and a tip, over a dark backdrop that catches every click while it is up.
    /// </summary>
    public static LoadingScreen Build(EngineContext ctx, string title)
    {
        var canvas = Canvas("Loading Screen", UI.SortingOrders.Loading);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        Image(Fill("Backdrop", canvas.transform), null, Backdrop, raycast: true);

        var titleLabel = Label(Rect("Title", canvas.transform, Center, Center, new Vector2(0, 90), new Vector2(900, 60)), title, 40, TextAnchor.MiddleCenter, TextColor, bold: true);
        titleLabel.name = "Title";

        var track = Rect("Bar", canvas.transform, Center, Center, new Vector2(0, 0), new Vector2(640, 26));
        Image(track, Rounded(Color.White, 13), TrackColor);
        var fill = Filled(Fill("Fill", track.transform, 3), BarFill(BarColor), Color.White);
        fill.fillAmount = 0f;
        var percent = Label(Rect("Percent", canvas.transform, Center, Center, new Vector2(0, -38), new Vector2(200, 30)), "0 %", 22, TextAnchor.MiddleCenter, CaptionColor, bold: true);

        var tip = Label(Rect("Tip", canvas.transform, Center, Center, new Vector2(0, -120), new Vector2(860, 80)), "", 22, TextAnchor.MiddleCenter, TextColor);
        tip.horizontalOverflow = HorizontalWrapMode.Wrap;

        // The host may show its loading advert while the screen is up, and takes it down when the screen goes.
        Host.AdShowOnE.Attach(canvas.gameObject, "Loading");
        var screen = canvas.gameObject.AddComponent<LoadingScreen>();
        screen.group = group;
        screen.fill_bar = fill;
        screen.percent_label = percent;
        screen.tip_label = tip;
        var data = ctx.Resources.LoadJson<TipsData>(TipsPath);
        if (data is not null)
        {
            screen.tips = data.tips;
            screen.tips_CN = data.tips_CN;
        }
        else ctx.Log.Warning($"no tips at {TipsPath}; the loading screen shows none");
        return screen;
    }
}
