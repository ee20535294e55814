using System.Collections;
using Driftwood.Engine;

namespace Driftwood.Game.Creatures;

/// <summary>
/// On a creature's body beside its animator: passes the attack clip's hit moment on to the bite and, after
/// each attack, blends "AttackType" over to a neighbouring variant and plays a bite or a roar.
/// </summary>
public sealed class NPCAnimations : Component
{
    public AudioClip? attack_clip;
    public AudioClip? roar_clip;
    public AudioSource? source;
    /// <summary>Frames a blend takes.</summary>
    public float swap_time = 10f;
    public int attack_types;
    public int idle_types;
    public int roar_state;
    public Enemy? enemy_script;
    public Animator? anim;
    public float current_at;
    public float target_at;

    public override void Start()
    {
        enemy_script = GetComponentInParent<Enemy>();
        anim = GetComponent<Animator>();
        if (anim is not null) anim.OnEvent += OnAnimationEvent;
    }

    public override void OnDestroy()
    {
        if (anim is not null) anim.OnEvent -= OnAnimationEvent;
    }

    private void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(Attack): Attack(); break;
            case nameof(AttackEnded): AttackEnded(); break;
            case nameof(IdleEnded): IdleEnded(); break;
        }
    }

    public void Attack() => enemy_script?.Attack();

    public void AttackEnded() => StartCoroutine(crt_Blend());

    public void IdleEnded() { }

    private IEnumerator crt_Blend()
    {
        current_at = Math.Clamp(MathF.Round(current_at, MidpointRounding.ToEven), 0, Math.Max(0, attack_types - 1));
        float c = current_at <= 0f || current_at < attack_types - 1 && Context.Random.value > 0.5f ? 1f : -1f;
        target_at = current_at + c;
        float step = c / swap_time;
        for (int i = 0; i < swap_time; i++)
        {
            current_at += step;
            anim?.SetFloat("AttackType", current_at);
            yield return null;
        }
        anim?.SetFloat("AttackType", target_at);
        current_at = target_at;

        if (source is null) yield break;
        source.clip = current_at == roar_state ? roar_clip : attack_clip;
        source.Play();
    }
}
