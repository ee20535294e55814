using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Player;

// Walking to the destination over the navigation grid, the spinning marker, arrival, and the animation
// parameters that follow the walk.
public sealed partial class PlayerScript
{
    public const float WaterProbeRadius = 0.2f;
    public const float MarkerSpin = 3f;
    public const float AnimationDamping = 0.1f;

    /// <summary>How far ahead of the player a key walk keeps its goal: beyond the agent's braking, so it walks at full speed.</summary>
    public const float KeyWalkLookahead = 1.5f;

    private readonly Collider[] _touching = new Collider[16];
    private bool _keyWalking;

    /// <summary>The player is walking by the keys: no destination marker, and the walk ends when the keys are let go.</summary>
    public bool KeyWalking => _keyWalking;

    /// <summary>Less than one unit of path is left.</summary>
    public bool PathTargetReached => agent.remainingDistance < 1f;

    public override void Start()
    {
        agent.enabled = true;
        destiny = new DestinationInfo(transform.position);
        rotation_y = transform.eulerAngles.Y;
    }

    public override void Update()
    {
        TrackHeading();
        if (inactive) return;
        Walk();
        Marker();
        if (target_enemy is not null) Fight();
        Animate();
    }

    private void TrackHeading()
    {
        float y = transform.eulerAngles.Y;
        if (y != rotation_y)
        {
            // the short way round, so crossing north reads as a small turn
            float delta = ((y - rotation_y) % 360f + 540f) % 360f - 180f;
            rotation_delta = Math.Clamp(delta, -1f, 1f);
            rotation_y = y;
        }
        else rotation_delta = 0f;
    }

    private void Walk()
    {
        var goal = destiny.position;
        NavMesh.CalculatePath(transform.position, goal, NavMesh.AllAreas, temp_path);
        // For a goal off the grid the path ends at the nearest point the player can reach.
        agent.destination = temp_path.cornerCount < 2 ? goal : temp_path.corners[^1];
    }

    /// <summary>
    /// Walks the way the keys point (a flat direction in the world) for this frame: the goal stays a short way
    /// ahead, so the player keeps going while a key is held and finds its way round what stands in it.
    /// </summary>
    public void WalkToward(Vector3 direction)
    {
        var flat = direction.Flat();
        if (flat.LengthSquared() < 1e-8f) return;
        if (!_keyWalking)
        {
            // the first frame of a key walk ends a fight or a fishing pose, as a tap on the ground does
            destiny.Set(transform.position);
            UpdateDestination();
            _keyWalking = true;
        }
        destiny.Set(transform.position + Vector3.Normalize(flat) * KeyWalkLookahead);
    }

    /// <summary>The keys were let go: the player stops where it is.</summary>
    public void StopKeyWalk()
    {
        if (!_keyWalking) return;
        _keyWalking = false;
        destiny.Set(transform.position);
    }

    private void Marker()
    {
        if (_keyWalking) return;
        if (!destiny.HasTarget && target_shown && PathTargetReached)
        {
            HideMarks();
            return;
        }
        // No marker while walking to an object.
        if (PathTargetReached || destiny.HasTarget) return;
        var marker = sprite_target.transform;
        if (!target_shown)
        {
            sprite_target.gameObject.SetActive(true);
            target_shown = true;
            sprite_target.sprite = walk_sprt;
            marker.localScale = Vector3.One;
        }
        marker.Rotate(new Vector3(0f, 0f, MarkerSpin));
    }

    public void HideMarks()
    {
        sprite_target.gameObject.SetActive(false);
        target_shown = false;
    }

    private void Animate()
    {
        var v = agent.velocity;
        float forward = Math.Clamp((MathF.Abs(v.Z) + MathF.Abs(v.X)) / (speed * 0.5f), 0f, 1f);
        anim.SetFloat("Forward", forward, AnimationDamping, deltaTime);
        anim.SetFloat("Turn", rotation_delta * 0.5f, AnimationDamping, deltaTime);
        sounds.Speed = forward;
    }

    /// <summary>Call after setting a new destination: leaves the fishing pose, ends any fight, moves the marker there.</summary>
    public void UpdateDestination()
    {
        _keyWalking = false;
        anim.SetBool("Fishing", false);
        target_enemy = null;
        sprite_target.transform.position = destiny.position + Vector3.UnitY;
        HideMarks();
    }

    /// <summary>Arrival is tested in the physics steps, so an arrival action never runs in the middle of a frame.</summary>
    public override void FixedUpdate()
    {
        if (!destiny.HasAction || destiny.reached) return;
        var pos = transform.position;
        var goal = destiny.position;
        float d = Vector3.Distance(pos, goal);

        // A large object is reached at its surface: the ray finds it before its centre is near.
        bool hit = false;
        if (destiny.HasTarget && goal != pos)
        {
            var ray = new Ray(pos + Vector3.UnitY, goal - pos);
            hit = Physics.Raycast(ray, out var h, destiny.distance, Physics.DefaultRaycastLayers & ~Layers.Bit(Layers.Player))
                  && h.collider!.gameObject == destiny.target!.gameObject;
        }

        if (brake_action_on_water_collision && TouchesWater(pos))
        {
            Arrive();
            brake_action_on_water_collision = false;
            return;
        }
        if (hit || d < destiny.distance) Arrive();
    }

    private bool TouchesWater(Vector3 pos)
    {
        int n = Physics.OverlapSphereNonAlloc(pos, WaterProbeRadius, _touching);
        for (int i = 0; i < n; i++)
            if (_touching[i].tag == Tags.Water) return true;
        return false;
    }

    private void Arrive()
    {
        destiny.on_reach_action?.Invoke();
        destiny.reached = true;
        // Pinned where the player stands, so the agent stops here.
        destiny.position = transform.position;
    }

    /// <summary>Turns the player at once to look at <paramref name="target"/>.</summary>
    public void LookAt(Transform target)
    {
        var look = (target.position - transform.position).Flat();
        if (look.LengthSquared() > 1e-8f) transform.rotation = Mathf.LookRotation(look);
    }

    /// <summary>The fishing pose; the point fished at plays no part in it.</summary>
    public void StartFishing(Vector3 point)
    {
        anim.SetBool("ToDefault", false);
        anim.SetTrigger("Fishing");
    }

    /// <summary>Back to the idle pose after gathering or fishing.</summary>
    public void SetDefaultAinmation() => anim.SetBool("ToDefault", true);
}
