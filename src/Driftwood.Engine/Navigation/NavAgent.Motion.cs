using System.Numerics;

namespace Driftwood.Engine;

// The walk itself: speed along the corners, braking, ground height and turning.
public sealed partial class NavAgent
{
    public override void Update()
    {
        float dt = deltaTime;
        var world = World;
        var pos = updatePosition ? transform.position : _placed;
        if (_walking)
        {
            world.Refresh();
            // the grid changed under the path (a door closed), or something else moved the agent
            if (!PathIsCurrent(world) || Displaced) Repath(world);
        }
        if (!_walking || isStopped || dt <= 0f)
        {
            velocity = Vector3.Zero;
            if (!_walking || isStopped) _speedNow = 0f;
            Ground(pos, world);
            return;
        }

        _remaining = Remaining(pos);
        float left = _remaining - stoppingDistance;
        float cap = speed;
        if (autoBraking && acceleration > 0f) cap = MathF.Min(cap, MathF.Sqrt(2f * acceleration * MathF.Max(0f, left)));
        _speedNow = acceleration > 0f ? MathF.Min(Mathf.MoveTowards(_speedNow, speed, acceleration * dt), cap) : cap;
        float step = MathF.Min(_speedNow * dt, MathF.Max(0f, left));

        var flat = Advance(NavPath.Flat(pos), step);
        _remaining = MathF.Max(0f, _remaining - step);
        var moved = Ground(new Vector3(flat.X, pos.Y, flat.Y), world);
        _placed = moved;
        // the climb of the ground walked over, not a snap onto the ground, counts as motion
        float climb = world.Grid is { } g ? moved.Y - g.SampleHeight(pos.X, pos.Z) - baseOffset : 0f;
        velocity = new Vector3(flat.X - pos.X, climb, flat.Y - pos.Z) / dt;
        Turn(flat - NavPath.Flat(pos), dt);
        if (left - step <= 1e-4f)
        {
            _walking = false;
            _speedNow = 0f;
        }
    }

    /// <summary>Moves a ground-plane point <paramref name="step"/> along the corners, passing corners as it goes.</summary>
    private Vector2 Advance(Vector2 p, float step)
    {
        var corners = _path.corners;
        while (step > 0f)
        {
            var c = NavPath.Flat(corners[_next]);
            float d = Vector2.Distance(p, c);
            if (d > step) return p + (c - p) * (step / d);
            p = c;
            step -= d;
            if (_next == corners.Length - 1) break;
            _next++;
        }
        return p;
    }

    private float Remaining(Vector3 pos)
    {
        var corners = _path.corners;
        if (corners.Length == 0) return 0f;
        float sum = Vector2.Distance(NavPath.Flat(pos), NavPath.Flat(corners[_next]));
        for (int i = _next + 1; i < corners.Length; i++)
            sum += Vector2.Distance(NavPath.Flat(corners[i - 1]), NavPath.Flat(corners[i]));
        return sum;
    }

    /// <summary>Puts a point on the ground, and the object there unless the game moves it itself.</summary>
    private Vector3 Ground(Vector3 p, NavWorld world)
    {
        if (world.Grid is { } g) p.Y = g.SampleHeight(p.X, p.Z) + baseOffset;
        if (updatePosition && p != transform.position) transform.position = p;
        return p;
    }

    private void Turn(Vector2 motion, float dt)
    {
        if (!updateRotation || !updatePosition || motion.LengthSquared() < 1e-10f) return;
        float want = Mathf.Yaw(new Vector3(motion.X, 0f, motion.Y));
        float now = transform.eulerAngles.Y;
        float delta = ((want - now) % 360f + 540f) % 360f - 180f;
        float turn = angularSpeed * dt;
        float yaw = MathF.Abs(delta) <= turn ? want : now + MathF.CopySign(turn, delta);
        transform.rotation = Mathf.Euler(0f, yaw, 0f);
    }
}
