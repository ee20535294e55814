using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Walks its object along paths of the walkable grid: speeds up, brakes before the end, keeps to the
/// ground and turns towards where it goes. Paths are found at once (never pending) into a buffer the
/// agent keeps, so walking allocates nothing.
/// </summary>
public sealed partial class NavAgent : Component
{
    private const float MaxEndDrift = 1f;
    private readonly NavPath _path = new();
    private NavWorld? _world;
    private Vector3 _destination;
    private Vector3 _requested;
    private Vector3 _pathTarget; // the target the path was last found for
    private Vector3 _placed;     // where the agent last put itself
    private bool _hasRequest;
    private NavGrid? _pathGrid;
    private int _pathGridVersion;
    private int _next;
    private bool _walking;
    private float _speedNow;
    private float _remaining;

    public float speed { get; set; } = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed { get; set; } = 120f;
    public float acceleration { get; set; } = 8f;
    /// <summary>The agent stops when this much path is left.</summary>
    public float stoppingDistance { get; set; }
    /// <summary>Slow down before the end of the path so as to stop there rather than overshoot.</summary>
    public bool autoBraking { get; set; } = true;
    /// <summary>Size of the walker, for scenes; the grid itself does not widen obstacles.</summary>
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
    /// <summary>How far above the ground the object's position rides.</summary>
    public float baseOffset { get; set; }
    /// <summary>When false the agent walks <see cref="nextPosition"/> and leaves the transform to the game.</summary>
    public bool updatePosition { get; set; } = true;
    public bool updateRotation { get; set; } = true;
    public bool isStopped { get; set; }

    public Vector3 velocity { get; private set; }
    /// <summary>Where the agent has walked to (the transform's position unless <see cref="updatePosition"/> is off).</summary>
    public Vector3 nextPosition => _placed;
    public bool pathPending => false;
    /// <summary>True while there is path left to walk.</summary>
    public bool hasPath => _walking;
    public NavPath path => _path;
    public NavPathStatus pathStatus => _path.status;
    /// <summary>Path left to walk, over the ground plane.</summary>
    public float remainingDistance => _remaining;
    /// <summary>The corner the agent walks towards now.</summary>
    public Vector3 steeringTarget => _walking ? _path.corners[_next] : transform.position;
    public bool isOnNavMesh => World.IsOnGrid(transform.position);

    /// <summary>Where the agent is going: the end of its path (the nearest reachable point for a target it cannot reach).</summary>
    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    private NavWorld World => _world ??= NavWorld.Of(Context);

    /// <summary>
    /// Finds a path to <paramref name="target"/>. Asking again for the same target keeps the path, and a
    /// target that moved a little (a creature chasing the player) just moves the path's end.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var world = World;
        world.Refresh();
        if (_hasRequest && PathIsCurrent(world))
        {
            if (Vector3.DistanceSquared(target, _requested) < 1e-8f && !Displaced) return _path.status != NavPathStatus.Invalid;
            if (TryMoveEnd(world, target)) return true;
        }
        _requested = target;
        _pathTarget = target;
        _hasRequest = true;
        return Repath(world);
    }

    /// <summary>
    /// Moves the end of a complete path to a target within a unit of the one the path was found for,
    /// when the last leg still sees it; farther drift finds the path again, so it never goes far astray.
    /// </summary>
    private bool TryMoveEnd(NavWorld world, Vector3 target)
    {
        if (!_walking || _path.status != NavPathStatus.Complete) return false;
        if (Vector2.DistanceSquared(NavPath.Flat(target), NavPath.Flat(_pathTarget)) > MaxEndDrift * MaxEndDrift) return false;
        var corners = _path.corners;
        int last = corners.Length - 1;
        var from = _next == last ? transform.position : corners[last - 1];
        if (!world.Sees(from, target, out var end)) return false;
        _path.SetLast(end);
        _requested = target;
        _destination = end;
        _remaining = Remaining(transform.position);
        return true;
    }

    /// <summary>Something other than the agent moved it since it last placed itself.</summary>
    private bool Displaced => updatePosition && Vector2.DistanceSquared(NavPath.Flat(transform.position), NavPath.Flat(_placed)) > 1e-6f;

    private bool PathIsCurrent(NavWorld world)
        => world.Grid is { } g && g == _pathGrid && g.Version == _pathGridVersion;

    private bool Repath(NavWorld world)
    {
        _pathGrid = world.Grid;
        _pathGridVersion = _pathGrid?.Version ?? 0;
        _placed = transform.position;
        if (!world.CalculatePath(transform.position, _requested, _path))
        {
            _walking = false;
            _remaining = 0f;
            _destination = _requested;
            return false;
        }
        var corners = _path.corners;
        _destination = corners[^1];
        _next = Math.Min(1, corners.Length - 1);
        _walking = corners.Length >= 2;
        _remaining = Remaining(transform.position);
        return true;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        _path.ClearCorners();
        _hasRequest = false;
        _walking = false;
        _remaining = 0f;
        _speedNow = 0f;
        velocity = Vector3.Zero;
        if (gameObject is null) return;
        _destination = transform.position;
        _placed = transform.position;
    }

    /// <summary>Puts the agent on the nearest walkable point to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        bool onGrid = World.SamplePosition(position, out var hit, float.PositiveInfinity);
        transform.position = onGrid ? hit.position + new Vector3(0f, baseOffset, 0f) : position;
        ResetPath();
        return onGrid;
    }

    public override void OnDisable() => ResetPath();
}
