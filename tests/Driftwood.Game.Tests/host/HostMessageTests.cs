/*
 * Plays the host's side against the ClientIdeMessage receiver, with good, malformed and random
 * messages. A test usually places a request through ClientIdeSystem.Control, sends the reply by
 * calling a handler or by name through Receive, and then looks at the callback's result and the
 * stored settings. Channel and picture requests wait in queues and take one reply each; a video or
 * policy text request is answered once. The last test mixes messages with taps on the advert
 * panels for ten thousand rounds and checks that no handler threw and that adverts still work.
 */
using CsCheck;
using Driftwood.Engine;
using Driftwood.Game.Host;

namespace Driftwood.Game.Tests.Host;

/// <summary>The receiver's messages from the host, good and bad: outside input never throws and never half-applies.</summary>
public class HostMessageTests
{
    private readonly EngineContext _ctx;
    private readonly ClientIdeMessage _receiver;
    private readonly ScriptedHost _host = new();

    public HostMessageTests()
    {
        _ctx = EngineContext.CreateCurrent();
        _ctx.CatchComponentExceptions = false;
        ClientIdeSystem.Activity = _host;
        _receiver = new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
    }

    /// <summary>
    /// Places one channel request. The result is whatever was answered during the call itself; a
    /// later reply only sets the captured local.
    /// </summary>
    private ChannelObj? Ask()
    {
        ChannelObj? got = null;
        ClientIdeSystem.Control("onChannelInfo", c => got = c);
        return got;
    }

    [Fact]
    public void Channel_settings_are_read_by_the_parts_keys_and_a_missing_key_resets_its_field()
    {
        ChannelObj? got = null;
        ClientIdeSystem.Control("onChannelInfo", c => got = c);
        _receiver.callChannel("""
            {"channelName":"huawei","mail":"help@example.org","moreGames":true,"ysclBtn":true,"showMail":true,"showAdIcon":true,
             "showExit":true,"showLogout":true,"showSideCard":true,"platform":"Pc","safeSize":24,"entrance":"true_false_maybe",
             "SCIauthor":"A","SCInumber":"N","AGE":3}
            """);
        // The expected object borrows the actual array, because arrays compare by reference inside
        // the object's equality. The array's contents are checked on their own below.
        Assert.Equal(new ChannelObj
        {
            initChannel = Channel.huawei, mail = "help@example.org", moreGames = true, ysclBtn = true, showMail = true, showAdIcon = true,
            showExit = true, showLogout = true, showSideCard = true, platform = Platform.Pc, safeSize = 24,
            entranceArr = got!.entranceArr, SCIauthor = "A", SCInumber = "N", AGE = 3,
        }, got);
        // The text is split at underscores and a part other than "true" reads as false, so "maybe"
        // gives false.
        Assert.Equal(new[] { true, false, false }, got.entranceArr);

        ClientIdeSystem.Control("onChannelInfo", c => got = c);
        // A reply replaces the settings as a whole: keys missing here go back to their defaults
        // and do not keep the values from the first reply.
        _receiver.callChannel("""{"AGE":1}""");
        Assert.Equal((Channel.Null, "", false, 1), (got.initChannel, got.mail, got.moreGames, got.AGE));
        Assert.Empty(got.entranceArr);
    }

    /// <summary>
    /// The rows cover text that is no JSON object, a channel name in the wrong case or given as a
    /// number, values of the wrong type or out of range, a text over the length limit, and brackets
    /// nested 5000 deep.
    /// </summary>
    public static TheoryData<string> BadSettings => new()
    {
        "not json",
        "[1,2,3]",
        "42",
        "null",
        """{"channelName":"Huawei"}""",
        """{"channelName":"2"}""",
        """{"platform":7}""",
        """{"AGE":"three"}""",
        """{"AGE":1e40}""",
        """{"moreGames":"yes"}""",
        """{"mail":{"a":1}}""",
        "{\"mail\":\"" + new string('x', ChannelObj.MaxJsonLength) + "\"}",
        new string('[', 5000) + new string(']', 5000),
    };

    [Theory, MemberData(nameof(BadSettings))]
    public void Settings_that_cannot_be_read_keep_the_previous_ones_and_serve_nobody(string json)
    {
        // This request is used up by the good settings below, which become the state that has to
        // survive.
        Ask();
        _receiver.callChannel("""{"channelName":"vivo","AGE":2}""");
        var before = _receiver.Channel;
        ChannelObj? got = null;
        ClientIdeSystem.Control("onChannelInfo", c => got = c);
        // Sent by name, so the path through Receive is covered too.
        _receiver.Receive(nameof(ClientIdeMessage.callChannel), json);
        Assert.Null(got);
        Assert.Same(before, _receiver.Channel);
        // An empty reply hands out the stored settings. That it reaches this callback proves the
        // bad reply left the request in the queue.
        _receiver.callChannel("");
        Assert.Same(before, got);
    }

