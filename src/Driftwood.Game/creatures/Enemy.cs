/*
 * Holds the state that one creature's wandering, combat and watch routines share. Init must run
 * once the creature is in place, since it takes the position as home and gives the watch its
 * target. After that Update steers by motion_target each frame, while hits and the watch switch
 * behaviour_activated between wandering and fleeing or chasing.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Creatures;

/// <summary>
/// An animal of the island: wanders its zone, watches for the player, flees or chases and bites, and
/// leaves a body with loot when it dies. Template values come from assets/Enemies/*.json.
/// </summary>
public sealed partial class Enemy : Component, IDamagable, ILootable
{
    public Func<Vector3>? TargetPointRequest;
    public int ID;
    public string Name = "";
    public string Name_CN = "";
    public Sprite? Icon;
    public float target_find_distance;
    /// <summary>
    /// Compared with missing_timer, which grows by 1 per look out of range: at 3, the fourth such
    /// look calms the creature.
    /// </summary>
    public float target_miss_time;
    public float attack_range;
    public float attack_damage;
    public float passive_speed;
    public float active_speed;
    public bool is_coward;
    public bool is_agressive;
    public float max_hp;
    public float current_hp;
    public int xp;
    public SpriteRenderer? find_zone;
    public SpriteRenderer? target_zone;
    public Animator? anim;
    public int attack_types;
    public LootV2? loot_info;
    public AudioClip[] random_sounds = Array.Empty<AudioClip>();
    public LayerMask water_mask;
    public NavAgent? agent;
    public float state_time;
    public float max_time_this_state;
    public Vector3 motion_target;
    public Transform? object_of_interest;
    public bool behaviour_activated;
    public float missing_timer;
    public bool dead;
    public AudioSource? source;
    public float random_sound_timer = 10f;
    /// <summary>
    /// While set, Flee leaves motion_target alone, so the coward keeps running to the safe point
    /// LookForWater chose.
    /// </summary>
    public bool anti_water_flag;
    public bool visible;
    public Color normal_color = Color.White;
    public Color transpanent_color = new(1f, 1f, 1f, 0.4f);

    public event Action<Enemy>? OnDeath;

    public Vector3 Position { get => transform.position; set => transform.position = value; }

    public bool Dead => dead;

    /// <summary>
    /// Starts false, and Update returns early until this is set to true.
    /// </summary>
    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            if (anim is not null) anim.enabled = value;
            if (agent is not null) agent.enabled = value;
        }
    }

    public bool IsContainer => loot_info is { list.Count: > 0 };

    /// <summary>
    /// Made on first read and kept, so callers share one object and never get null.
    /// </summary>
    public LootV2 LootInfo => loot_info ??= new LootV2();

    public float GetCurrentHP() => current_hp;

    public float GetMaxHP() => max_hp;
}
