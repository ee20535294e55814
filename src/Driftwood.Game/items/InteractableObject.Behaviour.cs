using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Session;

namespace Driftwood.Game.Items;

// The live object's side: the tap that starts an interaction, HP and strokes, and the events the destruction
// effects and the saved game listen to.
public sealed partial class InteractableObject : IDamagable
{
    /// <summary>After every damage or gathering stroke.</summary>
    public event Action<InteractableObject>? OnDamageTaken;
    /// <summary>After a stroke that leaves HP at exactly 0 (again on every later stroke at 0).</summary>
    public event Action<InteractableObject>? OnDeath;

    public bool IsContainer => is_container;
    public LootV2 LootInfo => loot_info;

    public bool HasAdvancedOptions => gameObject is not null && GetComponent<AdvancedIOOptions>() is not null;

    /// <summary>The object's own named options, or none when it has no <see cref="AdvancedIOOptions"/>.</summary>
    public AdvancedOption[]? AdvancedOptions => gameObject is null ? null : GetComponent<AdvancedIOOptions>()?.options.ToArray();

    public override void Awake()
    {
        var trigger = GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerUp, _ => MainController.Instance?.IOClick(this));
    }

    public void TakeDamage(float value) => Stroke(value);

    public void TakeDamage(float value, IDamagable sender) => Stroke(value);

    /// <summary>One gathering stroke: the same as a damage stroke; the effects decide what it means.</summary>
    public void Gather(float value) => Stroke(value);

    public float GetCurrentHP() => HP;
    public float GetMaxHP() => MaxHP;

    /// <summary>A scale between 1 and 2, the same on every axis, so a forest does not look stamped.</summary>
    public void RandomizeScale()
    {
        float s = 1f + Context.Random.value;
        transform.localScale = new Vector3(s);
    }

    private void Stroke(float value)
    {
        HP = MathF.Min(MathF.Max(HP - value, 0f), MaxHP);
        OnDamageTaken?.Invoke(this);
        // A listener may have refilled the object (a rock that grows back), so HP is read again.
        if (HP == 0f) OnDeath?.Invoke(this);
    }
}
