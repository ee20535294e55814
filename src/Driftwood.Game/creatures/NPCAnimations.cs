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

    /// <summary>
    /// After each attack: blends "AttackType" from the variant it rounds to over to a neighbour, one step a frame
    /// for <see cref="swap_time"/> frames (the first at once), then bites or roars. Stepped from Update, not a
    /// routine: a crowd of biters ends attacks many times a second, and a routine each time is garbage each time.
    /// </summary>
    public void AttackEnded()
    {
        current_at = Math.Clamp(MathF.Round(current_at, MidpointRounding.ToEven), 0, Math.Max(0, attack_types - 1));
        float c = current_at <= 0f || current_at < attack_types - 1 && Context.Random.value > 0.5f ? 1f : -1f;
        target_at = current_at + c;
        _blendStep = c / swap_time;
        _blendSteps = swap_time > 0f ? (int)MathF.Ceiling(swap_time) : 0;
        _blendDone = 0;
        _blending = true;
        _blendFrame = Time.frameCount;
        StepBlend();
    }

    public void IdleEnded() { }

    private bool _blending;
    private int _blendSteps, _blendDone, _blendFrame;
    private float _blendStep;

    public override void Update()
    {
        if (_blending && Time.frameCount > _blendFrame) StepBlend();
    }

    // Switched off, a blend stops where it is, as a routine of a hidden object would.
    public override void OnDisable() => _blending = false;

    private void StepBlend()
    {
        if (_blendDone < _blendSteps)
        {
            _blendDone++;
            current_at += _blendStep;
            anim?.SetFloat("AttackType", current_at);
            return;
        }
        _blending = false;
        anim?.SetFloat("AttackType", target_at);
        current_at = target_at;

        if (source is null) return;
        source.clip = current_at == roar_state ? roar_clip : attack_clip;
        source.Play();
    }
}
