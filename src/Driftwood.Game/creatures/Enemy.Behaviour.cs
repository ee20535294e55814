using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Session;

namespace Driftwood.Game.Creatures;

// Set-up and the per-frame behaviour: wandering, fleeing and chasing.
public sealed partial class Enemy
{
    /// <summary>How far from where it was made a creature of no zone wanders.</summary>
    public const float HomeRange = 6f;
    /// <summary>How much of the way to facing its target a chasing creature turns each frame.</summary>
    public const float ChaseTurn = 0.1f;

    /// <summary>Set-up after creation: the agent, the markers, the first short stay, taps and the watch.</summary>
    public Enemy Init(Transform ooi)
    {
        agent = GetComponent<NavAgent>();
        if (agent is not null)
        {
            agent.enabled = true;
            // Onto the walkable ground nearest to where it was put, as an agent does when it is enabled.
            agent.Warp(transform.position);
        }
        if (find_zone is not null) find_zone.enabled = false;
        if (target_zone is not null) target_zone.enabled = false;
        object_of_interest = ooi;
        Idle(0.5f);

        var trigger = GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerUp, _ => MainController.Instance?.EnemyClick(this));

        source = GetComponent<AudioSource>();
        // A creature of no zone (the tutorial's) wanders around where it was made; a zone replaces this.
        TargetPointRequest ??= HomePoints(transform.position);
        if (is_coward || is_agressive) InitActive();
        return this;
    }

    /// <summary>Starts the watch for the player.</summary>
    public void InitActive() => StartCoroutine(crt_Watch());

    public override void Update()
    {
        if (dead || !visible) return;
        if (behaviour_activated)
        {
            if (!TargetPresent) LoseTarget();
            else if (is_coward) Flee();
            else Chase();
        }
        else Wander();

        if (agent is not null && anim is not null)
            anim.SetFloat("Speed", agent.velocity.Length() / agent.speed);
    }

    private void Wander()
    {
        state_time += deltaTime;
        if (random_sound_timer > 0f) random_sound_timer -= deltaTime;
        else if (random_sounds.Length > 0)
        {
            random_sound_timer = Context.Random.Range(10f, 20f);
            if (source is not null)
            {
                source.clip = random_sounds[Context.Random.Range(0, random_sounds.Length)];
                source.Play();
            }
        }
        if (state_time > max_time_this_state) ChangeState();
        agent?.SetDestination(motion_target);
    }

    /// <summary>Stay where it stands for <paramref name="time"/> seconds, or 3 to 9 seconds when 0.</summary>
    public void Idle(float time)
    {
        motion_target = transform.position;
        state_time = 0f;
        max_time_this_state = time != 0f ? time : Context.Random.Range(3f, 9f);
    }

    private void ChangeState()
    {
        if (Context.Random.value > 0.7f || TargetPointRequest is null) motion_target = transform.position;
        else motion_target = TargetPointRequest();
        state_time = 0f;
        max_time_this_state = Context.Random.Range(3f, 9f);
    }

    private void Flee()
    {
        var pos = transform.position;
        // Straight away from the threat, as far beyond the creature as the threat is from it.
        if (!anti_water_flag) motion_target = pos + (pos - object_of_interest!.position);
        agent?.SetDestination(motion_target);
    }

    private void Chase()
    {
        var pos = transform.position;
        var aim = object_of_interest!.position;
        float d = Vector3.Distance(pos, aim);
        bool inRange = d < attack_range;
        if (anim is not null)
        {
            if (inRange && !anim.GetBool("InAttackRange")) anim.SetTrigger("StartAttack");
            anim.SetBool("InAttackRange", inRange);
        }
        motion_target = aim;
        agent?.SetDestination(inRange ? pos : aim);

        var look = (aim - pos).Flat();
        if (look.LengthSquared() > 1e-8f)
            transform.rotation = Quaternion.Slerp(transform.rotation, Mathf.LookRotation(look), ChaseTurn);
    }

    /// <summary>The one it was after is gone: it calms down where it stands.</summary>
    private void LoseTarget()
    {
        BehaviourActivated = false;
        anim?.SetBool("InAttackRange", false);
        Idle(0f);
    }

    private bool TargetPresent => object_of_interest is { } t && t.Alive() && t.gameObject.activeInHierarchy;

    private float DistanceToTarget
        => TargetPresent ? Vector3.Distance(transform.position, object_of_interest!.position) : float.PositiveInfinity;

    private Func<Vector3> HomePoints(Vector3 home) => () =>
    {
        var p = Context.Random.insideUnitCircle * HomeRange;
        return home + new Vector3(p.X, 0f, p.Y);
    };
}
