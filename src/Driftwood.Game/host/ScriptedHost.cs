using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>A host for tests: records every command, answers videos as told, and serves the pictures and texts it is given.</summary>
public sealed class ScriptedHost : IHostActivity, IAdvertImageSource, IBannerSource
{
    /// <summary>Pictures by address, for adverts and the banner.</summary>
    public readonly Dictionary<string, Sprite> Pictures = new();
    /// <summary>Texts by address, for the banner.</summary>
    public readonly Dictionary<string, string> Texts = new();
    /// <summary>Every address asked for, in order.</summary>
    public readonly List<string> Fetches = new();

    public Sprite? LoadAdvertImage(string address) => FetchPicture(address);

    public Sprite? FetchPicture(string address)
    {
        Fetches.Add(address);
        return Pictures.GetValueOrDefault(address);
    }

    public string? FetchText(string address)
    {
        Fetches.Add(address);
        return Texts.GetValueOrDefault(address);
    }

    public readonly List<(string method, string argument)> Commands = new();

    /// <summary>What the next video requests answer: true = watched (callMsg), false = closed (callFail), null = no reply yet.</summary>
    public bool? VideoAnswer { get; set; } = true;

    /// <summary>Replies to any other command, by command name.</summary>
    public readonly Dictionary<string, (string reply, string argument)> Replies = new();

    /// <summary>Makes the next call throw, as a host that is not there would.</summary>
    public bool FailNextCall { get; set; }

    public void Call(string method, string argument)
    {
        Commands.Add((method, argument));
        if (FailNextCall)
        {
            FailNextCall = false;
            throw new InvalidOperationException($"host is not available for '{method}'");
        }
        var receiver = ClientIdeMessage.Instance;
        if (receiver is null) return;
        if (method is ClientIdeSystem.Video or ClientIdeSystem.TestVideo)
        {
            if (VideoAnswer == true) receiver.Post(nameof(ClientIdeMessage.callMsg), "reward:" + argument);
            else if (VideoAnswer == false) receiver.Post(nameof(ClientIdeMessage.callFail), "closed");
        }
        else if (Replies.TryGetValue(method, out var r)) receiver.Post(r.reply, r.argument);
    }

    public IEnumerable<string> Sent(string method) => Commands.Where(c => c.method == method).Select(c => c.argument);
}
