/*
 * Tests the talk between game and host in both directions. The game sends commands through
 * ClientIdeSystem.Control, and answers come back as calls on the ClientIdeMessage receiver, which
 * passes them to the callback waiting there. The first class uses a scripted host whose answers
 * are set by the test, or withheld so that the test can call the receiver itself. The second runs
 * the desktop host, whose videos and cooldowns follow the loop's clock. Both install the host
 * before creating the receiver, because the receiver announces itself at once.
 */
using Driftwood.Engine;
using Driftwood.Game.Host;

namespace Driftwood.Game.Tests.Host;

public class HostBridgeTests : IDisposable
{
    private readonly EngineContext _ctx;
    private readonly ScriptedHost _host = new();

    public HostBridgeTests()
    {
        _ctx = EngineContext.CreateCurrent();
        _ctx.CatchComponentExceptions = false;
        ClientIdeSystem.Activity = _host;
        ClientIdeSystem.Texts.Chinese = false;
        new GameObject("receiver").AddComponent<ClientIdeMessage>();
    }

    public void Dispose()
    {
        // The null check is needed after the test that destroys the receiver itself.
        GameObject.DestroyImmediate(ClientIdeMessage.Instance?.gameObject);
        ClientIdeSystem.Activity = null;
    }

    private void Frame() => _ctx.Loop.Step(1f / 60f);

