/*
 * Adds a "shell" and a "tutorial" object to the root object the caller has open, read from the
 * game's singletons at each call; an exception here makes StateDump drop both and record an error
 * instead.
 */
using System.Text.Json;
using Driftwood.Engine;
using Driftwood.Game.Session;
using Driftwood.Game.Shell;

namespace Driftwood.Desktop.App;

/// <summary>The shell's and the tutorial's part of the state dump: consent, energy, coins and the lesson's step.</summary>
public sealed class ShellStateSource : IGameStateSource
{
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("shell");
        // Without prefs the object is still written, as an empty "shell": {}.
        if (Prefs.Current is { } prefs)
        {
            w.WriteBoolean("consented", prefs.GetString(QPP.ConsentKey) == QPP.Agreed);
            w.WriteNumber("energy", BrawnManager.Instance.Brawns);
            w.WriteNumber("coins", BrawnManager.Instance.Coins);
        }
        w.WriteEndObject();

        // Leaves only after "shell" is closed, so the JSON stays balanced and "tutorial" is simply
        // absent.
        if (MainController.Instance?.tutor is not { } tutor) return;
        w.WriteStartObject("tutorial");
        w.WriteBoolean("started", tutor.Started);
        w.WriteNumber("state", tutor.current_state);
        w.WriteNumber("steps", tutor.states.Count);
        if (tutor.Current is { } step)
        {
            w.WriteString("type", step.type.ToString());
            w.WriteNumber("count", step.count);
        }
        // A null anywhere along the chain gives "", so the key is present whenever "tutorial" is.
        w.WriteString("message", tutor.messager?.label?.text ?? "");
        w.WriteEndObject();
    }
}
