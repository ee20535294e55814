using System.Text.Json;
using System.Text.Json.Nodes;
using Driftwood.Engine;

namespace Driftwood.Game;

/// <summary>What a key can ask the game to do, in the order the settings list them.</summary>
public enum GameAction { WalkForward, WalkBack, WalkLeft, WalkRight, Act, Backpack, Craft, Map, ZoomIn, ZoomOut, CloseWindow }

/// <summary>What became of a key pressed for an action in the settings.</summary>
public enum RebindOutcome
{
    /// <summary>The key now does the action.</summary>
    Bound,
    /// <summary>Another action has the key; nothing changed until the player swaps or cancels.</summary>
    Conflict,
    /// <summary>The key is kept for the window itself (Esc, full screen, frame figures) and cannot be given.</summary>
    Reserved,
}

/// <summary>
/// Which keys ask for what, in one table: the rooms read keys only through it, and the hints on the screen show
/// its first key for each action, so a key shown is always a key that works. The player's own table lives in the
/// run's context; the settings rebind it and it is kept in the preference store as a small JSON text.
/// </summary>
/// <remarks>
/// No key does two actions. Esc always closes windows (and cancels a rebinding), so it stays with
/// <see cref="GameAction.CloseWindow"/> whatever else that action is given, and no other action can take it;
/// F3 and F11 belong to the desktop window (frame figures, full screen).
/// </remarks>
public static class KeyBindings
{
    public const string PrefsKey = "KeyBindings";
    /// <summary>The form of the stored text; a later form reads this one and adds what it lacks from the defaults.</summary>
    public const int FormatVersion = 1;

    public static readonly IReadOnlySet<KeyCode> ReservedKeys = new HashSet<KeyCode> { KeyCode.Escape, KeyCode.F3, KeyCode.F11 };

    private static readonly Dictionary<GameAction, KeyCode[]> Defaults = new()
    {
        [GameAction.WalkForward] = [KeyCode.W, KeyCode.Up],
        [GameAction.WalkBack] = [KeyCode.S, KeyCode.Down],
        [GameAction.WalkLeft] = [KeyCode.A, KeyCode.Left],
        [GameAction.WalkRight] = [KeyCode.D, KeyCode.Right],
        [GameAction.Act] = [KeyCode.Space],
        [GameAction.Backpack] = [KeyCode.B, KeyCode.Tab, KeyCode.I],
        [GameAction.Craft] = [KeyCode.C],
        [GameAction.Map] = [KeyCode.M],
        [GameAction.ZoomIn] = [KeyCode.Equals, KeyCode.KeypadPlus],
        [GameAction.ZoomOut] = [KeyCode.Minus, KeyCode.KeypadMinus],
        [GameAction.CloseWindow] = [KeyCode.Escape],
    };

    public static IReadOnlyList<GameAction> Actions { get; } = Enum.GetValues<GameAction>();

    private static readonly ContextLocal<Dictionary<GameAction, KeyCode[]>> tableLocal = new(() => Copy(Defaults));
    private static Dictionary<GameAction, KeyCode[]> Table => tableLocal.Value;

    private static readonly ContextLocal<Action?> changedLocal = new();

    /// <summary>Raised after any change of the table, so the hints on the screen follow it.</summary>
    public static event Action? Changed
    {
        add => changedLocal.Value += value;
        remove => changedLocal.Value -= value;
    }

    public static IReadOnlyList<KeyCode> KeysOf(GameAction action) => Table[action];

    public static IReadOnlyList<KeyCode> DefaultKeysOf(GameAction action) => Defaults[action];

    /// <summary>The action that has <paramref name="key"/>, if any.</summary>
    public static GameAction? ActionOf(KeyCode key)
    {
        foreach (var (action, keys) in Table)
            if (Array.IndexOf(keys, key) >= 0) return action;
        return null;
    }

