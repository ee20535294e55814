namespace Driftwood.Game.Items;

/// <summary>Anything with HP that can be hurt: world objects, creatures and the player. The object card shows any of them.</summary>
public interface IDamagable
{
    void TakeDamage(float damage);
    void TakeDamage(float damage, IDamagable sender);
    float GetCurrentHP();
    float GetMaxHP();
}
