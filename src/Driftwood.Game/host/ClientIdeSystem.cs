using System.Globalization;
using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>Sends commands to the host. Callbacks for replies are handed to the receiver first.</summary>
public static class ClientIdeSystem
{
    public const string Video = "ADShowVideo";
    public const string TestVideo = "TestADShowVideo";
    public const string Alert = "ADShowAlert";
    public const string ReqOperate = "onReqOperate";
    public const string Ready = "onReady";
    /// <summary>The failure reply of a host that has no video to play now.</summary>
    public const string NoVideo = "no video";

    private static readonly ContextLocal<IHostActivity?> activityLocal = new();
    /// <summary>The host commands go to; null until the executable or a test sets one.</summary>
    public static IHostActivity? Activity { get => activityLocal.Value; set => activityLocal.Value = value; }

    public static void Control(string name) => Send(name, "");

    public static void Control(string name, int parameter) => Send(name, parameter.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Sends <paramref name="name"/>, prefixed with "Test" when <paramref name="test"/> is true. For a rewarded
    /// video the yes/no callback replaces the receiver's one pending video callback.
    /// </summary>
    public static void Control(string name, string parameter, bool test, Action<bool>? callback = null)
    {
        var command = test ? "Test" + name : name;
        if (callback is not null && command is Video or TestVideo)
            Receiver().Action = callback;
        Send(command, parameter);
    }

    /// <summary>Asks for the channel settings; the reply serves the oldest waiting request.</summary>
    public static void Control(string name, ChannelCallback callback)
    {
        Receiver().ActionCh.Enqueue(callback);
        Send(name, "");
    }

    /// <summary>Asks for an image; the reply serves the oldest waiting request.</summary>
    public static void Control(string name, int parameter, ImageCallback callback)
    {
        Receiver().ActionIMG.Enqueue(callback);
        Send(name, parameter.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Asks for a text (the privacy-policy text); one request waits at a time.</summary>
    public static void Control(string name, TextCallback callback)
    {
        Receiver().ActionString = callback;
        Send(name, "");
    }

    /// <summary>
    /// Asks for a rewarded video: true grants the reward; false shows the host alert asking to watch to the end
    /// (or <paramref name="failText"/>) and grants nothing.
    /// </summary>
    public static void ShowRewardedVideo(string rewardTag, Action onRewarded, string? failText = null)
    {
        Control(Video, rewardTag, true, ok =>
        {
            if (ok) onRewarded();
            // A host with no video to play has said so itself; asking to watch to the end would make no sense.
            else if (ClientIdeMessage.Instance?.LastVideoFailure != NoVideo) Control(Alert, failText ?? Texts.WatchFullVideo, false);
        });
    }

    private static ClientIdeMessage Receiver()
        => ClientIdeMessage.Instance ?? throw new InvalidOperationException("no host receiver exists to take the reply callback");

    private static void Send(string command, string parameter)
    {
        var activity = Activity ?? throw new InvalidOperationException($"no host to send '{command}' to");
        activity.Call(command, parameter);
    }

    /// <summary>Texts of the bridge in the display language.</summary>
    public static class Texts
    {
        private static readonly ContextLocal<bool?> chineseLocal = new();
        /// <summary>The display language's, unless a test has set it.</summary>
        public static bool Chinese { get => chineseLocal.Value ?? Localisation.LanguageManager.IsChinese; set => chineseLocal.Value = value; }
        public static string WatchFullVideo => Chinese ? "观看完整视频才能获得奖励!" : "Watch the full video to get rewarded!";
        public static string NoVideoNow => Chinese ? "暂时没有可播放的视频" : "No video available right now";
    }
}

public delegate void ChannelCallback(ChannelObj channel);
public delegate void ImageCallback(Sprite? image);
public delegate void TextCallback(string text);
