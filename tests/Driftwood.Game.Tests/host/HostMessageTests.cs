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
        Assert.Equal(new ChannelObj
        {
            initChannel = Channel.huawei, mail = "help@example.org", moreGames = true, ysclBtn = true, showMail = true, showAdIcon = true,
            showExit = true, showLogout = true, showSideCard = true, platform = Platform.Pc, safeSize = 24,
            entranceArr = got!.entranceArr, SCIauthor = "A", SCInumber = "N", AGE = 3,
        }, got);
        Assert.Equal(new[] { true, false, false }, got.entranceArr);

        ClientIdeSystem.Control("onChannelInfo", c => got = c);
        _receiver.callChannel("""{"AGE":1}""");
        Assert.Equal((Channel.Null, "", false, 1), (got.initChannel, got.mail, got.moreGames, got.AGE));
        Assert.Empty(got.entranceArr);
    }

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
        Ask();
        _receiver.callChannel("""{"channelName":"vivo","AGE":2}""");
        var before = _receiver.Channel;
        ChannelObj? got = null;
        ClientIdeSystem.Control("onChannelInfo", c => got = c);
        _receiver.Receive(nameof(ClientIdeMessage.callChannel), json);
        Assert.Null(got);
        Assert.Same(before, _receiver.Channel);
        _receiver.callChannel("");
        Assert.Same(before, got);
    }

    [Fact]
    public void A_long_credit_line_is_cut_rather_than_kept_whole()
    {
        ChannelObj? c = null;
        ClientIdeSystem.Control("onChannelInfo", x => c = x);
        _receiver.callChannel("{\"SCIauthor\":\"" + new string('y', 10_000) + "\"}");
        Assert.Equal(ChannelObj.MaxTextLength, c!.SCIauthor.Length);
    }

    [Fact]
    public void Replies_serve_requests_in_order_and_a_reply_nobody_asked_for_serves_nothing()
    {
        var order = new List<string>();
        ClientIdeSystem.Control("onChannelInfo", c => order.Add("a" + c.AGE));
        ClientIdeSystem.Control("onChannelInfo", c => order.Add("b" + c.AGE));
        _receiver.callChannel("""{"AGE":1}""");
        _receiver.callChannel("""{"AGE":2}""");
        _receiver.callChannel("""{"AGE":3}""");
        Assert.Equal(new[] { "a1", "b2" }, order);

        var images = new List<Sprite?>();
        var built = new Sprite("second");
        _receiver.customizeImgArr.AddRange(new[] { new Sprite("first"), built });
        ClientIdeSystem.Control("CustomizeImg", 2, s => images.Add(s));
        ClientIdeSystem.Control("CustomizeImg", 9, s => images.Add(s));
        _receiver.callImgArr("2" + ClientIdeMessage.ImageSeparator);
        _receiver.callImgArr("x_QOR_");          // not an index: the request still waits
        _receiver.callImgArr("9_QOR_not-base64!");
        _receiver.callImgArr("1_QOR_");          // nobody waits any more
        Assert.Equal(new Sprite?[] { built, null }, images);

        bool? video = null;
        ClientIdeSystem.Control(ClientIdeSystem.Video, "tag", false, ok => video = ok);
        _host.Commands.Clear();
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
        Assert.Equal("policy", text);
    }

    [Fact]
    public void Operation_events_raise_only_the_known_names()
    {
        var seen = new List<string>();
        _receiver.OnOperate += seen.Add;
        foreach (var name in new[] { QOperate.LBR, "Lucky bag", QOperate.RP, "" }) _receiver.callAcceptOperate(name);
        Assert.Equal(new[] { QOperate.LBR, QOperate.RP }, seen);
    }

    private static readonly string[] Messages =
    {
        "callMsg", "callFail", "callChannel", "callYSVal", "callText", "callImgArr", "callImage", "callAbPath", "abMask",
        "callAcceptOperate", "callNaviteData", "hideNavite", "callIconNaviteData", "IconSetActive", "hideIconNavite",
        "AdjustCanvasScalers", "noSuchMessage",
    };

    private static readonly string[] Seeds =
    {
        """{"channelName":"vivo","AGE":2,"entrance":"true_false","safeSize":10}""",
        """{"code":200,"adList":[{"adId":"1","creativeType":2,"imgUrlList":["x"]}],"config":{"isTest":true}}""",
        "2_QOR_iVBORw0KGgo=", "1920_1080", "Lucky bag rain", "true", "",
    };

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
        var faults = new List<string>();
        // The receiver's last guard logs a handler that threw: none may have needed it.
        _ctx.Log.LineWritten += line => { if (line.Level == LogLevel.Error && line.Text.StartsWith("host message ")) faults.Add(line.Text); };
        Gen.Select(Gen.Int[0, Messages.Length - 1].Select(i => Messages[i]), text).Sample((method, argument) =>
        {
            if (_receiver.ActionCh.Count < 2) ClientIdeSystem.Control("onChannelInfo", (ChannelObj _) => { });
            if (_receiver.ActionIMG.Count < 2) ClientIdeSystem.Control("CustomizeImg", 1, _ => { });
            _receiver.Action ??= _ => { };
            _receiver.Receive(method, argument);
        }, iter: 10_000, threads: 1);
        Assert.Empty(faults);
    }
}
