namespace Driftwood.Game.Host;

/// <summary>A host for tests: records every command and answers videos as told.</summary>
public sealed class ScriptedHost : IHostActivity
{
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
