using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Session;

namespace Driftwood.Game.Player;

/// <summary>
/// The castaway: HP and hunger, the item in the hand, one fight at a time, being hurt and dying, eating, and
/// walking to the destinations the taps set. Split by concern: stats, equipment, combat and movement.
/// </summary>
public sealed partial class PlayerScript : Component, IDamagable
{
    // Set when the scene is built.
    public PlayerContainer backpack = null!;
    public Animator anim = null!;
    /// <summary>The hand: the held item's object hangs here.</summary>
    public Transform weapon_handler = null!;
    public PlayerSounds sounds = null!;
    public Stat hp = new("hp", DefaultValues.DefaultHP, DefaultValues.DefaultHP);
    public Stat hunger = new("hunger", DefaultValues.DefaultHunger, DefaultValues.DefaultHunger);
    public SpriteRenderer sprite_target = null!;
    public Sprite? walk_sprt;
    public Sprite? select_sprt;
    /// <summary>"Forward" reaches 1 at half this speed.</summary>
    public float speed = 7f;
    public Sprite? default_equipable_icon;
    public Image? equipable_icon;
    public Image? eqiped_item_durability_fill;

    /// <summary>Asleep: the player neither walks nor fights.</summary>
    public bool inactive;
    /// <summary>Run the arrival action as soon as the player touches water.</summary>
    public bool brake_action_on_water_collision;
    public DestinationInfo destiny = new();
    /// <summary>The item in the hand; the bare hands when nothing is held.</summary>
    public InteractableObject equiped_item = null!;
    public InteractableObject default_equiped_item = null!;
    public NavAgent agent = null!;
    /// <summary>The current fight target, or none.</summary>
    public IDamagable? target_enemy;
    public Dictionary<string, Stat> stats = new();
    public bool target_shown;
    public float rotation_y;
    public float rotation_delta;
    public NavPath temp_path = new();
    /// <summary>Seconds since the last attack, counted while fighting.</summary>
    public float cd_timer;

    /// <summary>After every loss of HP, hunger included.</summary>
    public event Action? OnDamageTaken;
    /// <summary>After a real item (not the bare hands) has been put in the hand.</summary>
    public event Action<IORef>? OnEquip;
    /// <summary>After an item has been eaten or used up.</summary>
    public event Action<IORef>? OnConsume;
    /// <summary>After a hit has killed a creature, with the creature's kind.</summary>
    public event Action<int>? OnKill;

    public bool Fighting => target_enemy is not null;
    public Dictionary<string, Stat> Stats => stats;
    public float CurrentRange => equiped_item.equipable_info.effective_range;
    /// <summary>HP reached 0; the player lies where it fell.</summary>
    public bool Dead { get; private set; }

    /// <summary>One-time set-up, run by the session while the scene wakes, before the first frame.</summary>
    public void Init()
    {
        agent = GetComponent<NavAgent>()!;

        backpack.Init();
        backpack.owner = transform;

        default_equiped_item = new InteractableObject
        {
            is_equipable = true,
            icon = default_equipable_icon,
            equipable_info = DefaultValues.default_equiped_item_info,
        };
        equiped_item = default_equiped_item;
        ShowHeldItem(default_equiped_item);

        stats = new Dictionary<string, Stat> { { hp.name, hp }, { hunger.name, hunger } };
        BindBars();
        hp.MaxValue = DefaultValues.DefaultHP;
        hp.CurrentValue = DefaultValues.DefaultHP;
        hunger.MaxValue = DefaultValues.DefaultHunger;
        hunger.CurrentValue = DefaultValues.DefaultHunger;

        temp_path = new NavPath();
        StartCoroutine(crt_Hunger());
    }

    private static PlayerFrame? Frame => MainController.Instance?.player_frame;

    private void BindBars()
    {
        var frame = Frame;
        if (frame?.hp_slider is { } hpBar) hp.ReferedSlider = hpBar;
        else Debug.LogWarning("the head-up display has no HP bar; HP is not shown");
        if (frame?.food_slider is { } foodBar) hunger.ReferedSlider = foodBar;
        else Debug.LogWarning("the head-up display has no food bar; hunger is not shown");
    }

    public float GetCurrentHP() => hp.current_value;
    public float GetMaxHP() => hp.max_value;
}
