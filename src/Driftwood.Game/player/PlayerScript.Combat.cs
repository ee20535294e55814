using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Session;
using Driftwood.Game.Host;

namespace Driftwood.Game.Player;

// Fighting one target at a time: closing in, the cool-down, melee hits and arrows.
public sealed partial class PlayerScript
{
    public const float ProjectileSpeed = 15f;
    /// <summary>How much of the way to facing the target the player turns each frame.</summary>
    public const float FightTurn = 0.1f;

    public void StartFight(IDamagable enemy) => target_enemy = enemy;

    public void StopFight() => target_enemy = null;

    /// <summary>Every frame of a fight: count the cool-down, face the target, close in or stand, strike when ready.</summary>
    private void Fight()
    {
        var info = equiped_item.equipable_info;
        if (cd_timer <= info.attack_cd) cd_timer += deltaTime;

        // A target that has gone leaves nothing to approach: the fight is over.
        if (TransformOf(target_enemy) is not { } target)
        {
            target_enemy = null;
            return;
        }
        var pos = transform.position;
        var aim = target.position;
        float distance = Vector3.Distance(pos, aim);
        float range = info.effective_range;

        var look = (aim - pos).Flat();
        if (look.LengthSquared() > 1e-8f)
            transform.rotation = Quaternion.Slerp(transform.rotation, Mathf.LookRotation(look), FightTurn);

        destiny.position = distance < range ? pos : aim;
        if (distance < range && cd_timer >= info.attack_cd) Attack();
    }

    private void Attack()
    {
        cd_timer = 0f;
        var info = equiped_item.equipable_info;
        int ammo = info.consumable_item;
        if (info.UseConsumes)
        {
            var round = new IORef(ammo);
            if (!backpack.GetContainer().Contains(round))
            {
                MessageQueue.Add(new Message(LanguageManager.Pick("弹药用尽", "Out of ammunition"),
                    IOCollection.GetInfo(ammo).icon, 0, Message.DefaultTime));
                return;
            }
            backpack.Remove(round);
        }

        var target = target_enemy!;
        anim.SetTrigger("Attack");
        if (equiped_item.equipable_info.has_durability) DecreaseDurability(1f);

        // The item may have broken just now: the bare hands then strike at once.
        if (!equiped_item.equipable_info.UseConsumes)
        {
            DeliverHit(target);
            return;
        }
        sounds.PlayAction("Arrow");
        if (TransformOf(target) is not { } aim) return;
        var arrow = IOCollection.Create(ammo);
        var flight = arrow.GetComponent<Projective>() ?? arrow.gameObject.AddComponent<Projective>();
        arrow.is_selectable = false;
        Intangible(arrow.gameObject); // no taps on an arrow in flight
        flight.Init(transform.position + Vector3.UnitY, aim, ProjectileSpeed, () => DeliverHit(target));
    }

    /// <summary>A hit with whatever is held at this moment.</summary>
    private void DeliverHit(IDamagable target)
    {
        if (TransformOf(target) is null) return;
        float damage = equiped_item.equipable_info.GetDamage(AttackType.ENEMY);
        target.TakeDamage(damage, this);
        MainController.Instance?.inter_controller?.card?.SetValue(target, false);
        sounds.PlayAction("Attack");
        if (target.GetCurrentHP() > 0f) return;

        target_enemy = null;
        if (target is not Enemy enemy) return;
        MainController.Instance?.AddXP(enemy.xp);
        ReportAchievement(GameServiceSettings.KillCreature);
        OnKill?.Invoke(enemy.ID);
    }

    private static Transform? TransformOf(IDamagable? target)
        => target is Component c && c.Alive() && c.gameObject.IsAlive && !c.gameObject.IsDestroying ? c.transform : null;
}