    [Fact]
    public void A_long_credit_line_is_cut_rather_than_kept_whole()
    {
        ChannelObj? c = null;
        ClientIdeSystem.Control("onChannelInfo", x => c = x);
        _receiver.callChannel("{\"SCIauthor\":\"" + new string('y', 10_000) + "\"}");
        // The message as a whole is within its own limit and is accepted; only the single text is
        // shortened.
        Assert.Equal(ChannelObj.MaxTextLength, c!.SCIauthor.Length);
    }

    [Fact]
    public void Replies_serve_requests_in_order_and_a_reply_nobody_asked_for_serves_nothing()
    {
        var order = new List<string>();
        ClientIdeSystem.Control("onChannelInfo", c => order.Add("a" + c.AGE));
        ClientIdeSystem.Control("onChannelInfo", c => order.Add("b" + c.AGE));
        _receiver.callChannel("""{"AGE":1}""");
        // Two requests meet three replies, so the third serves nobody.
        _receiver.callChannel("""{"AGE":2}""");
        _receiver.callChannel("""{"AGE":3}""");
        Assert.Equal(new[] { "a1", "b2" }, order);

        var images = new List<Sprite?>();
        var built = new Sprite("second");
        _receiver.customizeImgArr.AddRange(new[] { new Sprite("first"), built });
        ClientIdeSystem.Control("CustomizeImg", 2, s => images.Add(s));
        ClientIdeSystem.Control("CustomizeImg", 9, s => images.Add(s));
        // Nothing follows the separator, so the built-in picture of that number is used. Numbers
        // start at 1, so 2 is the second entry.
        _receiver.callImgArr("2" + ClientIdeMessage.ImageSeparator);
        _receiver.callImgArr("x_QOR_");          // not an index: the request still waits
        // The index can be read, so this reply uses up the second request, but its data gives no
        // picture and the callback gets null.
        _receiver.callImgArr("9_QOR_not-base64!");
        _receiver.callImgArr("1_QOR_");          // nobody waits any more
        Assert.Equal(new Sprite?[] { built, null }, images);

        bool? video = null;
        ClientIdeSystem.Control(ClientIdeSystem.Video, "tag", false, ok => video = ok);
        _host.Commands.Clear();
        // An empty success text leaves the video request waiting for the failure that follows.
        _receiver.callMsg("");
        Assert.Null(video);
        _receiver.callFail("closed");
        Assert.False(video);
        _receiver.callFail("again");
        Assert.False(video);

        string? text = null;
        ClientIdeSystem.Control("YinSiZhengCeVal", t => text = t);
        _receiver.callYSVal("policy");
        _receiver.callYSVal("twice");
        // The first text used up the callback, so the second one does not overwrite it.
        Assert.Equal("policy", text);
    }

    /// <summary>
    /// The icon's file bytes as base64, shared by the picture test and the random messages.
    /// </summary>
    private static readonly string GiftIcon = Convert.ToBase64String(File.ReadAllBytes(
        Path.Combine(Support.GameFixture.AssetsRoot, "Adverts", "GiftIcon.png")));