    /// <summary>One of the action's keys went down this frame.</summary>
    public static bool Pressed(InputState input, GameAction action)
    {
        foreach (var k in Table[action]) if (input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>One of the action's keys is held.</summary>
    public static bool Held(InputState input, GameAction action)
    {
        foreach (var k in Table[action]) if (input.GetKey(k)) return true;
        return false;
    }

    /// <summary>The key a hint shows for the action: its first, as printed on a keyboard; empty when it has none.</summary>
    public static string Hint(GameAction action) => Table[action] is { Length: > 0 } keys ? KeyName(keys[0]) : "";

    /// <summary>All the action's keys, as the settings list them ("W / ↑"); a dash when it has none.</summary>
    public static string Describe(GameAction action)
        => Table[action].Length == 0 ? "—" : string.Join(" / ", Table[action].Select(KeyName));

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="action"/> as its first key, in place of the first key it had
    /// (its other keys stay). A key that another action has is a <see cref="RebindOutcome.Conflict"/> naming that
    /// action, and nothing changes: <see cref="Swap"/> settles it.
    /// </summary>
    public static (RebindOutcome outcome, GameAction? other) Rebind(GameAction action, KeyCode key)
    {
        if (key == KeyCode.None || (ReservedKeys.Contains(key) && !(action == GameAction.CloseWindow && key == KeyCode.Escape)))
            return (RebindOutcome.Reserved, null);
        var owner = ActionOf(key);
        if (owner is { } other && other != action) return (RebindOutcome.Conflict, other);
        Table[action] = WithFirst(Table[action], key);
        Store();
        return (RebindOutcome.Bound, null);
    }

    /// <summary>
    /// The two actions trade: <paramref name="action"/> takes <paramref name="key"/> from the action that had it,
    /// which gets the key <paramref name="action"/> gave up in its place (none when that was Esc, which stays).
    /// </summary>
    public static void Swap(GameAction action, KeyCode key)
    {
        if (ActionOf(key) is not { } other || other == action) { Rebind(action, key); return; }
        if (ReservedKeys.Contains(key)) return;
        var mine = Table[action];
        KeyCode? given = mine.Length > 0 && mine[0] != KeyCode.Escape && Array.IndexOf(mine, key) < 0 ? mine[0] : null;
        var theirs = Table[other].ToList();
        int at = theirs.IndexOf(key);
        if (given is { } g) theirs[at] = g;
        else theirs.RemoveAt(at);
        Table[other] = theirs.ToArray();
        Table[action] = WithFirst(mine, key);
        Store();
    }

    /// <summary>Every action back to its default keys, kept so in the store.</summary>
    public static void ResetToDefaults()
    {
        tableLocal.Value = Copy(Defaults);
        Store();
    }

    /// <summary>Reads the player's table from the store at start-up; nothing stored is the defaults.</summary>
    public static void Load()
    {
        var text = Prefs.Current?.GetString(PrefsKey, "") ?? "";
        tableLocal.Value = text.Length == 0 ? Copy(Defaults) : Decode(text, EngineContext.Current.Log);
        changedLocal.Value?.Invoke();
    }

    /// <summary>The stored form: <c>{"version":1,"actions":{"WalkForward":["W","Up"],...}}</c>, keys by name.</summary>
    public static string Encode()
    {
        var actions = new JsonObject();
        foreach (var action in Actions)
            actions[action.ToString()] = new JsonArray(Table[action].Select(k => (JsonNode)JsonValue.Create(k.ToString())!).ToArray());
        return new JsonObject { ["version"] = FormatVersion, ["actions"] = actions }.ToJsonString();
    }

    /// <summary>
    /// The table a stored text describes. An action it does not name (an action newer than the text) keeps its
    /// defaults; names that mean nothing are dropped; a key two actions claim stays with the first in the list;
    /// text that cannot be read at all gives the defaults, and the log says so.
    /// </summary>
    public static Dictionary<GameAction, KeyCode[]> Decode(string text, Log? log = null)
    {
        var stored = new Dictionary<GameAction, List<KeyCode>>();
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
            int version = root["version"]?.GetValue<int>() ?? 0;
            if (version < 1 || version > FormatVersion) throw new JsonException($"version {version} is not one this build reads");
            if (root["actions"] is not JsonObject actions) throw new JsonException("no actions");
            foreach (var (name, value) in actions)
            {
                if (!Enum.TryParse<GameAction>(name, out var action) || !Enum.IsDefined(action) || value is not JsonArray keys) continue;
                var list = new List<KeyCode>();
                foreach (var k in keys)
                    if (k is JsonValue v && v.TryGetValue<string>(out var keyName) && ParseKey(keyName) is { } key && !list.Contains(key))
                        list.Add(key);
                stored[action] = list;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            log?.Warning($"the stored key bindings could not be read ({e.Message}); the default keys are used");
            return Copy(Defaults);
        }

        var table = new Dictionary<GameAction, KeyCode[]>();
        var taken = new HashSet<KeyCode>();
        // Stored choices first, so a key the player moved is not taken back by an action the text does not name.
        foreach (var action in Actions.Where(stored.ContainsKey).Concat(Actions.Where(a => !stored.ContainsKey(a))))
        {
            var keys = (stored.TryGetValue(action, out var mine) ? mine : Defaults[action].ToList())
                .Where(k => !taken.Contains(k) && (!ReservedKeys.Contains(k) || (action == GameAction.CloseWindow && k == KeyCode.Escape)))
                .ToList();
            if (action == GameAction.CloseWindow && !keys.Contains(KeyCode.Escape)) keys.Add(KeyCode.Escape);
            taken.UnionWith(keys);
            table[action] = keys.ToArray();
        }
        return table;
    }

    private static KeyCode? ParseKey(string name)
        => !name.All(char.IsAsciiDigit) && Enum.TryParse<KeyCode>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) && key != KeyCode.None
            ? key : null;

    private static KeyCode[] WithFirst(KeyCode[] keys, KeyCode key)
    {
        var list = keys.ToList();
        if (list.Remove(key)) list.Insert(0, key);                       // one of its own keys comes to the front
        else if (list.Count == 0 || list[0] == KeyCode.Escape) list.Insert(0, key);   // Esc stays beside a new key
        else list[0] = key;
        return list.ToArray();
    }

    private static void Store()
    {
        Prefs.Current?.SetString(PrefsKey, Encode());
        changedLocal.Value?.Invoke();
    }

    private static Dictionary<GameAction, KeyCode[]> Copy(Dictionary<GameAction, KeyCode[]> table)
        => table.ToDictionary(e => e.Key, e => e.Value.ToArray());

    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.Escape => "Esc",
        KeyCode.Space => "Space",
        KeyCode.Up => "↑",
        KeyCode.Down => "↓",
        KeyCode.Left => "←",
        KeyCode.Right => "→",
        KeyCode.Equals => "=",
        KeyCode.Minus => "−",
        KeyCode.KeypadPlus => "Num +",
        KeyCode.KeypadMinus => "Num −",
        KeyCode.LeftShift => "L Shift",
        KeyCode.RightShift => "R Shift",
        KeyCode.LeftControl => "L Ctrl",
        KeyCode.RightControl => "R Ctrl",
        KeyCode.LeftAlt => "L Alt",
        KeyCode.RightAlt => "R Alt",
        KeyCode.Backspace => "⌫",
        KeyCode.Delete => "Del",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString(),
    };
}