    [Fact]
    public void The_receiver_announces_itself_and_a_second_one_removes_itself()
    {
        // Nothing has been stepped yet, so the announcement is made while the component is being
        // added.
        Assert.Contains((ClientIdeSystem.Ready, ""), _host.Commands);
        var first = ClientIdeMessage.Instance;
        var second = new GameObject("second").AddComponent<ClientIdeMessage>();
        // The second receiver is gone after this frame, and it must not have taken over Instance
        // meanwhile.
        Frame();
        Assert.Same(first, ClientIdeMessage.Instance);
        Assert.False(second.gameObject.IsAlive);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void A_rewarded_video_grants_on_success_and_asks_to_watch_to_the_end_on_failure(bool watched, bool rewarded, bool alerted)
    {
        _host.VideoAnswer = watched;
        bool granted = false;
        // The host's answer is fixed above, before the request that uses it.
        ClientIdeSystem.ShowRewardedVideo("FreeHP", () => granted = true);
        Assert.Contains(("TestADShowVideo", "FreeHP"), _host.Commands);
        Assert.False(granted); // replies arrive on the next frame, on the main thread
        Frame();
        Assert.Equal(rewarded, granted);
        // On failure the callback is not run; the player gets an alert, sent as a command of its
        // own.
        Assert.Equal(alerted, _host.Sent("ADShowAlert").Contains("Watch the full video to get rewarded!"));
    }

    [Fact]
    public void The_failure_alert_follows_the_display_language()
    {
        _host.VideoAnswer = false;
        ClientIdeSystem.Texts.Chinese = true;
        ClientIdeSystem.ShowRewardedVideo("FreeHunger", () => { });
        Frame();
        Assert.Contains("观看完整视频才能获得奖励!", _host.Sent("ADShowAlert"));
    }

    [Fact]
    public void An_empty_success_text_keeps_the_request_pending_until_a_later_reply()
    {
        // With null the scripted host gives no answer, which leaves the replies to the test.
        _host.VideoAnswer = null;
        var answers = new List<bool>();
        ClientIdeSystem.Control("ADShowVideo", "Free25XP", true, answers.Add);
        var receiver = ClientIdeMessage.Instance!;
        // An empty text is no answer: the callback is neither run nor dropped.
        receiver.callMsg("");
        Assert.Empty(answers);
        // This reply uses up the callback, so the success that follows finds nobody and cannot
        // turn a failure into a reward.
        receiver.callFail("no fill");
        Assert.Equal(new[] { false }, answers);
        receiver.callMsg("late"); // nothing is pending any more
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void A_newer_video_request_replaces_the_older_callback()
    {
        _host.VideoAnswer = null;
        var older = new List<bool>();
        var newer = new List<bool>();
        // There is room for one video callback. The second request takes the place of the first,
        // which is dropped without being told of a failure.
        ClientIdeSystem.Control("ADShowVideo", "Coins", true, older.Add);
        ClientIdeSystem.Control("ADShowVideo", "FreeWheel", true, newer.Add);
        ClientIdeMessage.Instance!.callMsg("ok");
        Assert.Empty(older);
        Assert.Equal(new[] { true }, newer);
    }

    [Fact]
    public void Commands_carry_their_parameter_as_text_and_the_test_prefix_when_asked()
    {
        ClientIdeSystem.Control("onReqOperate", 4);
        ClientIdeSystem.Control("onLogout");
        ClientIdeSystem.Control("ADShowNative", "103", true);
        ClientIdeSystem.Control("ADShowAlert", "hello", false);
        // The first command is skipped because it is the receiver's announcement. A number becomes
        // its text, a missing parameter an empty text, and only the flag true adds "Test".
        Assert.Equal(new[] { ("onReqOperate", "4"), ("onLogout", ""), ("TestADShowNative", "103"), ("ADShowAlert", "hello") },
            _host.Commands.Skip(1));
    }

    [Fact]
    public void A_callback_command_without_a_receiver_is_an_error()
    {
        // Without a receiver no answer could ever arrive, so the request fails at once instead of
        // waiting forever.
        GameObject.DestroyImmediate(ClientIdeMessage.Instance!.gameObject);
        Assert.Throws<InvalidOperationException>(() => ClientIdeSystem.Control("ADShowVideo", "Coins", true, _ => { }));
    }

    [Fact]
    public void Channel_requests_are_served_oldest_first()
    {
        var got = new List<string>();
        ClientIdeSystem.Control("onChannelInfo", (ChannelObj c) => got.Add("first:" + c.initChannel));
        ClientIdeSystem.Control("onChannelInfo", (ChannelObj c) => got.Add("second:" + c.initChannel));
        // One reply serves one request, so the second keeps waiting.
        ClientIdeMessage.Instance!.callChannel("{\"channelName\":\"test\"}");
        Assert.Equal(new[] { "first:test" }, got);
        // A reply that cannot be read serves nobody and keeps the settings; an empty one serves the stored ones.
        ClientIdeMessage.Instance.callChannel("not json");
        Assert.Equal(new[] { "first:test" }, got);
        // The second callback sees "test", the settings kept from the first reply, which shows
        // that the unreadable text did not change them.
        ClientIdeMessage.Instance.callChannel("");
        Assert.Equal(new[] { "first:test", "second:test" }, got);
    }
}

/// <summary>
/// These tests step the loop in slices that end just before or after the three second video length
/// set in Make.
/// </summary>
public class DesktopHostTests
{
    private static (EngineContext ctx, DesktopHost host) Make()
    {
        var ctx = EngineContext.CreateCurrent();
        ctx.CatchComponentExceptions = false;
        // No asset is read in these tests, so the temporary folder will do as the asset root.
        var host = new DesktopHost(ctx, Path.GetTempPath()) { VideoSeconds = 3f };
        ClientIdeSystem.Activity = host;
        new GameObject("receiver").AddComponent<ClientIdeMessage>();
        return (ctx, host);
    }

    [Fact]
    public void A_video_watched_to_the_end_answers_success_even_while_the_game_is_paused()
    {
        var (ctx, host) = Make();
        // Game time stands still, so the video can only end if it counts unscaled time.
        ctx.Time.timeScale = 0f;
        var answers = new List<bool>();
        ClientIdeSystem.Control("ADShowVideo", "DoubleXP", true, answers.Add);
        ctx.Loop.Run(2.9f, 0.1f);
        Assert.Empty(answers);
        Assert.NotNull(host.CurrentVideo);
        // The total is now 3.2 seconds, past the video's 3.
        ctx.Loop.Run(0.3f, 0.1f);
        Assert.Equal(new[] { true }, answers);
        // A further second shows that the finished video goes away and does not answer again.
        ctx.Loop.Run(1f, 0.1f);
        Assert.Null(host.CurrentVideo);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void After_a_watched_video_the_next_is_refused_until_the_cooldown_has_passed()
    {
        var (ctx, host) = Make();
        host.VideoCooldownSeconds = 60f;
        var answers = new List<bool>();
        ClientIdeSystem.Control("ADShowVideo", "HP", true, answers.Add);
        // 3.5 seconds cover the whole video, and its end starts the cooldown.
        ctx.Loop.Run(3.5f, 0.1f);
        ClientIdeSystem.ShowRewardedVideo("Food", () => answers.Add(true));
        ctx.Loop.Run(0.2f, 0.1f);
        // The refused request would have added a second true, so the unchanged list proves that it
        // was not granted.
        Assert.Equal(new[] { true }, answers);
        Assert.Null(host.CurrentVideo);
        Assert.Equal("No video available right now", ctx.Scenes.FindObjectOfType<HostNotices>()!.Current);

        ctx.Loop.Run(60f, 0.5f);
        ClientIdeSystem.Control("ADShowVideo", "Food", true, answers.Add);
        // No step is needed: an accepted video is there as soon as the request returns.
        Assert.NotNull(host.CurrentVideo);
    }

    [Fact]
    public void A_video_closed_early_answers_failure_once()
    {
        var (ctx, host) = Make();
        var answers = new List<bool>();
        ClientIdeSystem.Control("ADShowVideo", "FreeCoin", true, answers.Add);
        ctx.Loop.Run(1f, 0.1f);
        host.CurrentVideo!.Close();
        // A second close must not send a second answer. CurrentVideo may already be null after the
        // first, hence the null check.
        host.CurrentVideo?.Close();
        // Runs well past the moment the video would have ended, so a late success would show up
        // here.
        ctx.Loop.Run(5f, 0.1f);
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void Alerts_become_notices_on_screen()
    {
        var (ctx, _) = Make();
        ClientIdeSystem.Control("ADShowAlert", "Watch the full video to get rewarded!", false);
        ctx.Loop.Step(0.1f);
        Assert.Equal("Watch the full video to get rewarded!", ctx.Scenes.FindObjectOfType<HostNotices>()!.Current);
    }
}
