namespace Driftwood.Game.Host;

/// <summary>
/// The distribution channel's host as the game sees it: it takes a command by name with one text argument.
/// Replies come back later, by name, to the receiver <see cref="ClientIdeMessage"/>.
/// </summary>
public interface IHostActivity
{
    void Call(string method, string argument);
}
