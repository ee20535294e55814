using System.Numerics;
using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>Something on the island as the state dump lists it; <see cref="Screen"/> is null when it is off the screen.</summary>
public sealed record Thing(int Id, string Name, Vector3 Position, float Hp, Vector2? Screen)
{
    public float FlatDistance(Vector3 p) => Vector2.Distance(new(Position.X, Position.Z), new(p.X, p.Z));
}

public sealed record ShownButton(string Name, string? Text, Vector4 Rect, bool Interactable)
{
    public Vector2 Centre => new(Rect.X + Rect.Z / 2, Rect.Y + Rect.W / 2);
}

public sealed record ShownSlot(string Name, string? Container, int? ItemId, Vector4 Rect)
{
    public Vector2 Centre => new(Rect.X + Rect.Z / 2, Rect.Y + Rect.W / 2);
}

/// <summary>One state dump of a run, read into the parts a session plays by.</summary>
public sealed class Snapshot
{
    private readonly JsonElement _root;

    public Snapshot(JsonDocument doc) { _root = doc.RootElement.Clone(); }

    /// <summary>The state after this frame.</summary>
    public int Frame => _root.GetProperty("frames").GetInt32();

    public IReadOnlyList<string> Scenes => _root.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();

    /// <summary>The tutorial's step index and its count, when the game scene is up.</summary>
    public (int state, int count)? Tutorial => _root.TryGetProperty("tutorial", out var t)
        ? (t.GetProperty("state").GetInt32(), t.TryGetProperty("count", out var c) ? c.GetInt32() : 0) : null;

    public int? Energy => _root.TryGetProperty("shell", out var s) && s.TryGetProperty("energy", out var e) ? e.GetInt32() : null;

    public Vector3 PlayerPosition => Vector(_root.GetProperty("player").GetProperty("position"));

    public IReadOnlyList<int> Backpack => _root.GetProperty("player").GetProperty("backpack").EnumerateArray().Select(e => e.GetInt32()).ToList();

    public int Xp => _root.GetProperty("xp").GetInt32();
    public int HoursThisRun => _root.GetProperty("hoursThisRun").GetInt32();
    public float Hp => _root.GetProperty("player").GetProperty("hp").GetSingle();
    public bool Dead => _root.GetProperty("player").GetProperty("dead").GetBoolean();
    public float TimeScale => _root.GetProperty("timeScale").GetSingle();
    public IReadOnlyList<string> ModalWindows => _root.GetProperty("modalWindows").EnumerateArray().Select(e => e.GetString()!).ToList();

    public IReadOnlyList<Thing> Objects => Things("objects");
    public IReadOnlyList<Thing> Creatures => Things("creatures");

    public IReadOnlyList<ShownButton> Buttons => _root.GetProperty("buttons").EnumerateArray()
        .Select(b => new ShownButton(
            b.GetProperty("name").GetString()!,
            b.GetProperty("text").ValueKind == JsonValueKind.String ? b.GetProperty("text").GetString() : null,
            Rect(b.GetProperty("rect")),
            b.GetProperty("interactable").GetBoolean()))
        .ToList();

    public IReadOnlyList<ShownSlot> Slots => _root.GetProperty("slots").EnumerateArray()
        .Select(s => new ShownSlot(
            s.GetProperty("name").GetString()!,
            s.GetProperty("container").GetString(),
            s.GetProperty("itemId").ValueKind == JsonValueKind.Number ? s.GetProperty("itemId").GetInt32() : null,
            Rect(s.GetProperty("rect"))))
        .ToList();

    public ShownButton? Button(string name) => Buttons.FirstOrDefault(b => b.Name == name);

    /// <summary>The scene the game is in ("Level1", "Level1Underground").</summary>
    public string? ActiveScene => _root.GetProperty("activeScene").GetString();

    /// <summary>The round action buttons beside a tapped thing: name, the action each runs, and where.</summary>
    public IReadOnlyList<(string name, string action, Vector4 rect)> Actions => _root.GetProperty("actions").EnumerateArray()
        .Select(a => (a.GetProperty("name").GetString()!, a.GetProperty("action").GetString()!, Rect(a.GetProperty("rect"))))
        .ToList();

    /// <summary>The island map's button is shown, and whether the map window is open.</summary>
    public (bool button, bool open) Map => _root.TryGetProperty("map", out var m) && m.ValueKind == JsonValueKind.Object
        ? (m.GetProperty("button").GetBoolean(), m.GetProperty("open").GetBoolean()) : (false, false);

    public bool HasPlayer => _root.GetProperty("player").ValueKind == JsonValueKind.Object;

    /// <summary>Whether the loading screen between areas is up.</summary>
    public bool Loading => _root.TryGetProperty("loading", out var l) && l.ValueKind == JsonValueKind.Object;

    public float? Zoom => _root.TryGetProperty("camera", out var c) && c.ValueKind == JsonValueKind.Object ? c.GetProperty("zoom").GetSingle() : null;

    /// <summary>The object of this kind standing within half a unit of <paramref name="at"/> (objects have no ids of their own).</summary>
    public Thing? ObjectAt(int id, Vector3 at) => Objects.FirstOrDefault(o => o.Id == id && o.FlatDistance(at) < 0.5f);

    /// <summary>A short account for a failure message.</summary>
    public override string ToString()
    {
        // Between two areas there is no player: the account says so rather than failing.
        if (_root.GetProperty("player").ValueKind != JsonValueKind.Object) return $"frame {Frame}, no player (scene {ActiveScene})";
        var near = Objects.Where(o => o.Screen is not null).OrderBy(o => o.FlatDistance(PlayerPosition)).Take(6)
            .Select(o => $"{o.Name}#{o.Id} hp {o.Hp} at {o.Screen}");
        return $"frame {Frame}, player at {PlayerPosition}, backpack [{string.Join(", ", Backpack)}], " +
               $"buttons [{string.Join(", ", Buttons.Select(b => b.Name + (b.Text is null ? "" : $" \"{b.Text}\"")))}], " +
               $"nearest on screen [{string.Join("; ", near)}]" +
               (_root.TryGetProperty("gameStateError", out var e) ? $", error {e.GetString()}" : "");
    }

    private IReadOnlyList<Thing> Things(string name) => _root.GetProperty(name).EnumerateArray()
        .Select(o => new Thing(
            o.GetProperty("id").GetInt32(),
            o.GetProperty("name").GetString()!,
            Vector(o.GetProperty("position")),
            o.GetProperty("hp").GetSingle(),
            o.GetProperty("screen").ValueKind == JsonValueKind.Array
                ? new Vector2(o.GetProperty("screen")[0].GetSingle(), o.GetProperty("screen")[1].GetSingle())
                : null))
        .ToList();

    private static Vector3 Vector(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
    private static Vector4 Rect(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());
}
