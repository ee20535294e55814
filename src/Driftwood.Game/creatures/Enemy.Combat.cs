using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Player;

namespace Driftwood.Game.Creatures;

// Biting, being hit and dying.
public sealed partial class Enemy
{
    /// <summary>The bite, at the hit moment of the attack animation: it lands wherever the target has gone by now.</summary>
    public void Attack()
    {
        if (dead || !TargetPresent) return;
        object_of_interest!.GetComponent<PlayerScript>()?.TakeDamage(attack_damage);
    }

    public void TakeDamage(float value, IDamagable sender)
    {
        if (dead) return;
        // The field itself: a hit turns the creature without touching its speed or its water watch.
        if (sender is Component c) object_of_interest = c.transform;
        behaviour_activated = true;
        target_miss_time = 0f;
        TakeDamage(value);
    }

    public void TakeDamage(float value)
    {
        if (dead) return;
        current_hp -= value;
        if (current_hp <= 0f) Die();
        else anim?.SetTrigger("Damaged");
    }

    private void Die()
    {
        anim?.SetTrigger("Death");
        dead = true;
        enabled = false;
        if (agent is not null) agent.enabled = false;
        var name = Translator.Translate(LanguageManager.IsChinese && Name_CN.Length > 0 ? Name_CN : Name);
        MessageQueue.Add(Message.Killed(name, Icon, xp));
        OnDeath?.Invoke(this);
    }
}
