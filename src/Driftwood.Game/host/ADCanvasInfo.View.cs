using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.UI;

namespace Driftwood.Game.Host;

// The full advert looks like an advert, not like one of the game's windows: a light card over a dimmed screen,
// an "Ad" badge beside the advertiser's name, the picture, the title, and the advert's own button.
public sealed partial class ADCanvasInfo
{
    public static readonly Vector2 CardSize = new(640, 470);
    public const float MinClose = 24, MaxClose = 160;
    internal static readonly Color Paper = Color.FromHex("#f6f2e8");
    internal static readonly Color Ink = Color.FromHex("#1d2633");
    internal static readonly Color Faint = Color.FromHex("#6b7482");
    internal static readonly Color Accent = Color.FromHex("#e8782a");

    /// <summary>The panel on a canvas of its own that outlives scene loads, over the game and the loading screen.</summary>
    public static ADCanvasInfo Build()
    {
        var canvas = HudKit.Canvas("ADCanvasInfo", SortingOrders.Adverts);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var panel = canvas.gameObject.AddComponent<ADCanvasInfo>();

        var root = HudKit.Fill("Advert", canvas.transform);
        panel.advert = root.gameObject;
        var shade = HudKit.Fill("CloseBackground", root.transform);
        HudKit.Image(shade, HudKit.Sprite("white", Color.White), new Color(0.01f, 0.02f, 0.04f, 0.62f), raycast: true);
        shade.gameObject.AddComponent<Button>().onClick.AddListener(panel.ClickCloseBackground);

        var card = HudKit.Rect("Card", root.transform, HudKit.Center, HudKit.Center, Vector2.Zero, CardSize);
        HudKit.Image(card, HudKit.Rounded(Color.White, 22), Paper, raycast: true);

        var badge = HudKit.At("AdBadge", card.transform, 22, 18, 46, 24);
        HudKit.Image(badge, HudKit.Sprite("white", Color.White), Accent);
        HudKit.Localised(HudKit.Label(HudKit.Fill("Label", badge.transform), "Ad", 14, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false), "广告", "Ad");
        panel.sourceText = HudKit.Label(HudKit.At("Source", card.transform, 78, 16, 420, 28), "", 17, TextAnchor.MiddleLeft, Faint, outline: false);

        // The picture area is the advert itself: a tap on it is a tap on the advert.
        var media = HudKit.At("Media", card.transform, 20, 54, 600, 300);
        HudKit.Image(media, HudKit.Rounded(Color.White, 14), new Color(0.11f, 0.15f, 0.2f, 0.08f), raycast: true);
        media.gameObject.AddComponent<Button>().onClick.AddListener(panel.ClickAdvert);

        var big = HudKit.Fill("BigImage", media.transform);
        panel.bigImageGroup = big.gameObject;
        panel.bigImage = HudKit.Image(HudKit.Fill("Picture", big.transform), null, Color.White);

        var video = HudKit.Fill("Video", media.transform);
        panel.videoGroup = video.gameObject;
        panel.videoImage = HudKit.Image(HudKit.Fill("Still", video.transform), null, Color.White);
        var play = HudKit.Rect("Play", video.transform, HudKit.Center, HudKit.Center, Vector2.Zero, new Vector2(84, 84));
        HudKit.Image(play, HudKit.Circle(Color.White), new Color(0f, 0f, 0f, 0.55f));
        HudKit.Label(HudKit.Fill("Glyph", play.transform), "▶", 38, TextAnchor.MiddleCenter, Color.White, outline: false);

        var small = HudKit.Fill("SmallImage", media.transform);
        panel.smallImageGroup = small.gameObject;
        panel.smallImage = HudKit.Image(HudKit.Rect("Picture", small.transform, HudKit.Center, HudKit.Center, Vector2.Zero, new Vector2(260, 260)), null, Color.White);

        var three = HudKit.Fill("ThreeImages", media.transform);
        panel.threeImageGroup = three.gameObject;
        panel.threeImages = Enumerable.Range(0, 3)
            .Select(i => HudKit.Image(HudKit.At("Picture" + (i + 1), three.transform, 6 + i * 198, 60, 192, 180), null, Color.White))
            .ToArray();

        var text = HudKit.At("TextArea", card.transform, 20, 366, 420, 84);
        HudKit.Image(text, null, Color.Clear, raycast: true);
        text.gameObject.AddComponent<Button>().onClick.AddListener(panel.ClickText);
        panel.titleText = HudKit.Label(HudKit.Fill("Title", text.transform, 4), "", 21, TextAnchor.MiddleLeft, Ink, bold: true, outline: false);
        panel.titleText.horizontalOverflow = HorizontalWrapMode.Wrap;

        var action = HudKit.At("Download", card.transform, 456, 382, 164, 52);
        HudKit.Image(action, HudKit.Rounded(Color.White, 26), Accent, raycast: true);
        action.gameObject.AddComponent<Button>().onClick.AddListener(panel.ClickDownload);
        panel.buttonText = HudKit.Label(HudKit.Fill("Label", action.transform), "", 19, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false);

        // The close button's hit area is the host's to size and place (from the card's top-right corner); the
        // cross inside it stays visible while its own backing is see-through unless the host is testing.
        var close = HudKit.Rect("Close", card.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(44, 44));
        panel.closeButton = close;
        panel.closeImage = HudKit.Image(close, HudKit.Sprite("white", Color.White), CloseTint, raycast: true);
        close.gameObject.AddComponent<Button>().onClick.AddListener(panel.ClickClose);
        var cross = HudKit.Rect("Cross", close.transform, HudKit.Center, HudKit.Center, Vector2.Zero, new Vector2(30, 30));
        HudKit.Image(cross, HudKit.Circle(Color.White), new Color(0f, 0f, 0f, 0.35f));
        HudKit.Label(HudKit.Fill("X", cross.transform), "×", 22, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false);

        panel.Hide();
        return panel;
    }
}
