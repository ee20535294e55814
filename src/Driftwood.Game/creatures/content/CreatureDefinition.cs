using System.Numerics;
using System.Text.Json.Serialization;
using Driftwood.Game.Items;

namespace Driftwood.Game.Creatures;

/// <summary>
/// One creature file (assets/Enemies/{Name}.json) as written: the template values of its <see cref="Enemy"/>,
/// its agent and collider, how it moves and sounds, and its look as named parts that the pose swings.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CreatureDefinition
{
    /// <summary>The kind: its place, from 1, in the spawner's list.</summary>
    public int ID { get; init; }
    public string Name { get; init; } = "";
    public string Name_CN { get; init; } = "";
    public float target_find_distance { get; init; }
    public float target_miss_time { get; init; }
    public float attack_range { get; init; }
    public float attack_damage { get; init; }
    public float passive_speed { get; init; }
    public float active_speed { get; init; }
    public bool is_coward { get; init; }
    public bool is_agressive { get; init; }
    public float max_hp { get; init; }
    public int xp { get; init; }
    public LootData? loot_info { get; init; }
    /// <summary>Calls made while wandering: sound resources under "Sounds/", else made by the audio device.</summary>
    public string[] random_sounds { get; init; } = Array.Empty<string>();
    /// <summary>Layer names that count as water.</summary>
    public string[] water_layers { get; init; } = ["Water"];
    public CreatureSounds sounds { get; init; } = new();
    public AgentData agent { get; init; } = new();
    public BoxData collider { get; init; } = new();
    public MotionData motion { get; init; } = new();
    public CreaturePart[] parts { get; init; } = Array.Empty<CreaturePart>();
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CreatureSounds
{
    public string? attack { get; init; }
    public string? roar { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AgentData
{
    public float radius { get; init; } = 0.4f;
    public float acceleration { get; init; } = 12f;
    /// <summary>Degrees per second.</summary>
    public float angular_speed { get; init; } = 360f;
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BoxData
{
    public Vector3 center { get; init; } = new(0f, 0.4f, 0f);
    public Vector3 size { get; init; } = new(0.6f, 0.8f, 1f);
}

/// <summary>How the body moves: the walk cycle and the lengths and moments of the one-shot motions.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MotionData
{
    /// <summary>Ground covered by one full walk cycle.</summary>
    public float stride { get; init; } = 1f;
    /// <summary>Degrees a leg swings either way at a walk.</summary>
    public float leg_swing { get; init; } = 30f;
    /// <summary>How high the body bounces with each step (a rabbit hops).</summary>
    public float bounce { get; init; } = 0.04f;
    public float idle_length { get; init; } = 2f;
    public float attack_length { get; init; } = 0.8f;
    /// <summary>The moment of the bite within the attack, 0..1.</summary>
    public float attack_hit { get; init; } = 0.5f;
    public int attack_types { get; init; } = 2;
    /// <summary>The attack variant that is a roar; none when it is outside the variants.</summary>
    public int roar_state { get; init; } = -1;
    public float hit_length { get; init; } = 0.3f;
    public float death_length { get; init; } = 0.8f;
}

/// <summary>
/// One moving part of the look: shapes around a pivot, under another part or the figure. The pose knows
/// "Body", "Head", "LegFL", "LegFR", "LegBL", "LegBR" and "Tail"; any other name stays still.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CreaturePart
{
    public string name { get; init; } = "";
    /// <summary>Absent: the figure itself.</summary>
    public string? parent { get; init; }
    public Vector3 at { get; init; }
    public LookPart[] shapes { get; init; } = Array.Empty<LookPart>();
}
