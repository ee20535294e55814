using Driftwood.Engine;

namespace Driftwood.Game;

/// <summary>What a key can ask the game to do.</summary>
public enum GameAction { WalkForward, WalkBack, WalkLeft, WalkRight, Act, Backpack, Craft, CloseWindow }

/// <summary>
/// Which keys ask for what, in one table: the rooms read keys only through it, and the hints on the screen show
/// its first key for each action, so a key shown is always a key that works. These are the defaults; a settings
/// window that rebinds them would keep its own table in the run's context and read from there.
/// </summary>
public static class KeyBindings
{
    private static readonly Dictionary<GameAction, KeyCode[]> Defaults = new()
    {
        [GameAction.WalkForward] = [KeyCode.W, KeyCode.Up],
        [GameAction.WalkBack] = [KeyCode.S, KeyCode.Down],
        [GameAction.WalkLeft] = [KeyCode.A, KeyCode.Left],
        [GameAction.WalkRight] = [KeyCode.D, KeyCode.Right],
        [GameAction.Act] = [KeyCode.Space],
        [GameAction.Backpack] = [KeyCode.B, KeyCode.Tab, KeyCode.I],
        [GameAction.Craft] = [KeyCode.C],
        [GameAction.CloseWindow] = [KeyCode.Escape],
    };

    public static IReadOnlyList<KeyCode> KeysOf(GameAction action) => Defaults[action];

    /// <summary>One of the action's keys went down this frame.</summary>
    public static bool Pressed(InputState input, GameAction action)
    {
        foreach (var k in Defaults[action]) if (input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>One of the action's keys is held.</summary>
    public static bool Held(InputState input, GameAction action)
    {
        foreach (var k in Defaults[action]) if (input.GetKey(k)) return true;
        return false;
    }

    /// <summary>The key a hint shows for the action: its first, as printed on a keyboard.</summary>
    public static string Hint(GameAction action) => KeyName(Defaults[action][0]);

    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.Escape => "Esc",
        KeyCode.Space => "Space",
        KeyCode.Up => "↑",
        KeyCode.Down => "↓",
        KeyCode.Left => "←",
        KeyCode.Right => "→",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString(),
    };
}
