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
    public int ID { get; set; }
    public string Name { get; set; } = "";
    public string Name_CN { get; set; } = "";
    public float target_find_distance { get; set; }
    public float target_miss_time { get; set; }
    public float attack_range { get; set; }
    public float attack_damage { get; set; }
    public float passive_speed { get; set; }
    public float active_speed { get; set; }
    public bool is_coward { get; set; }
    public bool is_agressive { get; set; }
    public float max_hp { get; set; }
    public int xp { get; set; }
    public LootData? loot_info { get; set; }
    /// <summary>Calls made while wandering: sound resources under "Sounds/", else made by the audio device.</summary>
    public string[] random_sounds { get; set; } = Array.Empty<string>();
    /// <summary>Layer names that count as water.</summary>
    public string[] water_layers { get; set; } = ["Water"];
    public CreatureSounds sounds { get; set; } = new();
    public AgentData agent { get; set; } = new();
    public BoxData collider { get; set; } = new();
    public MotionData motion { get; set; } = new();
    public CreaturePart[] parts { get; set; } = Array.Empty<CreaturePart>();
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CreatureSounds
{
    public string? attack { get; set; }
    public string? roar { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AgentData
{
    public float radius { get; set; } = 0.4f;
    public float acceleration { get; set; } = 12f;
    /// <summary>Degrees per second.</summary>
    public float angular_speed { get; set; } = 360f;
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BoxData
{
    public Vector3 center { get; set; } = new(0f, 0.4f, 0f);
    public Vector3 size { get; set; } = new(0.6f, 0.8f, 1f);
}

/// <summary>How the body moves: the walk cycle and the lengths and moments of the one-shot motions.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MotionData
{
    /// <summary>Ground covered by one full walk cycle.</summary>
    public float stride { get; set; } = 1f;
    /// <summary>Degrees a leg swings either way at a walk.</summary>
    public float leg_swing { get; set; } = 30f;
    /// <summary>How high the body bounces with each step (a rabbit hops).</summary>
    public float bounce { get; set; } = 0.04f;
    public float idle_length { get; set; } = 2f;
    public float attack_length { get; set; } = 0.8f;
    /// <summary>The moment of the bite within the attack, 0..1.</summary>
    public float attack_hit { get; set; } = 0.5f;
    public int attack_types { get; set; } = 2;
    /// <summary>The attack variant that is a roar; none when it is outside the variants.</summary>
    public int roar_state { get; set; } = -1;
    public float hit_length { get; set; } = 0.3f;
    public float death_length { get; set; } = 0.8f;
}

/// <summary>
/// One moving part of the look: shapes around a pivot, under another part or the figure. The pose knows
/// "Body", "Head", "LegFL", "LegFR", "LegBL", "LegBR" and "Tail"; any other name stays still.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CreaturePart
{
    public string name { get; set; } = "";
    /// <summary>Absent: the figure itself.</summary>
    public string? parent { get; set; }
    public Vector3 at { get; set; }
    public LookPart[] shapes { get; set; } = Array.Empty<LookPart>();
}
