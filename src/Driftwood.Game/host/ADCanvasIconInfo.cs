using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.UI;

namespace Driftwood.Game.Host;

/// <summary>
/// The icon advert: a small tile held in a screen corner, with the advert's icon and title and a close cross.
/// The whole group can be hidden and shown again by the host without losing the advert.
/// </summary>
public sealed class ADCanvasIconInfo : NativeAdvertPanel
{
    public static readonly Vector2 TileSize = new(120, 144);

    /// <summary>The group the host shows and hides ("IconSetActive").</summary>
    public GameObject? group;
    public RectTransform? tile;
    public Image? iconImage;
    public Text? titleText;

    protected override string ReportPrefix => "icon_";

    public static ADCanvasIconInfo? Find(EngineContext ctx) => ctx.Scenes.FindObjectOfType<ADCanvasIconInfo>();

    /// <summary>Shows the icon advert of a record: type 2 is the small icon advert, the only kind this panel has.</summary>
    public void ShowAdvert(QORNaviteAdData data)
    {
        Hide();
        if (data.code != 200) return;
        if (data.adList is not { Count: > 0 } || data.adList[0] is not { } item) return;
        if (data.icon is not { type: 2 } icon)
        {
            Debug.LogWarning($"icon advert of type {data.icon?.type ?? 0} has no view here; not shown");
            return;
        }
        if (titleText is not null) titleText.text = ClientIdeMessage.Clip(item.title ?? "", 40);
        if (tile is not null) Anchor(tile, icon);
        var address = !string.IsNullOrEmpty(item.icon) ? item.icon : item.imgUrlList is { Count: > 0 } list ? list[0] : null;
        if (iconImage is not null) SetPicture(iconImage, address);
        Activate(item);
    }

    /// <summary>
    /// Holds the tile in the corner the host names, its centre half its size plus the host's offsets in from the
    /// side and from the top or bottom edge. Unknown corner names take the right and the top.
    /// </summary>
    public static void Anchor(RectTransform tile, QORIconAd icon)
    {
        bool left = string.Equals(icon.horizontal, "left", StringComparison.OrdinalIgnoreCase);
        bool bottom = string.Equals(icon.vertical, "bottom", StringComparison.OrdinalIgnoreCase);
        var size = tile.sizeDelta;
        // Offsets that would push the tile off the screen are held to a quarter of the design width and height.
        float dx = Math.Clamp(icon.horizontal_num, 0, (int)HudKit.ReferenceResolution.X / 4);
        float dy = Math.Clamp(icon.vertical_num, 0, (int)HudKit.ReferenceResolution.Y / 4);
        var corner = new Vector2(left ? 0 : 1, bottom ? 0 : 1);
        tile.anchorMin = tile.anchorMax = corner;
        tile.pivot = HudKit.Center;
        tile.anchoredPosition = new Vector2((left ? 1 : -1) * (size.X / 2 + dx), (bottom ? 1 : -1) * (size.Y / 2 + dy));
    }

    /// <summary>"true" shows the icon group, anything else hides it; the advert in it stays as it was.</summary>
    public void SetGroupActive(string shown) => group?.SetActive(shown == "true");

    protected override void ResetViews()
    {
        if (iconImage is not null) iconImage.sprite = null;
        if (titleText is not null) titleText.text = "";
    }

    public static ADCanvasIconInfo Build()
    {
        var canvas = HudKit.Canvas("ADCanvasIconInfo", SortingOrders.Adverts - 1);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var panel = canvas.gameObject.AddComponent<ADCanvasIconInfo>();
        var group = HudKit.Fill("IconGroup", canvas.transform);
        panel.group = group.gameObject;
        var tile = HudKit.Rect("IconAdvert", group.transform, new Vector2(1, 1), HudKit.Center, new Vector2(-80, -90), TileSize);
        panel.advert = tile.gameObject;
        panel.tile = tile;
        HudKit.Image(tile, HudKit.Rounded(Color.White, 18), ADCanvasInfo.Paper, raycast: true);
        tile.gameObject.AddComponent<Button>().onClick.AddListener(panel.ClickAdvert);
        panel.iconImage = HudKit.Image(HudKit.At("Icon", tile.transform, 14, 12, 92, 92), null, Color.White);
        panel.titleText = HudKit.Label(HudKit.At("Title", tile.transform, 4, 108, 112, 30), "", 14, TextAnchor.MiddleCenter, ADCanvasInfo.Ink, bold: true, outline: false);

        var badge = HudKit.At("AdBadge", tile.transform, 6, 6, 30, 18);
        HudKit.Image(badge, HudKit.Sprite("white", Color.White), ADCanvasInfo.Accent);
        HudKit.Localised(HudKit.Label(HudKit.Fill("Label", badge.transform), "Ad", 11, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false), "广告", "Ad");

        var close = HudKit.Rect("Close", tile.transform, new Vector2(1, 1), HudKit.Center, new Vector2(-4, -4), new Vector2(30, 30));
        HudKit.Image(close, HudKit.Circle(Color.White), new Color(0f, 0f, 0f, 0.55f), raycast: true);
        close.gameObject.AddComponent<Button>().onClick.AddListener(panel.ClickClose);
        HudKit.Label(HudKit.Fill("X", close.transform), "×", 18, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false);
        panel.Hide();
        return panel;
    }
}
