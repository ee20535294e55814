/*
 * Builds and updates the picture of the countdown that the other half of the class runs. Begin
 * calls BuildView once, and Update calls RefreshView after lowering Remaining. The close button
 * leads to Close, which decides by Remaining whether the reward is earned.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.UI;

namespace Driftwood.Game.Host;

// What the rewarded video looks like on the desktop: a dark screen over everything, a short "advert" card
// with a progress ring and the seconds left, and a close button in the corner.
public sealed partial class VideoOverlay
{
    private Text? _countdown;
    private Text? _closeHint;
    private Image? _progress;

    private void BuildView()
    {
        var canvas = HudKit.Canvas("RewardedVideoCanvas", SortingOrders.RewardedVideo);
        canvas.transform.SetParent(transform, false);

        var shade = HudKit.Fill("Shade", canvas.transform);
        // The shade is a raycast target across the whole canvas, so it takes pointer hits ahead of
        // what lies beneath. The close button is created later, on top of it, and stays clickable.
        HudKit.Image(shade, HudKit.Sprite("white", Color.White), new Color(0.02f, 0.03f, 0.05f, 0.92f), raycast: true);

        var card = HudKit.Rect("Card", canvas.transform, HudKit.Center, HudKit.Center, Vector2.Zero, new Vector2(520, 300));
        HudKit.Image(card, HudKit.Rounded(Color.White, 24), new Color(0.12f, 0.2f, 0.3f, 1f));
        var title = HudKit.At("Title", card.transform, 0, 34, 520, 40);
        HudKit.Label(title, Chinese ? "广告播放中" : "Rewarded video", 30, TextAnchor.MiddleCenter, HudKit.TextColor, bold: true);
        var sub = HudKit.At("Reward", card.transform, 0, 80, 520, 30);
        HudKit.Label(sub, Chinese ? "看完即可获得奖励" : "Watch to the end to get your reward", 20, TextAnchor.MiddleCenter, HudKit.CaptionColor);

        var ring = HudKit.Rect("Ring", card.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(120, 120));
        HudKit.Image(ring, HudKit.Ring(Color.White), new Color(1f, 1f, 1f, 0.15f));
        _progress = HudKit.Image(HudKit.Fill("Progress", ring.transform), HudKit.Ring(Color.White), new Color(1f, 0.78f, 0.25f));
        // Radial fill makes fillAmount draw an arc of this ring over the faint full one behind it.
        _progress.type = Image.Type.Filled;
        _progress.fillMethod = Image.FillMethod.Radial360;
        _countdown = HudKit.Label(HudKit.Fill("Seconds", ring.transform), "", 40, TextAnchor.MiddleCenter, HudKit.TextColor, bold: true);

        var close = HudKit.Rect("CloseVideo", canvas.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(56, 56));
        HudKit.Image(close, HudKit.Circle(Color.White), new Color(1f, 1f, 1f, 0.2f), raycast: true);
        HudKit.Label(HudKit.Fill("X", close.transform), "×", 34, TextAnchor.MiddleCenter, HudKit.TextColor, bold: true);
        close.gameObject.AddComponent<Button>().onClick.AddListener(Close);
        _closeHint = HudKit.Label(HudKit.Rect("CloseHint", canvas.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-90, -36), new Vector2(300, 32)),
            "", 18, TextAnchor.MiddleRight, HudKit.CaptionColor);
        // Shows the first values at once instead of leaving the texts blank until the next Update.
        // Begin must therefore set Duration and Remaining before it calls BuildView.
        RefreshView();
    }

    private void RefreshView()
    {
        // Nothing to update until BuildView has created the labels; _progress and _closeHint are
        // set in that same pass, hence the ! below.
        if (_countdown is null) return;
        // Rounded up, so 4.2 s left reads 5 and 0 appears only when the time is really over.
        _countdown.text = MathF.Ceiling(Remaining).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        // Share already watched: with Duration 15 and Remaining 6, 1 - 6 / 15 = 0.6 of the ring. A
        // zero Duration would divide by zero, so it counts as full.
        _progress!.fillAmount = Duration > 0 ? 1f - Remaining / Duration : 1f;
        _closeHint!.text = Remaining > 0 ? (Chinese ? "现在关闭将没有奖励" : "Closing now forfeits the reward") : "";
    }

    private static bool Chinese => ClientIdeSystem.Texts.Chinese;
}
