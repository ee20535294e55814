using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Items;

/// <summary>
/// An explosive. Placed, it has HP: at 0 it is swapped for an armed charge (<see cref="exlosive"/>). The armed
/// charge counts <see cref="time_to_explode"/> seconds down and blasts everything damageable within
/// <see cref="radius"/>: <see cref="nearest_damage"/> at the centre falling to <see cref="farest_damage"/> at the
/// edge. A blast that brings another placed explosive to 0 arms it in turn.
/// </summary>
public sealed class TNT_Effect : Component
{
    public const string BlastSound = "Sounds/Explosion";
    /// <summary>Seconds the blast effect stays.</summary>
    public const float BlastLife = 2f;

    /// <summary>The armed charge that replaces the placed explosive.</summary>
    public Template? exlosive;
    /// <summary>The blast effect.</summary>
    public Template? explosion;
    public float time_to_explode;
    public float radius = 5f;
    public float nearest_damage = 100f;
    public float farest_damage = 10f;

    private bool exploding;
    /// <summary>The burning fuse's glow on the ground around an armed charge.</summary>
    private Light? fuse;
    private InteractableObject? tnt_io;
    private float timer;

    public bool Exploding => exploding;

    public override void Awake()
    {
        tnt_io = GetComponent<InteractableObject>();
        if (tnt_io is not null) tnt_io.OnDeath += Arm;
        else
        {
            exploding = true;
            var spark = new GameObject("Fuse");
            spark.transform.SetParent(transform, false);
            spark.transform.localPosition = new Vector3(0f, 0.6f, 0f);
            fuse = spark.AddComponent<Light>();
            fuse.type = LightType.Point;
            fuse.color = new Color(1f, 0.62f, 0.25f);
            fuse.range = 5f;
            fuse.intensity = 1f;
        }
    }

    public override void OnDestroy()
    {
        if (tnt_io is not null) tnt_io.OnDeath -= Arm;
    }

    private void Arm(InteractableObject placed)
    {
        // Two blasts in one frame must not arm it twice.
        if (gameObject.IsDestroying) return;
        if (exlosive is not null)
        {
            var charge = exlosive.Instantiate(transform.parent);
            charge.transform.position = transform.position;
            charge.transform.rotation = transform.rotation;
        }
        GameObject.Destroy(gameObject);
    }

    public override void Update()
    {
        if (!exploding) return;
        timer += deltaTime;
        // The fuse sputters, brighter as it burns down.
        if (fuse is not null) fuse.intensity = 0.9f + 0.6f * timer / MathF.Max(time_to_explode, 0.01f) + 0.25f * MathF.Sin(timer * 37f);
        if (timer >= time_to_explode) Blast();
    }

    private void Blast()
    {
        var at = transform.position;
        if (explosion is not null)
        {
            var blast = explosion.Instantiate();
            blast.transform.position = at;
            GameObject.Destroy(blast, BlastLife);
        }
        exploding = false;

        // Every collider counts: a body with two in reach takes the blast twice.
        foreach (var collider in Physics.OverlapSphere(at, radius))
        {
            if (collider.gameObject.GetComponent<IDamagable>() is not { } body) continue;
            body.TakeDamage(DamageAt(Vector3.Distance(at, collider.transform.position)));
        }

        BKMusic.PlaySound(BlastSound);
        GameObject.Destroy(gameObject);
    }

    /// <summary>
    /// Falls off in a straight line from the centre to the edge and keeps falling past it: a body whose centre
    /// lies beyond the point where the line crosses 0 takes a negative amount, which heals it.
    /// </summary>
    public float DamageAt(float distance) => farest_damage + (1f - distance / radius) * (nearest_damage - farest_damage);
}
