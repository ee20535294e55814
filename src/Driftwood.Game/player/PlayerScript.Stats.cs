using System.Collections;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;
using Driftwood.Game.Session;

namespace Driftwood.Game.Player;

// HP and hunger: the hunger clock, being hurt, dying, eating, the low warnings and the rewarded refills.
public sealed partial class PlayerScript
{
    public const float HungerTick = 2f;
    public const float StarvingDamage = 2f;
    /// <summary>Seconds from the fatal blow to the lose window: the fall, and a moment on the ground.</summary>
    public const float LoseWindowDelay = PlayerAnimations.DeathLength + 0.5f;

    /// <summary>One point of food every two seconds of game time; an empty stomach costs 2 HP a tick.</summary>
    private IEnumerator crt_Hunger()
    {
        var wait = new WaitForSeconds(HungerTick);
        while (true)
        {
            yield return wait;
            hunger.CurrentValue = hunger.CurrentValue - 1f;
            if (Frame is { } frame) frame.FoodIsLow = hunger.CurrentValue <= DefaultValues.LowFood;
            if (hunger.CurrentValue <= 0f) HiddenDamage(StarvingDamage);
        }
    }

    public void TakeDamage(float damage, IDamagable sender)
    {
        TakeDamage(damage);
        if (sender is not Enemy enemy) return;
        // Bitten: fight back at once, with the attacker's card up.
        target_enemy = sender;
        var name = LanguageManager.IsChinese ? enemy.Name_CN : enemy.Name;
        MainController.Instance?.inter_controller?.ShowCard(sender, enemy.Icon, name);
    }

    public void TakeDamage(float damage)
    {
        if (Dead) return;
        HiddenDamage(damage);
        if (hp.CurrentValue > 0f) anim.SetTrigger("Damaged");
        sounds.TakeDamage();
        MainController.Instance?.overlay?.Damage();
    }

    /// <summary>Hurt without a flinch, a sound or a flash: hunger hurts this way.</summary>
    private void HiddenDamage(float damage)
    {
        // A fallen player is past hurting: bites and hunger wait for the death screen's way on.
        if (Dead) return;
        hp.CurrentValue = hp.CurrentValue - damage;
        UpdateHpPopup();
        if (hp.CurrentValue <= 0f) Death();
        OnDamageTaken?.Invoke();
    }

    /// <summary>The low-HP warning, and the red vignette that darkens from clear at 50 HP to opaque at 0.</summary>
    public void UpdateHpPopup()
    {
        bool low = hp.CurrentValue <= DefaultValues.LowHp;
        if (Frame is { } frame) frame.HpIsLow = low;
        MainController.Instance?.overlay?.ShowLowHp(low ? (DefaultValues.LowHp - hp.CurrentValue) / DefaultValues.LowHp : null);
    }

    // The lose window waits for the fall to be seen, then stops the game; a fallen player takes no more harm.
    private void Death()
    {
        if (Dead) return;
        Dead = true;
        Invoke(ShowLoseWindow, LoseWindowDelay);
        anim.SetBool("Dead", true);
        anim.SetTrigger("Death");
        enabled = false;
        // The agent would carry on along its path without the per-frame walk.
        agent.enabled = false;
        sounds.Speed = 0f;
    }

    private void ShowLoseWindow()
    {
        if (Dead) SpecialUIController.Instance?.ShowVoid("lose");
    }

    /// <summary>Up again after the death screen: the fall undone, walking, fighting and feeling hunger again.</summary>
    public void Revive()
    {
        if (!Dead) return;
        Dead = false;
        target_enemy = null;
        anim.SetBool("Dead", false);
        enabled = true;
        agent.enabled = true;
        UpdateHpPopup();
    }

    /// <summary>Each entry of the food adds a random amount within its range to the stat it names.</summary>
    public void Consume(ConsumableInfo consumable)
    {
        foreach (var entry in consumable.consume_stats)
        {
            if (!stats.TryGetValue(entry.name, out var stat))
            {
                Debug.LogError($"food names the stat '{entry.name}', which the player does not have");
                continue;
            }
            float amount = Context.Random.Range(entry.current_value, entry.max_value);
            stat.CurrentValue = amount + stat.CurrentValue;
        }
        UpdateHpPopup();
    }

    public void Consume(InteractableObject consumable)
    {
        Consume(consumable.consumable_info);
        OnConsume?.Invoke(new IORef(consumable));
    }

    /// <summary>Sets a stat at once, bar included ("hp" or "hunger").</summary>
    public void SetStat(string stat, int value)
    {
        if (!stats.TryGetValue(stat, out var s))
        {
            Debug.LogError($"SetStat: the player has no stat '{stat}' (only \"hp\" and \"hunger\")");
            return;
        }
        s.SetCurrentValue(value);
        UpdateHpPopup();
    }

    /// <summary>Full HP for a rewarded video watched to the end.</summary>
    public void MaximizeHP() => RewardedRefill("FreeHP", () => SetStat(hp.name, (int)DefaultValues.DefaultHP));

    /// <summary>A full stomach for a rewarded video watched to the end.</summary>
    public void MaximizeHunger() => RewardedRefill("FreeHunger", () => SetStat(hunger.name, (int)DefaultValues.DefaultHunger));

    private static void RewardedRefill(string rewardTag, Action grant)
    {
        try
        {
            ClientIdeSystem.ShowRewardedVideo(rewardTag, grant,
                LanguageManager.Pick("观看完整视频才能获得奖励!", "Watch the full video to get rewarded!"));
        }
        catch (Exception e) { Debug.LogWarning($"no rewarded video for {rewardTag}: {e.Message}"); }
    }
}
