using System.Numerics;

namespace Driftwood.Engine;

/// <summary>
/// Walks its object along paths of the walkable grid: speeds up, brakes before the end, keeps to the
/// ground and turns towards where it goes. Paths are found at once (never pending) into a buffer the
/// agent keeps, so walking allocates nothing.
/// </summary>
public sealed partial class NavAgent : Component
{
    private readonly NavPath _path = new();
    private NavWorld? _world;
    private Vector3 _destination;
    private Vector3 _requested;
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
    public bool updatePosition { get; set; } = true;
    public bool updateRotation { get; set; } = true;
    public bool isStopped { get; set; }

    public Vector3 velocity { get; private set; }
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

    /// <summary>Finds a path to <paramref name="target"/>; asking again for the same target keeps the path.</summary>
    public bool SetDestination(Vector3 target)
    {
        var world = World;
        world.Refresh();
        if (_hasRequest && Vector3.DistanceSquared(target, _requested) < 1e-8f && PathIsCurrent(world))
            return _path.status != NavPathStatus.Invalid;
        _requested = target;
        _hasRequest = true;
        return Repath(world);
    }

    private bool PathIsCurrent(NavWorld world)
        => world.Grid is { } g && g == _pathGrid && g.Version == _pathGridVersion;

    private bool Repath(NavWorld world)
    {
        _pathGrid = world.Grid;
        _pathGridVersion = _pathGrid?.Version ?? 0;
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
        _destination = gameObject is null ? _destination : transform.position;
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