    [Fact]
    public void An_image_sent_as_base64_becomes_a_sprite_of_its_pixels_and_other_bytes_give_none()
    {
        var got = new List<Sprite?>();
        // One request for each of the six replies below. No built-in pictures are registered, so a
        // bad reply has nothing to fall back on.
        for (int i = 0; i < 6; i++) ClientIdeSystem.Control("CustomizeImg", 3, s => got.Add(s));
        _receiver.callImgArr("3_QOR_" + GiftIcon);
        _receiver.callImgArr("3_QOR_" + Convert.ToBase64String(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "host", "GiftIcon.jpg"))));
        // The opening bytes look like a JPEG but no picture follows, so recognising the signature
        // is not enough.
        _receiver.callImgArr("3_QOR_" + Convert.ToBase64String(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 0x4A, 0x46 })); // a JPEG's start
        _receiver.callImgArr("3_QOR_" + Convert.ToBase64String("plain text, not a picture"u8));
        // Half the length is rounded down to a multiple of 4, which keeps the base64 valid: a
        // length of 1004 gives 502, then 500. The decoding works and the picture itself is what
        // breaks off.
        _receiver.callImgArr("3_QOR_" + GiftIcon[..(GiftIcon.Length / 2 / 4 * 4)]);                         // cut in half
        // A picture that declares more pixels than any screen here shows is refused before it is unpacked.
        var huge = Convert.FromBase64String(GiftIcon);
        // A PNG starts with an 8 byte signature, a 4 byte length and the 4 byte name of its
        // header, so the width is at byte 16 and the height at 20, both big-endian. At 4 bytes a
        // pixel, 16000 by 16000 would need about a gigabyte.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(16), 16000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(20), 16000);
        _receiver.callImgArr("3_QOR_" + Convert.ToBase64String(huge));
        // Bad pictures answer their requests as well, so none of the six is left waiting.
        Assert.Equal(6, got.Count);
        Assert.Equal((128, 128, 128 * 128 * 4), (got[0]!.width, got[0]!.height, got[0]!.rgba!.Length));
        // Reads the pixel in column 20 of row 30: 128 * 30 + 20 = 3860, times 4 bytes is 15440,
        // followed by its red, green, blue and alpha.
        Assert.Equal((255, 208, 102, 255), (got[0]!.rgba![4 * (128 * 30 + 20)], got[0]!.rgba![4 * (128 * 30 + 20) + 1], got[0]!.rgba![4 * (128 * 30 + 20) + 2], got[0]!.rgba![4 * (128 * 30 + 20) + 3]));
        // The same picture as a JPEG: its pixels within the codec's loss of the PNG's.
        Assert.Equal((128, 128), (got[1]!.width, got[1]!.height));
        for (int c = 0; c < 4; c++) Assert.InRange(got[1]!.rgba![4 * (128 * 30 + 20) + c] - got[0]!.rgba![4 * (128 * 30 + 20) + c], -8, 8);
        Assert.All(got.Skip(2), Assert.Null);
    }

    /// <summary>
    /// The shape decides: 1600 / 600 is about 2.67, above the design's 1280 / 720 of about 1.78, so
    /// the height is matched. 800 / 800 is 1, below it, so the width is.
    /// </summary>
    [Theory]
    [InlineData(1600, 600, 1f)]   // wider than the design: match the height
    [InlineData(1280, 720, 0f)]   // the design's own shape: either gives the same scale, the width is kept
    [InlineData(800, 800, 0f)]    // narrower: match the width
    public void Every_scene_load_fits_the_canvases_to_the_screen_and_logs_their_resolution(int w, int h, float match)
    {
        _ctx.Input.screenSize = new System.Numerics.Vector2(w, h);
        _ctx.Scenes.Register("Fit", scene =>
        {
            var c = new GameObject("Canvas");
            c.AddComponent<Canvas>();
            var scaler = c.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new System.Numerics.Vector2(1280, 720);
            // Halfway is neither expected result, so a 0 or 1 afterwards shows that the fit was
            // made.
            scaler.matchWidthOrHeight = 0.5f;
        });
        _ctx.Loop.Step(1f / 60f);   // the receiver starts listening
        _ctx.Scenes.LoadScene("Fit");
        var fitted = _ctx.Scenes.FindObjectsOfType<CanvasScaler>().Single();
        Assert.Equal(match, fitted.matchWidthOrHeight);
        Assert.Contains(_ctx.Log.Lines, l => l.Text == "Canvas ReferenceResolution: " + fitted.referenceResolution);

        // The window dragged across the design's shape is fitted again at the next frame.
        _ctx.Input.screenSize = match == 1f ? new System.Numerics.Vector2(900, 900) : new System.Numerics.Vector2(2000, 700);
        _ctx.Loop.Step(1f / 60f);
        // The new window lies on the other side of the design's shape, so the result flips: 900 by
        // 900 gives 0, 2000 by 700 gives 1.
        Assert.Equal(1f - match, fitted.matchWidthOrHeight);

        // The host's own shape wins over the window's until the next load.
        _receiver.Receive(nameof(ClientIdeMessage.AdjustCanvasScalers), match == 1f ? "1600_600" : "500_1000");
        // The host's shape contradicts the current window on purpose, 500 by 1000 against 2000 by
        // 700 for instance, and the frame must not fit the canvases back to the window.
        _ctx.Loop.Step(1f / 60f);
        Assert.Equal(match, fitted.matchWidthOrHeight);
    }

    [Fact]
    public void Operation_events_raise_only_the_known_names()
    {
        var seen = new List<string>();
        _receiver.OnOperate += seen.Add;
        // "Lucky bag" is close to a known name but not equal to it. It and the empty text are
        // passed over without an event.
        foreach (var name in new[] { QOperate.LBR, "Lucky bag", QOperate.RP, "" }) _receiver.callAcceptOperate(name);
        Assert.Equal(new[] { QOperate.LBR, QOperate.RP }, seen);
    }

    /// <summary>
    /// Handler names as Receive gets them; the last one has no handler, so unknown names are tried
    /// too.
    /// </summary>
    private static readonly string[] Messages =
    {
        "callMsg", "callFail", "callChannel", "callYSVal", "callText", "callImgArr", "callImage", "callAbPath", "abMask",
        "callAcceptOperate", "callNaviteData", "hideNavite", "callIconNaviteData", "IconSetActive", "hideIconNavite",
        "AdjustCanvasScalers", "noSuchMessage",
    };

    /// <summary>
    /// Mostly well-formed messages for the mutations to start from, some with null entries or
    /// extreme numbers. The last test uses index 7 by position, so keep the order when adding to
    /// the list.
    /// </summary>
    private static readonly string[] Seeds =
    {
        """{"channelName":"vivo","AGE":2,"entrance":"true_false","safeSize":10}""",
        """{"code":200,"adList":[{"adId":"1","creativeType":2,"imgUrlList":["x"]}],"config":{"isTest":true}}""",
        "2_QOR_iVBORw0KGgo=", "1920_1080", "Lucky bag rain", "true", "",
        """{"code":200,"adList":[{"adId":"7","creativeType":8,"imgUrlList":["a.png","b.png","c.png","d.png"]}],"config":{"closeBgBtn":true,"isTextBtn":true,"closeBtnWidth":-5,"closePosX":99999}}""",
        """{"code":200,"icon":{"type":2,"horizontal":"left","vertical":"bottom","horizontal_num":-40,"vertical_num":2147483647},"adList":[{"adId":"i","icon":"a.png"}]}""",
        """{"code":200,"adList":[null,{"adId":null}],"icon":null,"config":null}""",
        "3_QOR_" + GiftIcon,
    };

    /// <summary>
    /// Texts are random strings or a seed with one change: a character removed or inserted, the end
    /// cut off, or the whole doubled. With position 4, "1920_1080" becomes "19201080" when a
    /// character is removed and "1920" when cut.
    /// </summary>
    [Fact]
    public void Ten_thousand_random_or_mutated_messages_never_throw()
    {
        // One thread, as the host's messages reach the game on its main thread; requests keep waiting so replies
        // have someone to serve, whatever order they come in.
        var text = Gen.OneOf(
            Gen.String,
            Gen.Char.Array[0, 200].Select(c => new string(c)),
            Gen.Select(Gen.Int[0, Seeds.Length - 1].Select(i => Seeds[i]), Gen.Int[0, 64], Gen.Char, Gen.Int[0, 3]).Select((seed, at, c, how) => how switch
            {
                0 => seed.Length == 0 ? seed : seed.Remove(Math.Min(at, seed.Length - 1), 1),
                1 => seed.Insert(Math.Min(at, seed.Length), c.ToString()),
                2 => seed[..Math.Min(at, seed.Length)],
                _ => seed + seed,
            }));
        // The advert panels are up, so advert records reach them; taps on them come between the messages.
        var panel = ADCanvasInfo.Build();
        var icon = ADCanvasIconInfo.Build();
        // Only a.png exists on this host, so adverts naming b.png to d.png also meet pictures that
        // fail to load.
        _host.Pictures["a.png"] = new Sprite("a") { rgba = new byte[4], width = 1, height = 1 };
        var faults = new List<string>();
        // The receiver's last guard logs a handler that threw: none may have needed it.
        _ctx.Log.LineWritten += line => { if (line.Level == LogLevel.Error && line.Text.StartsWith("host message ")) faults.Add(line.Text); };
        // The receiver and the panels are shared by all rounds, so state left by one message is
        // carried into the next.
        Gen.Select(Gen.Int[0, Messages.Length - 1].Select(i => Messages[i]), text).Sample((method, argument) =>
        {
            // The queues are topped up whenever fewer than two requests wait, so replies do not
            // run into an empty queue and skip the code that serves callbacks.
            if (_receiver.ActionCh.Count < 2) ClientIdeSystem.Control("onChannelInfo", (ChannelObj _) => { });
            if (_receiver.ActionIMG.Count < 2) ClientIdeSystem.Control("CustomizeImg", 1, _ => { });
            _receiver.Action ??= _ => { };
            _receiver.Receive(method, argument);
            // The text's length decides the taps, so a failing case repeats them. A length of 14
            // taps the advert, 22 closes it, and 0 or 77 does both.
            if (argument.Length % 7 == 0) { panel.ClickText(); panel.ClickCloseBackground(); icon.ClickAdvert(); }
            if (argument.Length % 11 == 0) { panel.ClickClose(); icon.ClickClose(); }
        }, iter: 10_000, threads: 1);
        // Receive catches what a handler throws and logs it, so the loop finishing is no proof;
        // the log has to be empty of such errors.
        Assert.Empty(faults);
        // Whatever came, an advert still shows and closes as it should afterwards.
        _receiver.Receive(nameof(ClientIdeMessage.callNaviteData), Seeds[7]);
        // Seed 7 is the advert with four pictures and odd close button sizes. It has to show
        // although the host can serve only its first picture.
        Assert.True(panel.Showing);
        panel.ClickClose();
        Assert.False(panel.Showing);
    }
}
