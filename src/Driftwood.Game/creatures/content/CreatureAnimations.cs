using Driftwood.Engine;
using static Driftwood.Engine.AnimatorCondition;

namespace Driftwood.Game.Creatures;

/// <summary>
/// A creature's animation controller, made from its motion values. Walking is one looping state whose pose
/// follows "Speed"; the attack repeats while "InAttackRange" holds and raises the bite at its hit moment;
/// "Damaged" flinches and "Death" falls for good.
/// </summary>
public static class CreatureAnimations
{
    public const string Locomotion = "Locomotion";
    public const string Attack = "Attack";
    public const string Damaged = "Damaged";
    public const string Death = "Death";

    public static AnimatorController Build(string name, MotionData m) => AnimatorController.Create(name)
        .Float("Speed").Float("AttackType")
        .Bool("InAttackRange")
        .Trigger("StartAttack").Trigger("Damaged").Trigger("Death")
        .State(Locomotion, m.idle_length, loop: true).Event(nameof(NPCAnimations.IdleEnded), 1f)
        .State(Attack, m.attack_length)
            .Event(nameof(NPCAnimations.Attack), m.attack_hit)
            .Event(nameof(NPCAnimations.AttackEnded), 1f)
        .State(Damaged, m.hit_length)
        .State(Death, m.death_length)
        .Default(Locomotion)
        .FromAny(Death, Trigger("Death"))
        .FromAny(Damaged, true, Trigger("Damaged"))
        .Transition(Locomotion, Attack, Trigger("StartAttack"))
        // Back from a flinch with the target still at its teeth: strike again without a new trigger.
        .Transition(Locomotion, Attack, Bool("InAttackRange", true))
        .Transition(Attack, Attack, 1f, Bool("InAttackRange", true))
        .Exit(Attack, Locomotion)
        .Exit(Damaged, Locomotion)
        .Build();
}
