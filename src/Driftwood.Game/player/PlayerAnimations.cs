using Driftwood.Engine;
using static Driftwood.Engine.AnimatorCondition;

namespace Driftwood.Game.Player;

/// <summary>
/// The player's animation controller: walking is one looping state whose pose follows "Forward" and "Turn";
/// strokes, flinches, fishing and the fall are states of their own, entered from anywhere by their parameter.
/// </summary>
public static class PlayerAnimations
{
    public const string Locomotion = "Locomotion";
    public const string Attack = "Attack";
    public const string Damaged = "Damaged";
    public const string Fishing = "Fishing";
    public const string Death = "Death";

    public const float AttackLength = 0.5f;
    public const float DamagedLength = 0.35f;
    public const float DeathLength = 0.9f;

    public static AnimatorController Build() => AnimatorController.Create("Player")
        .Float("Forward").Float("Turn")
        .Bool("ToDefault", true).Bool("Fishing").Bool("Dead")
        .Trigger("Attack").Trigger("Damaged").Trigger("Death")
        .State(Locomotion, 1f, loop: true)
        .State(Attack, AttackLength)
        .State(Damaged, DamagedLength)
        .State(Fishing, 2f, loop: true)
        .State(Death, DeathLength)
        .Default(Locomotion)
        .FromAny(Death, Trigger("Death"))
        // A new stroke restarts the swing; the dead do nothing more.
        .FromAny(Attack, true, Trigger("Attack"), Bool("Dead", false))
        .FromAny(Damaged, true, Trigger("Damaged"), Bool("Dead", false))
        // "Fishing" is set by a trigger and cleared as a bool; the pose holds until either lets go, and
        // comes back after a stroke or a flinch while the line is still out.
        .Transition(Locomotion, Fishing, Bool("Fishing", true), Bool("ToDefault", false), Bool("Dead", false))
        .Transition(Fishing, Locomotion, Bool("Fishing", false))
        .Transition(Fishing, Locomotion, Bool("ToDefault", true))
        // Up again when the death screen lets the player play on.
        .Transition(Death, Locomotion, Bool("Dead", false))
        .Exit(Attack, Locomotion)
        .Exit(Damaged, Locomotion)
        .Build();
}
