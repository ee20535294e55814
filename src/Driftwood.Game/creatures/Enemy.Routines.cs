using System.Collections;
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Creatures;

// Turning active and calm, the once-a-second watch for the player and the coward's watch for water.
public sealed partial class Enemy
{
    public const float WatchPeriod = 1f;
    public const float WaterProbeRadius = 1f;
    /// <summary>How near the safe point a coward running from water must come before it flees straight again.</summary>
    public const float SafePointReach = 3f;

    private Routine? _waterRoutine;

    public bool BehaviourActivated
    {
        get => behaviour_activated;
        set
        {
            behaviour_activated = value;
            if (is_coward)
            {
                StopCoroutine(_waterRoutine);
                _waterRoutine = value ? StartCoroutine(crt_AntiWater()) : null;
            }
            if (agent is not null) agent.speed = value ? active_speed : passive_speed;
        }
    }

    private IEnumerator crt_Watch()
    {
        var wait = new WaitForSeconds(WatchPeriod);
        while (!dead)
        {
            float d = DistanceToTarget;
            if (!behaviour_activated && d < target_find_distance)
            {
                BehaviourActivated = true;
                missing_timer = 0f;
            }
            if (behaviour_activated && d > target_find_distance) missing_timer += 1f;
            // The count is only reset by the next sighting, not by calming down.
            if (missing_timer > target_miss_time) BehaviourActivated = false;
            yield return wait;
        }
    }

    private IEnumerator crt_AntiWater()
    {
        var wait = new WaitForSeconds(WatchPeriod);
        while (!dead)
        {
            if (Physics.CheckSphere(transform.position, WaterProbeRadius, water_mask) && TargetPointRequest is not null)
            {
                anti_water_flag = true;
                motion_target = TargetPointRequest();
            }
            // Zone points carry the zone's height, not the ground's under them, so only the way across counts.
            if (anti_water_flag && Vector2.Distance(Flat(transform.position), Flat(motion_target)) < SafePointReach)
            {
                anti_water_flag = false;
                break;
            }
            yield return wait;
        }
        _waterRoutine = null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
