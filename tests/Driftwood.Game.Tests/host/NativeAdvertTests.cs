/*
 * Drives the full-size and icon advert panels the way the host does: JSON goes in through
 * ClientIdeMessage.Receive, and the results are read from the panels and from the commands a
 * ScriptedHost records. The constructor gives each test a new engine context, one receiver and
 * both panels. Record and IconRecord compose the payloads, and Reports narrows the recorded
 * commands to the advert reports. Some tests tap through simulated mouse input and so must step
 * the loop, while others call the panel's Click methods directly. Tests that count reports after
 * an advert is already up clear the recorded commands first.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;

namespace Driftwood.Game.Tests.Host;

/// <summary>
/// The native-advert panels as the host drives them: which view a record shows, the close button it sizes and
/// tints, the taps on the real panel and the reports the host receives for them.
/// </summary>
public class NativeAdvertTests : IDisposable
{
    private readonly EngineContext _ctx;
    private readonly ScriptedHost _host = new();
    private readonly ClientIdeMessage _receiver;
    private readonly ADCanvasInfo _panel;
    private readonly ADCanvasIconInfo _icon;
    /// <summary>
    /// Every scripted address yields this one sprite, so Assert.Same proves that a picture arrived
    /// but not which address it came from; a test that cares about the address reads _host.Fetches.
    /// The 16 bytes are 2 x 2 pixels of 4 bytes each.
    /// </summary>
    private static readonly Sprite Picture = new("picture") { rgba = new byte[16], width = 2, height = 2 };

    public NativeAdvertTests()
    {
        // Comes first because the receiver and panels built below belong to the current context.
        _ctx = EngineContext.CreateCurrent();
        _ctx.CatchComponentExceptions = false;
        ClientIdeSystem.Activity = _host;
        _receiver = new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        _panel = ADCanvasInfo.Build();
        _icon = ADCanvasIconInfo.Build();
        foreach (var a in new[] { "a.png", "b.png", "c.png" }) _host.Pictures[a] = Picture;
        // Whatever building the receiver and panels sent is dropped, so a test's first report is
        // its own.
        _host.Commands.Clear();
    }

    /// <summary>
    /// Activity is static and would otherwise carry this test's host over into the next test.
    /// </summary>
    public void Dispose() => ClientIdeSystem.Activity = null;

    /// <summary>
    /// With the $$ prefix single braces are literal JSON and only double braces interpolate. The
    /// images argument is pasted in raw, so callers quote and separate the names themselves, and an
    /// empty string gives an empty imgUrlList.
    /// </summary>
    private static string Record(int creativeType, string images, string config = """{"closeBtnWidth":48,"closeBtnHeight":40,"closePosX":-8,"closePosY":-6}""", int code = 200)
        => $$"""{"code":{{code}},"config":{{config}},"adList":[{"adId":"ad-1","source":"Src","title":"Title","clickBtnTxt":"Go","creativeType":{{creativeType}},"imgUrlList":[{{images}}]}]}""";

    /// <summary>
    /// The query is lazy and reads _host.Commands afresh on each call. Ignoring case for "report"
    /// and searching anywhere in the name catches both reportAdShow and icon_reportAdShow;
    /// startDownload lacks that word, hence the second test.
    /// </summary>
    private IEnumerable<(string, string)> Reports() => _host.Commands.Where(c => c.method.Contains("report", StringComparison.OrdinalIgnoreCase) || c.method.Contains("Download"));

    /// <summary>
    /// Each row holds the creative type, the raw image list, the expected view and whether the
    /// panel shows. The last flag is needed because a view of None occurs both for a hidden panel
    /// (type 3 without images) and for a shown one (type 5).
    /// </summary>
    public static TheoryData<int, string, AdvertView, bool> CreativeTypes => new()
    {
        { 2, "\"a.png\"", AdvertView.BigImage, true },
        { 104, "\"a.png\",\"b.png\"", AdvertView.BigImage, true },
        { 3, "", AdvertView.None, false },            // a big-image advert without its image is not shown
        { 6, "\"a.png\"", AdvertView.Video, true },
        { 109, "", AdvertView.None, false },
        { 7, "", AdvertView.SmallImage, true },       // the small image shows even without one
        { 107, "\"a.png\"", AdvertView.SmallImage, true },
        { 8, "\"a.png\",\"b.png\"", AdvertView.ThreeImages, true },
        { 108, "", AdvertView.None, false },
        { 5, "\"a.png\"", AdvertView.None, true },    // an unknown type shows the advert without media
    };

    [Theory, MemberData(nameof(CreativeTypes))]
    public void The_creative_type_picks_the_view_and_an_advert_missing_its_picture_is_not_shown(int type, string images, AdvertView view, bool shown)
    {
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(type, images));
        Assert.Equal((view, shown), (_panel.View, _panel.Showing));
        // An advert that is not shown must not be reported as shown, so the hidden rows expect no
        // report at all.
        Assert.Equal(shown ? new[] { ("reportAdShow", "ad-1") } : Array.Empty<(string, string)>(), Reports());
        if (!shown) return;
        Assert.Equal(("Src", "Title", "Go"), (_panel.sourceText!.text, _panel.titleText!.text, _panel.buttonText!.text));
        // The three-image row supplies two addresses, so only the first two slots are compared
        // here and the third is checked for null below. Views that fall to the default give an
        // empty list, which Assert.All accepts.
        var expected = view switch
        {
            AdvertView.BigImage => new[] { _panel.bigImage!.sprite },
            AdvertView.Video => new[] { _panel.videoImage!.sprite },
            AdvertView.ThreeImages => _panel.threeImages.Take(2).Select(i => i.sprite).ToArray(),
            _ => Array.Empty<Sprite?>(),
        };
        Assert.All(expected, s => Assert.Same(Picture, s));
        if (view == AdvertView.ThreeImages) Assert.Null(_panel.threeImages[2].sprite);
    }

    /// <summary>
    /// The first record carries a complete advert, so only its code of 201 can be what hides the
    /// panel; the other two succeed but have an empty or absent adList. The separate code argument
    /// only labels a failure.
    /// </summary>
    [Theory]
    [InlineData(201, "{\"code\":201,\"adList\":[{\"adId\":\"x\",\"creativeType\":2,\"imgUrlList\":[\"a.png\"]}]}")]
    [InlineData(200, "{\"code\":200,\"adList\":[]}")]
    [InlineData(200, "{\"code\":200}")]
    public void A_failed_or_empty_record_hides_what_was_shown(int code, string json)
    {
        // An advert has to be up first, otherwise a panel that ignored the second record would
        // pass too.
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(2, "\"a.png\""));
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), json);
        Assert.False(_panel.Showing, $"code {code}");
        Assert.Equal(("", AdvertView.None), (_panel.titleText!.text, _panel.View));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_close_button_is_sized_placed_and_green_only_while_the_host_tests(bool isTest)
    {
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(2, "\"a.png\"",
            $$"""{"isTest":{{(isTest ? "true" : "false")}},"closeBtnWidth":60,"closeBtnHeight":50,"closePosX":-20,"closePosY":-12}"""));
        // Only the alpha differs: 120/255 while testing, 0 otherwise. The button is then
        // invisible, yet the next check still finds it sized and placed.
        Assert.Equal(isTest ? new Color(0f, 1f, 34 / 255f, 120 / 255f) : new Color(0f, 1f, 34 / 255f, 0f), _panel.closeImage!.color);
        Assert.Equal((new Vector2(60, 50), new Vector2(-20, -12)), (_panel.closeButton!.sizeDelta, _panel.closeButton.anchoredPosition));

        // A close button the player could not hit, or placed off the card, is held where it can be.
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(2, "\"a.png\"", """{"closeBtnWidth":0,"closeBtnHeight":99999,"closePosX":5000,"closePosY":-99999}"""));
        // The width of 0 is raised to MinClose and the height of 99999 is cut to MaxClose.
        Assert.Equal(new Vector2(ADCanvasInfo.MinClose, ADCanvasInfo.MaxClose), _panel.closeButton.sizeDelta);
        // An x of 5000 is pulled back to 0 and a y of -99999 stops at minus the card's height.
        Assert.Equal(new Vector2(0, -ADCanvasInfo.CardSize.Y), _panel.closeButton.anchoredPosition);
    }

    /// <summary>
    /// Clicks the centre of a part through the real input path. The first step lets changes from
    /// the last message settle before screenRect is read; press and release each get a frame of
    /// their own so the loop sees both.
    /// </summary>
    private void Tap(RectTransform target)
    {
        _ctx.Loop.Step(1f / 60f);
        var r = target.screenRect;
        var at = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        _ctx.Input.PressMouse(at);
        _ctx.Loop.Step(1f / 60f);
        _ctx.Input.ReleaseMouse(at);
        _ctx.Loop.Step(1f / 60f);
    }

    /// <summary>
    /// Passing true includes inactive objects, and First throws if no part has the name, so a
    /// renamed part fails loudly.
    /// </summary>
    private RectTransform Part(string name) => _panel.GetComponentsInChildren<RectTransform>(true).First(t => t.gameObject.name == name);

    /// <summary>
    /// Five taps are made in both rows: media, download, text, dimmed screen, close. With both
    /// switches off the text and the dimmed screen stay silent, leaving three reports; with both on
    /// each adds a reportAdClick between the download and the close.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "reportAdClick", "startDownload", "reportAdclose" })]
    [InlineData(true, true, new[] { "reportAdClick", "startDownload", "reportAdClick", "reportAdClick", "reportAdclose" })]
    public void Taps_on_the_panel_reach_the_host_as_its_reports(bool closeBg, bool textTaps, string[] expected)
    {
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(2, "\"a.png\"",
            $$"""{"closeBgBtn":{{(closeBg ? "true" : "false")}},"isTextBtn":{{(textTaps ? "true" : "false")}},"closeBtnWidth":48,"closeBtnHeight":48,"closePosX":-8,"closePosY":-8}"""));
        // Drops the reportAdShow sent on opening, which the expected lists leave out.
        _host.Commands.Clear();
        Tap(Part("Media"));
        Tap(Part("Download"));
        Tap(Part("TextArea"));
        // The dimmed screen, well clear of the card.
        _ctx.Loop.Step(1f / 60f);
        _ctx.Input.PressMouse(new Vector2(60, 60));
        _ctx.Loop.Step(1f / 60f);
        _ctx.Input.ReleaseMouse(new Vector2(60, 60));
        _ctx.Loop.Step(1f / 60f);
        // A tap on the dimmed screen may count as a click on the advert but must not close it.
        Assert.True(_panel.Showing);
        Tap(Part("Close"));
        Assert.False(_panel.Showing);
        Assert.Equal(expected, Reports().Select(r => r.Item1));
        Assert.All(Reports(), r => Assert.Equal("ad-1", r.Item2));

        // Once closed, nothing is left to report.
        _panel.ClickAdvert();
        _panel.ClickDownload();
        Assert.Equal(expected.Length, Reports().Count());
    }

    [Fact]
    public void The_hosts_hide_closes_without_a_report_and_records_that_cannot_be_read_leave_the_panel_as_it_was()
    {
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(8, "\"a.png\""));
        // The samples fail at different depths: no JSON at all, a root that is not an object, a
        // code given as text, an adList that is not an array, and forty unclosed braces.
        foreach (var bad in new[] { "", "not json", "[1]", "{\"code\":\"200\"}", "{\"adList\":{}}", new string('{', 40) })
            _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), bad);
        Assert.Equal((true, AdvertView.ThreeImages, "ad-1"), (_panel.Showing, _panel.View, _panel.AdId));
        _host.Commands.Clear();
        // Unlike the player's close button, this path must not send reportAdclose.
        _receiver.Receive(nameof(ClientIdeMessage.hideNavite), "");
        Assert.False(_panel.Showing);
        Assert.Empty(Reports());
    }

    [Fact]
    public void Without_a_panel_an_advert_is_logged_and_nothing_breaks()
    {
        // DestroyImmediate removes the panels at once, without waiting for a frame, so the
        // messages below find none.
        GameObject.DestroyImmediate(_panel.gameObject);
        GameObject.DestroyImmediate(_icon.gameObject);
        foreach (var m in new[] { nameof(ClientIdeMessage.callNaviteData), nameof(ClientIdeMessage.hideNavite), nameof(ClientIdeMessage.callIconNaviteData), nameof(ClientIdeMessage.hideIconNavite) })
            _receiver.Receive(m, Record(2, "\"a.png\""));
        // The two logged texts ask for the advert prefab and the ICON advert prefab to be added;
        // they are matched whole, so rewording either breaks this test.
        Assert.Contains(_ctx.Log.Lines, l => l.Text == "请添加广告预制体");
        Assert.Contains(_ctx.Log.Lines, l => l.Text == "请添加ICON广告预制体");
        Assert.Empty(Reports());
    }

    /// <summary>
    /// Here icon is quoted by the template, while images is pasted in raw and needs its own quotes.
    /// The default type of 2 is the one that shows.
    /// </summary>
    private static string IconRecord(string horizontal, string vertical, int hn, int vn, string icon = "a.png", string images = "", int type = 2)
        => $$"""{"code":200,"icon":{"type":{{type}},"horizontal":"{{horizontal}}","vertical":"{{vertical}}","horizontal_num":{{hn}},"vertical_num":{{vn}}},"adList":[{"adId":"i-1","title":"Isle","icon":"{{icon}}","imgUrlList":[{{images}}]}]}""";

    [Theory]
    [InlineData("left", "top", 10, 20)]
    [InlineData("right", "top", 0, 0)]
    [InlineData("left", "bottom", 30, 5)]
    [InlineData("right", "bottom", 16, 170)]
    public void The_icon_advert_sits_in_its_corner_half_its_size_plus_the_offsets_in(string horizontal, string vertical, int hn, int vn)
    {
        _receiver.Receive(nameof(ClientIdeMessage.callIconNaviteData), IconRecord(horizontal, vertical, hn, vn));
        _ctx.Loop.Step(1f / 60f);
        var r = _icon.tile!.screenRect;
        var size = ADCanvasIconInfo.TileSize;
        var screen = _ctx.Input.screenSize;
        // The offset is the gap between the screen edge and the tile's near edge; half the tile is
        // added to reach its centre. For "right" with 16 the tile's right edge ends 16 short of
        // the screen's.
        float cx = horizontal == "left" ? size.X / 2 + hn : screen.X - size.X / 2 - hn;
        float cy = vertical == "top" ? size.Y / 2 + vn : screen.Y - size.Y / 2 - vn;   // screen y runs down
        Assert.Equal(cx, r.x + r.width / 2, 2);
        Assert.Equal(cy, r.y + r.height / 2, 2);
        Assert.Same(Picture, _icon.iconImage!.sprite);
    }

    [Fact]
    public void The_icon_advert_reports_with_its_prefix_falls_back_to_the_first_image_and_its_group_follows_the_host()
    {
        _receiver.Receive(nameof(ClientIdeMessage.callIconNaviteData), IconRecord("left", "top", 0, 0, icon: "", images: "\"b.png\""));
        Assert.True(_icon.Showing);
        // The record's icon is empty, so the first entry of imgUrlList is fetched in its place.
        Assert.Equal("b.png", _host.Fetches.Last());
        _icon.ClickAdvert();
        _icon.ClickDownload();
        _receiver.Receive(nameof(ClientIdeMessage.IconSetActive), "false");
        Assert.False(_icon.group!.activeSelf);
        _receiver.Receive(nameof(ClientIdeMessage.IconSetActive), "true");
        Assert.True(_icon.group.activeSelf);
        Assert.True(_icon.Showing, "the advert survives its group being hidden");
        _icon.ClickClose();
        // Hiding and showing the group adds nothing: the four reports are the opening, the two
        // clicks and the close.
        Assert.Equal(new[] { "icon_reportAdShow", "icon_reportAdClick", "icon_startDownload", "icon_reportAdclose" }, Reports().Select(r => r.Item1));

        // Only type 2 has a view; another type shows nothing and reports nothing.
        _host.Commands.Clear();
        _receiver.Receive(nameof(ClientIdeMessage.callIconNaviteData), IconRecord("left", "top", 0, 0, type: 1));
        Assert.False(_icon.Showing);
        Assert.Empty(Reports());
    }

    [Fact]
    public void The_world_waits_while_a_full_advert_covers_it_and_a_pause_of_its_own_outlasts_the_advert()
    {
        _ctx.Time.timeScale = 1f;
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(2, "\"a.png\""));
        Assert.Equal(0f, _ctx.Time.timeScale);
        // This advert arrives with the time scale already at 0. Were that 0 remembered as the
        // scale to return to, the close below would leave the game stopped.
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(7, ""));   // the next advert keeps the pause
        Assert.Equal(0f, _ctx.Time.timeScale);
        _panel.ClickClose();
        Assert.Equal(1f, _ctx.Time.timeScale);

        // Over a window that paused the game, closing the advert leaves the window's pause.
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(2, "\"a.png\""));
        _receiver.Receive(nameof(ClientIdeMessage.hideNavite), "");
        // Stands for a window's pause; it is set after the host's hide so that the next advert
        // opens over a stopped game.
        _ctx.Time.timeScale = 0f;
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(2, "\"a.png\""));
        _panel.ClickClose();
        Assert.Equal(0f, _ctx.Time.timeScale);

        // The icon advert never stops the game.
        _ctx.Time.timeScale = 1f;
        _receiver.Receive(nameof(ClientIdeMessage.callIconNaviteData), IconRecord("left", "top", 0, 0));
        Assert.Equal(1f, _ctx.Time.timeScale);
    }

    [Fact]
    public void A_report_the_host_cannot_take_leaves_the_advert_usable()
    {
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Record(2, "\"a.png\""));
        // Set only after the advert is up, because showing it reports too and would use up the
        // failure. ClickAdvert takes it, so the close report goes through.
        _host.FailNextCall = true;
        _panel.ClickAdvert();
        _panel.ClickClose();
        Assert.False(_panel.Showing);
        Assert.Equal("reportAdclose", _host.Commands.Last().method);
    }
}
