/*
 * Runs the desktop host on the game's asset folder together with the receiver and both advert
 * panels, so a test can follow an advert from an AdShow call to a visible panel. AdShow sends a
 * command, the host picks a house advert and pushes it to the receiver, and the tests step a frame
 * before looking at the panels. Other tests ask the host directly for banner texts and pictures.
 * The private constructor takes another asset root, with which the unreadable-files test runs a
 * second instance on broken files.
 */
using System.Text.Json;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Host;

/// <summary>The desktop's house adverts and banner files: every one reads, and the host pushes them as a network would.</summary>
public class DesktopAdvertTests : IDisposable
{
    private readonly EngineContext _ctx;
    private readonly DesktopHost _host;
    private readonly ClientIdeMessage _receiver;
    private readonly ADCanvasInfo _panel;
    private readonly ADCanvasIconInfo _icon;

    public DesktopAdvertTests() : this(GameFixture.AssetsRoot) { }

    /// <summary>
    /// Order matters: the host is installed before the receiver, which announces itself on
    /// creation, and the panels are up before an advert is pushed. The language flag is static, so
    /// it is set back to English here.
    /// </summary>
    private DesktopAdvertTests(string assets)
    {
        _ctx = EngineContext.CreateCurrent();
        _ctx.CatchComponentExceptions = false;
        _host = new DesktopHost(_ctx, assets);
        ClientIdeSystem.Activity = _host;
        ClientIdeSystem.Texts.Chinese = false;
        _receiver = new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        _panel = ADCanvasInfo.Build();
        _icon = ADCanvasIconInfo.Build();
    }

    public void Dispose() => ClientIdeSystem.Activity = null;

    private void Frame() => _ctx.Loop.Step(1f / 60f);

    public static TheoryData<string> AdvertFiles => new() { "Native.json", "Native.zh.json", "Icon.json", "Icon.zh.json" };

