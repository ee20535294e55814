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

    // The coward's water watch: a look at once when it turns active, then one every WatchPeriod seconds of game
    // time until it dies, calms down or reaches the safe point it ran to. One routine per coward waits for the
    // looks, made at the first activation and kept: a crowd turns active and calm all the time, and a routine
    // started each time would be garbage each time.
    private bool _watchingWater;
    private float _nextWaterLook;
    private Routine? _waterRoutine;
    private WaitUntil? _waterLookDue;

    public bool BehaviourActivated
    {
        get => behaviour_activated;
        set
        {
            behaviour_activated = value;
            if (is_coward)
            {
                _watchingWater = value;
                if (value)
                {
                    KeepWaterWatch();
                    LookForWater();
                }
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

    private void KeepWaterWatch()
    {
        if (_waterRoutine is { IsRunning: true }) return;
        _waterLookDue ??= new WaitUntil(() => dead || _watchingWater && Time.time >= _nextWaterLook - 1e-4f);
        _waterRoutine = StartCoroutine(crt_AntiWater());
    }

    private IEnumerator crt_AntiWater()
    {
        while (true)
        {
            yield return _waterLookDue;
            if (dead) yield break;
            LookForWater();
        }
    }

    private void LookForWater()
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
            _watchingWater = false;
            return;
        }
        _nextWaterLook = Time.time + WatchPeriod;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
