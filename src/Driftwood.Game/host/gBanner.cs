using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.UI;

namespace Driftwood.Game.Host;

/// <summary>Where the banner's list, links and pictures come from (on the desktop: the host's local files).</summary>
public interface IBannerSource
{
    /// <summary>The text at an address, or null when it cannot be had.</summary>
    string? FetchText(string address);
    Sprite? FetchPicture(string address);
}

/// <summary>
/// The cross-promotion banner: two seconds after it starts it picks one banner of the list the banner server keeps
/// for this game, shows its picture, and a tap opens the advertised app's store page.
/// </summary>
public sealed class gBanner : Component
{
    public GameObject? canvasBanner;
    /// <summary>The banner server's base address, ending in "/".</summary>
    public string bannerServerURL = "Banner/";
    private string bannerAppURL = "";
    public string gamePackageName = "com.driftwood.survival";
    public Image? uiBannerImg;
    public Sprite? RUS_Banner_Sprite;
    public string RUS_URL_Click = "";

    /// <summary>The store link a tap opens; empty until a banner is ready.</summary>
    public string BannerAppURL => bannerAppURL;
    /// <summary>The banner shown, when one is.</summary>
    public int? BannerNumber { get; private set; }

    public const string MarketPrefix = "market://details?id=";

    public override void Start() => StartCoroutine(crt_Banner());

    private IEnumerator crt_Banner()
    {
        // Real seconds: the menu may sit paused behind a panel.
        yield return new WaitForSecondsRealtime(2f);
        Fetch();
    }

    /// <summary>Picks and shows a banner at once (the routine's work after its wait).</summary>
    public void Fetch()
    {
        if (SystemLanguages.Of(Context.App.systemLanguage) == SystemLanguage.Russian)
        {
            bannerAppURL = RUS_URL_Click;
            Show(RUS_Banner_Sprite);
            return;
        }
        if (ClientIdeSystem.Activity is not IBannerSource source) { Debug.LogError("no banner server on this platform"); return; }
        var list = source.FetchText(bannerServerURL + "config/" + gamePackageName + ".txt") ?? "";
        Debug.Log("banner list: " + ClientIdeMessage.Short(list));
        if (list.Length == 0) { Debug.LogError("the banner list is empty; no banner"); return; }
        char picked = list[Context.Random.Range(0, list.Length)];
        if (!char.IsAsciiDigit(picked)) { Debug.LogError($"banner '{ClientIdeMessage.Short(picked.ToString())}' is not a number; no banner"); return; }
        int number = picked - '0';
        // Without the app's id or its picture there is nothing worth showing: the banner stays hidden.
        var id = source.FetchText(bannerServerURL + "link/" + number + ".txt");
        if (string.IsNullOrWhiteSpace(id)) { Debug.LogError($"banner {number} has no link; no banner"); return; }
        var picture = source.FetchPicture(bannerServerURL + "img/" + number + ".png");
        if (picture is null) { Debug.LogError($"banner {number} has no picture; no banner"); return; }
        bannerAppURL = MarketPrefix + id.Trim();
        BannerNumber = number;
        Show(picture);
    }

    private void Show(Sprite? picture)
    {
        if (uiBannerImg is not null) uiBannerImg.sprite = picture;
        canvasBanner?.SetActive(true);
    }

    /// <summary>The banner's tap: opens the store page, when the link names one, and hides the banner.</summary>
    public void BtnBanner()
    {
        Debug.Log("OPEN");
        if (StoreLinks.ToWeb(bannerAppURL) is { } web) Shell.WebLinks.Open(web);
        else Debug.LogWarning($"banner link '{ClientIdeMessage.Short(bannerAppURL)}' is no store page; not opened");
        canvasBanner?.SetActive(false);
    }

    /// <summary>The banner along the bottom of a screen, hidden until a banner is ready.</summary>
    public static gBanner Build()
    {
        var holder = HudKit.Canvas("BannerCanvas", SortingOrders.Shell - 8);
        var banner = holder.gameObject.AddComponent<gBanner>();
        var strip = HudKit.Rect("Banner", holder.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(640, 100));
        banner.canvasBanner = strip.gameObject;
        banner.uiBannerImg = HudKit.Image(strip, null, Color.White, raycast: true);
        strip.gameObject.AddComponent<Button>().onClick.AddListener(banner.BtnBanner);
        var badge = HudKit.At("AdBadge", strip.transform, 6, 6, 34, 20);
        HudKit.Image(badge, HudKit.Sprite("white", Color.White), ADCanvasInfo.Accent);
        HudKit.Localised(HudKit.Label(HudKit.Fill("Label", badge.transform), "Ad", 12, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false), "广告", "Ad");
        banner.RUS_Banner_Sprite = AdvertImages.Load("Banner/img/ru.png");
        banner.RUS_URL_Click = MarketPrefix + "com.driftwood.survival";
        strip.gameObject.SetActive(false);
        return banner;
    }
}

/// <summary>
/// Store links as the desktop can open them: a phone's "market://details?id=APP" link becomes the store's web page
/// for that app, an http(s) address stays as it is, and anything else is no link at all.
/// </summary>
public static partial class StoreLinks
{
    public const string WebStore = "https://play.google.com/store/apps/details?id=";

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageName();

    public static string? ToWeb(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > 512) return null;
        if (link.StartsWith(gBanner.MarketPrefix, StringComparison.Ordinal))
        {
            var id = link[gBanner.MarketPrefix.Length..];
            return id.Length <= 150 && PackageName().IsMatch(id) ? WebStore + id : null;
        }
        return Shell.WebLinks.Check(link)?.AbsoluteUri;
    }
}