    [Theory, MemberData(nameof(AdvertFiles))]
    public void Every_house_advert_reads_and_shows_with_all_its_pictures(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameFixture.AssetsRoot, "Adverts", file)));
        Assert.True(doc.RootElement.GetArrayLength() >= 2, "a rotation needs more than one advert");
        foreach (var element in doc.RootElement.EnumerateArray())
        {
            var json = element.GetRawText();
            // An unreadable record gives null here, so the file is tested with the same reader the
            // game uses.
            var data = ClientIdeMessage.ReadAdvert(json);
            Assert.NotNull(data);
            // Each array element is a whole message carrying exactly one advert.
            var item = data!.adList!.Single();
            // Collects the large pictures and the icon. A missing list counts as empty and blank
            // addresses are skipped, as an advert need not have both.
            foreach (var address in (item.imgUrlList ?? new()).Append(item.icon).Where(a => !string.IsNullOrEmpty(a)))
                Assert.True(_host.LoadAdvertImage(address!) is { rgba: not null }, $"{file}: {item.adId}'s picture {address} does not load");
            // The start of the file name picks the panel and the message, so "Icon.zh.json" goes
            // to the icon panel like "Icon.json".
            NativeAdvertPanel panel = file.StartsWith("Icon") ? _icon : _panel;
            // Sent by name through Receive, the way a host's push arrives.
            _receiver.Receive(file.StartsWith("Icon") ? nameof(ClientIdeMessage.callIconNaviteData) : nameof(ClientIdeMessage.callNaviteData), json);
            Assert.True(panel.Showing, $"{file}: {item.adId} is not shown");
            Assert.False(string.IsNullOrWhiteSpace(item.title), $"{file}: {item.adId} has no title");
        }
    }

    [Fact]
    public void Every_banner_in_the_list_has_a_store_link_and_a_picture()
    {
        var b = gBanner.Build();
        var list = _host.FetchText(b.bannerServerURL + "config/" + b.gamePackageName + ".txt");
        Assert.False(string.IsNullOrEmpty(list));
        // The list is a run of digits, one banner each. Distinct drops repeats, which only raise a
        // banner's odds.
        foreach (var n in list!.Distinct())
        {
            Assert.True(char.IsAsciiDigit(n));
            var id = _host.FetchText($"{b.bannerServerURL}link/{n}.txt");
            // The link file holds a bare app id. A null from ToWeb would mean that a tap on this
            // banner opens nothing.
            Assert.NotNull(StoreLinks.ToWeb(gBanner.MarketPrefix + id));
            Assert.NotNull(_host.FetchPicture($"{b.bannerServerURL}img/{n}.png"));
        }
        // The Russian banner comes from the component's own fields, not from the server files, so
        // it is checked apart.
        Assert.NotNull(b.RUS_Banner_Sprite);
        Assert.NotNull(StoreLinks.ToWeb(b.RUS_URL_Click));
    }

    [Fact]
    public void Full_adverts_are_rationed_from_the_start_and_the_loading_advert_goes_with_the_loading_screen()
    {
        // Two waits are set: one from the start of the run to the first full advert, one between
        // full adverts.
        _host.NativeCooldownSeconds = 100f;
        _host.NativeFirstSeconds = 100f;
        AdShow.AdLoading();
        Frame();
        Assert.False(_panel.Showing, "no advert in the first minutes of a run");

        // The same request as before succeeds once the first 100 seconds have gone by.
        _ctx.Loop.Run(100f, 0.5f);
        AdShow.AdLoading();
        Frame();
        Assert.True(_panel.Showing);
        var first = _panel.AdId;
        Assert.Contains(_ctx.Log.Lines, l => l.Text == $"host: reportAdShow({first})");

        AdShow.AdLoadingEnd();
        Frame();
        Assert.False(_panel.Showing);
        // Only a few frames have passed since the last advert, far less than 100 seconds, so this
        // request is dropped. Closing the panel does not shorten the wait.
        AdShow.AdCom();
        Frame();
        Assert.False(_panel.Showing, "the next advert waits for the ration");

        _ctx.Loop.Run(100f, 0.5f);
        AdShow.AdLose();
        Frame();
        Assert.True(_panel.Showing);
        // The rotation has moved on, which is why an advert file needs at least two entries.
        Assert.NotEqual(first, _panel.AdId);
        _panel.ClickClose();
        Assert.Contains(_ctx.Log.Lines, l => l.Text.StartsWith("host: reportAdclose(house-"));
    }

    [Fact]
    public void The_icon_advert_comes_at_once_and_goes_when_the_game_scene_is_entered()
    {
        AdShow.AdIcon();
        // One frame is enough: unlike full adverts, the icon has no wait from the start of the
        // run.
        Frame();
        Assert.True(_icon.Showing);
        Assert.NotNull(_icon.iconImage!.sprite);
        // Operation 2 is the notice that takes the icon down.
        AdShow.ReqOperate(2);
        Frame();
        Assert.False(_icon.Showing);
    }

    [Fact]
    public void Under_chinese_the_banners_show_their_chinese_pictures_and_pictures_without_one_stay_as_they_are()
    {
        // The English pictures are loaded first and kept, for the pixel comparison and for the
        // identity check at the end.
        var english = Enumerable.Range(1, 3).Select(n => _host.FetchPicture($"Banner/img/{n}.png")!).ToArray();
        var ember = _host.FetchPicture("Adverts/EmberReef.png");
        ClientIdeSystem.Texts.Chinese = true;
        for (int n = 1; n <= 3; n++)
        {
            var chinese = _host.FetchPicture($"Banner/img/{n}.png");
            // A Chinese picture has to match the English one in size, as it takes the same place
            // on screen.
            Assert.Equal((english[n - 1].width, english[n - 1].height), (chinese!.width, chinese.height));
            Assert.NotEqual(english[n - 1].rgba, chinese.rgba);   // the text drawn on it differs
        }
        // With no Chinese version, the very same sprite object comes back.
        Assert.Same(ember, _host.FetchPicture("Adverts/EmberReef.png"));
        ClientIdeSystem.Texts.Chinese = false;
        // Switching back returns the sprite loaded earlier, so the two languages do not overwrite
        // each other's cached pictures.
        Assert.Same(english[0], _host.FetchPicture("Banner/img/1.png"));
    }

    /// <summary>
    /// Each refusal is a null, not an exception. The rows cover web and file addresses, absolute
    /// paths, paths climbing with "..", a missing picture and a file that is no picture.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/advert.png")]
    [InlineData("http://127.0.0.1/a.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("../assets/Adverts/EmberReef.png")]
    [InlineData("Adverts/../../secret.png")]
    [InlineData("Adverts/Missing.png")]
    [InlineData("Data/Channel.json")]
    [InlineData("C:\\Windows\\win.ini")]
    public void Only_pictures_in_local_files_under_the_assets_are_served(string address)
        => Assert.Null(_host.LoadAdvertImage(address));

    [Fact]
    public void The_channel_picture_3_arrives_as_base64_and_is_read_into_the_menu_backdrop()
    {
        var got = new List<Sprite?>();
        var builtIn = new Sprite("built-in 5");
        // Pictures are numbered from 1, so the fifth entry answers request 5.
        _receiver.customizeImgArr.AddRange(new[] { null, null, null, null, builtIn });
        // Only number 3 has a file of its own; request 5 falls back to the built-in picture.
        _host.CustomImages["3"] = "Adverts/MenuBackdrop.png";
        ClientIdeSystem.Control("CustomizeImg", 3, s => got.Add(s));
        // Requests are answered in order, so got[0] belongs to 3 and got[1] to 5.
        ClientIdeSystem.Control("CustomizeImg", 5, s => got.Add(s));
        Frame();
        Assert.Equal((1280, 720), (got[0]!.width, got[0]!.height));
        Assert.Same(builtIn, got[1]);
    }

    [Fact]
    public void A_local_picture_is_served_whole()
    {
        var s = _host.LoadAdvertImage("Adverts/EmberReef.png");
        Assert.Equal((600, 300), (s!.width, s.height));
        // The second request returns the same object, so the file is not decoded again.
        Assert.Same(s, _host.LoadAdvertImage("Adverts/EmberReef.png"));
    }

    [Fact]
    public void Advert_files_that_cannot_be_read_push_nothing_and_are_logged_once()
    {
        // A fresh folder name keeps simultaneous runs apart.
        var root = Path.Combine(Path.GetTempPath(), "driftwood-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Adverts"));
        // Two kinds of damage: text that is not JSON, and below it valid JSON that is an object
        // where an array is expected.
        File.WriteAllText(Path.Combine(root, "Adverts", "Native.json"), "[{\"code\":200, oops");
        File.WriteAllText(Path.Combine(root, "Adverts", "Icon.json"), "{}");
        try
        {
            // This instance makes its own context and takes over the static Activity from the one
            // the test runner built.
            using var t = new DesktopAdvertTests(root);
            // With no waiting times, nothing but the broken files can keep the adverts away.
            t._host.NativeCooldownSeconds = t._host.NativeFirstSeconds = 0f;
            for (int i = 0; i < 3; i++) { AdShow.AdCom(); AdShow.AdIcon(); t.Frame(); }
            Assert.False(t._panel.Showing);
            Assert.False(t._icon.Showing);
            // Three rounds of two requests hit broken files six times, yet only one warning may be
            // logged.
            Assert.Single(t._ctx.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("house adverts"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
