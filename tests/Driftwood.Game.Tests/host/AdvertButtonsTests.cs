/*
 * Drives the advert components and the banner against a scripted host that records commands and
 * fetches and serves prepared texts and pictures. The constructor makes a fresh engine context,
 * puts the host into the static Activity, creates the receiver and then drops what its creation
 * sent, so a test sees only its own commands. Panels, buttons and the icon view are judged by the
 * recorded method and argument pairs. Banner tests fill the host through the Banner helper, then
 * either let the loop reach the start delay or call Fetch directly.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;

namespace Driftwood.Game.Tests.Host;

/// <summary>The advert notices panels send by their names, the advert buttons, the mask, and the cross-promotion banner.</summary>
public class AdvertButtonsTests : IDisposable
{
    private readonly EngineContext _ctx;
    private readonly ScriptedHost _host = new();

    public AdvertButtonsTests()
    {
        _ctx = EngineContext.CreateCurrent();
        // An exception inside a component then reaches the test and fails it.
        _ctx.CatchComponentExceptions = false;
        ClientIdeSystem.Activity = _host;
        new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        // The receiver announces itself to the host when it is created; without this clear, that
        // command would stand first in each comparison.
        _host.Commands.Clear();
    }

    /// <summary>
    /// Both are static and would otherwise carry this test's host and opener into the next one.
    /// </summary>
    public void Dispose()
    {
        ClientIdeSystem.Activity = null;
        Driftwood.Game.Shell.WebLinks.Opener = null;
    }

    /// <summary>
    /// The window is inactive before the component is attached, so nothing is sent until the caller
    /// activates it. The object itself is named "Window"; the name given to Attach picks the
    /// advert.
    /// </summary>
    private GameObject Panel(string name)
    {
        var panel = new GameObject("Window");
        panel.SetActive(false);
        AdShowOnE.Attach(panel, name);
        return panel;
    }

    /// <summary>
    /// Each row pairs a panel name with the expected "method argument" texts in sending order.
    /// Backpack stands for a name that has no advert.
    /// </summary>
    public static TheoryData<string, string[]> Names => new()
    {
        { "NewIsland", new[] { "onReqOperate 3", "TestADShowNative 103" } },
        { "Loading", new[] { "ADShowNative 102" } },
        { "Lose", new[] { "onReqOperate 4", "TestADShowNative 104" } },
        { "Info", new[] { "ADShowNative 108" } },
        { "Container", new[] { "ADShowNative 108" } },
        { "LevelUp", new[] { "ADShowNative 101" } },
        { "Fortune", new[] { "ADShowNative 101" } },
        { "Backpack", Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(Names))]
    public void A_panel_coming_up_sends_the_advert_of_its_name_and_only_the_loading_screen_tells_when_it_goes(string name, string[] sent)
    {
        var panel = Panel(name);
        Assert.Empty(_host.Commands);
        panel.SetActive(true);
        Assert.Equal(sent, _host.Commands.Select(c => c.method + " " + c.argument));
        _host.Commands.Clear();
        panel.SetActive(false);
        // Going away sends 144 for Loading; the other names in the table must stay silent.
        Assert.Equal(name == "Loading" ? new[] { "ADShowNative 144" } : Array.Empty<string>(), _host.Commands.Select(c => c.method + " " + c.argument));
    }

    [Fact]
    public void The_lose_advert_is_still_asked_for_when_the_operation_notice_fails()
    {
        var panel = Panel("Lose");
        // The failure hits the first command, onReqOperate. It is still recorded, and the advert
        // command has to follow it.
        _host.FailNextCall = true;
        panel.SetActive(true);
        Assert.Equal(new[] { "onReqOperate", "TestADShowNative" }, _host.Commands.Select(c => c.method));
    }

    [Fact]
    public void Advert_buttons_send_their_places_and_the_unlocked_panel_its_win_advert()
    {
        var button = new GameObject("Button").AddComponent<AdShowBtn>();
        button.show_01(); button.show_05(); button.show_06(); button.show_08(); button.show_09(); button.showPause();
        // Six taps give seven commands, because showPause sends two: 101 and then an interstitial
        // with an empty argument.
        Assert.Equal(new[] { "101", "105", "106", "108", "109", "101", "" }, _host.Commands.Select(c => c.argument));
        Assert.Equal("TestADInterstitial", _host.Commands.Last().method);
        bool sideBar = false;
        // showDY sends the host nothing that is checked here; it calls this static delegate.
        AdShowBtn.OpenSideBar = () => sideBar = true;
        button.showDY();
        Assert.True(sideBar);

        _host.Commands.Clear();
        var unlocked = new GameObject("LevelUnlockedPanel");
        // Inactive first, so the commands go out on activation. The object's name matters: the
        // same component on "Button" sent nothing by itself.
        unlocked.SetActive(false);
        unlocked.AddComponent<AdShowBtn>();
        unlocked.SetActive(true);
        Assert.Equal(new[] { "onReqOperate 3", "TestADShowNative 103" }, _host.Commands.Select(c => c.method + " " + c.argument));
    }

    [Fact]
    public void The_icon_view_asks_for_its_advert_and_the_mask_hides_at_start_and_on_the_hosts_word()
    {
        new GameObject("IconView").AddComponent<AdShowNotBtnView>();
        var view = new GameObject("View");
        var mask = new GameObject("Mask").AddComponent<QADMask>();
        mask.View = view;
        // The mask hides its view at start, which comes with this first step, so View has to be
        // assigned before it.
        _ctx.Loop.Step(1f / 60f);
        Assert.Equal(("showIconNavtive", "0_100"), _host.Commands.Single());
        Assert.False(view.activeSelf);
        view.SetActive(true);
        // The mask reacts to the message itself, whatever its text. The view was shown again above
        // so that this second hiding can be seen.
        ClientIdeMessage.Instance!.Receive(nameof(ClientIdeMessage.abMask), "anything");
        Assert.False(view.activeSelf);
    }

    // --- the banner ---

    private gBanner Banner(string list, string language = "en")
    {
        // The language is in place before the banner is built, since it decides between the
        // server's banners and the Russian one.
        _ctx.App.systemLanguage = language;
        var b = gBanner.Build();
        b.bannerServerURL = "srv/";
        b.gamePackageName = "com.example.game";
        b.RUS_URL_Click = "market://details?id=com.example.ru";
        b.RUS_Banner_Sprite = new Sprite("ru");
        // Cleared after building, so Fetches lists only what the banner asks for from here on.
        _host.Fetches.Clear();
        _host.Texts["srv/config/com.example.game.txt"] = list;
        // All ten digits get a link and a picture, so a test can break one banner by removing a
        // single entry. The link text is a bare app id, which the banner turns into a market
        // address.
        for (int n = 0; n <= 9; n++)
        {
            _host.Texts[$"srv/link/{n}.txt"] = $"com.example.app{n}";
            _host.Pictures[$"srv/img/{n}.png"] = new Sprite("banner" + n);
        }
        return b;
    }

    [Fact]
    public void A_list_of_the_single_digit_7_always_shows_banner_7_two_seconds_after_start()
    {
        // A list of one character leaves nothing to chance, so the result has to be the same under
        // each seed.
        for (int seed = 0; seed < 20; seed++)
        {
            _ctx.Random.Reseed(seed);
            var b = Banner("7");
            // 1.9 seconds stops just short of the delay and the next 0.2 reaches 2.1, just past
            // it.
            _ctx.Loop.Run(1.9f, 1f / 60f);
            Assert.False(b.canvasBanner!.activeSelf);
            _ctx.Loop.Run(0.2f, 1f / 60f);
            Assert.Equal((7, "market://details?id=com.example.app7", "banner7"), (b.BannerNumber, b.BannerAppURL, b.uiBannerImg!.sprite!.name));
            Assert.True(b.canvasBanner.activeSelf);
            // Removed at once, so the next seed's run has no leftover banner.
            GameObject.DestroyImmediate(b.gameObject);
        }
    }

    [Fact]
    public void Each_character_of_the_list_is_picked_alike_so_a_digit_written_twice_comes_twice_as_often()
    {
        var seen = new Dictionary<int, int>();
        _ctx.Random.Reseed(3);
        for (int i = 0; i < 600; i++)
        {
            // Of four characters "2" holds two, so it is due 600 * 2 / 4 = 300 times, and "1" 600
            // / 4 = 150 times.
            var b = Banner("1223");
            // A direct call avoids running the clock through the start delay 600 times.
            b.Fetch();
            seen[b.BannerNumber!.Value] = seen.GetValueOrDefault(b.BannerNumber.Value) + 1;
            GameObject.DestroyImmediate(b.gameObject);
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen.Keys.Order());
        // The bounds lie about five standard deviations out (roughly 12 here), and the seed is
        // fixed, so the result repeats.
        Assert.InRange(seen[2], 240, 360);   // 300 expected
        Assert.InRange(seen[1], 100, 200);   // 150 expected
    }

    [Fact]
    public void A_russian_system_never_contacts_the_banner_server()
    {
        var b = Banner("7", language: "ru-RU");
        // Past the two second delay, so a fetch would have been made by now. The list "7" is on
        // offer and must go unread.
        _ctx.Loop.Run(2.5f, 1f / 60f);
        Assert.Empty(_host.Fetches);
        Assert.Equal(("ru", "market://details?id=com.example.ru"), (b.uiBannerImg!.sprite!.name, b.BannerAppURL));
        Assert.True(b.canvasBanner!.activeSelf);
    }

    /// <summary>
    /// The flag tells how far the fetch gets: without a digit it ends at the list, while 8 and 9 go
    /// on to ask for the link.
    /// </summary>
    public static TheoryData<string, bool> BadBanners => new()
    {
        { "", false },          // an empty list (or a failed fetch)
        { "x", false },         // a character that is no digit
        { "8", true },          // a banner whose link is missing
        { "9", true },          // a banner whose picture is missing
    };

    [Theory, MemberData(nameof(BadBanners))]
    public void A_banner_that_cannot_be_made_stays_hidden(string list, bool fetchesLink)
    {
        var b = Banner(list);
        // Both removals are made for each row, but only the rows "8" and "9" run into them.
        _host.Texts.Remove("srv/link/8.txt");
        _host.Pictures.Remove("srv/img/9.png");
        b.Fetch();
        Assert.False(b.canvasBanner!.activeSelf);
        // For "9" the link was found, yet the address stays empty because the picture is missing:
        // a banner is set up as a whole or not at all.
        Assert.Equal("", b.BannerAppURL);
        Assert.Equal(fetchesLink, _host.Fetches.Any(f => f.Contains("link/")));
    }

    [Fact]
    public void A_tap_opens_the_store_page_over_https_and_hides_the_banner()
    {
        var opened = new List<Uri>();
        Driftwood.Game.Shell.WebLinks.Opener = opened.Add;
        var b = Banner("4");
        b.Fetch();
        // The tap uses the address stored by Fetch, so Fetch has to come first. The stored market
        // address is turned into a web page before it is opened.
        b.BtnBanner();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.example.app4", opened.Single().AbsoluteUri);
        Assert.False(b.canvasBanner!.activeSelf);

        // A link whose app id is not an app id opens nothing.
        _host.Texts["srv/link/4.txt"] = "com.example.app&x=\"; rm -rf /";
        // The second fetch replaces the good address with the malformed one, so the tap has
        // nothing valid to open and the list keeps its single entry.
        b.Fetch();
        b.BtnBanner();
        Assert.Single(opened);
    }

    /// <summary>
    /// A null means the link is refused. A market link must be a details link whose id contains a
    /// dot and no slashes; an https address passes unchanged, and other schemes give null.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.driftwood.survival", "https://play.google.com/store/apps/details?id=com.driftwood.survival")]
    [InlineData("https://example.org/app", "https://example.org/app")]
    [InlineData("market://details?id=", null)]
    [InlineData("market://details?id=nodots", null)]
    [InlineData("market://details?id=com.x/../../evil", null)]
    [InlineData("market://search?q=x", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void Store_links_become_https_store_pages_or_nothing(string link, string? web)
        => Assert.Equal(web, StoreLinks.ToWeb(link));
}
