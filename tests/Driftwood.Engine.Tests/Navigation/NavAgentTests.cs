/*
 * Drives a NavAgent over small height-function grids and checks where it walks, how it turns and
 * when it stops. Walker supplies the grid and a configured agent, SetDestination gives it a path,
 * and stepping the loop moves it until hasPath turns false. Most of the ground is a square with a
 * round pond in the middle, so a straight line across it has to bend. Waiting loops are capped at
 * 600 frames, or 10 seconds, so an agent that never arrives fails an assertion instead of hanging
 * the run.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Navigation;

public class NavAgentTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit builds the class anew for each test, so every test gets its own current context before
    /// its body runs.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    // gently rising ground with a pond (water below 0) in the middle
    private static float Ground(float x, float z)
        => Vector2.Distance(new Vector2(x, z), new Vector2(10, 10)) < 3f ? -1f : 0.05f * x;

    /// <summary>
    /// Fills in the pond grid only when none is set, so a test that wants other ground must assign
    /// NavMesh.grid before calling this. The grid is 40 by 40 cells of 0.5, covering 20 by 20 units
    /// with the pond at its centre.
    /// </summary>
    private NavAgent Walker(Vector3 at, float speed = 4f)
    {
        NavMesh.grid ??= new NavGrid(40, 40, Vector3.Zero, 0.5f, Ground, waterLevel: 0f);
        var go = new GameObject("walker");
        go.transform.position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = speed;
        agent.acceleration = 20f;
        agent.angularSpeed = 720f;
        return agent;
    }

    [Fact]
    public void An_agent_walks_round_the_pond_on_the_ground_and_stops_at_its_destination()
    {
        var agent = Walker(new Vector3(5, 0, 10));
        var target = new Vector3(15, 0, 10);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.hasPath);
        // The path is ready as soon as SetDestination returns, with no frame in between.
        Assert.False(agent.pathPending);
        Assert.True(agent.path.cornerCount > 2);                        // not straight through the water
        float last = agent.remainingDistance;
        // Start and target are exactly 10 apart in a straight line, so a route round the water
        // must be longer.
        Assert.True(last > 10f);

        int frames = 0;
        while (agent.hasPath && frames++ < 600)
        {
            _ctx.Loop.Step(Dt);
            var p = agent.transform.position;
            // The pond has radius 3, and the 0.1 below that is tolerance for paths that graze the
            // shore.
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(10, 10)) >= 2.9f, $"in the pond at {p}");
            Assert.Equal(Ground(p.X, p.Z), p.Y, 3);
            Assert.True(agent.remainingDistance <= last + 1e-4f);
            Assert.True(agent.velocity.Length() <= agent.speed * 1.05f + 0.5f);
            last = agent.remainingDistance;
        }
        // Tells arrival from running out of frames, since the loop above ends on either.
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance, 3);
        Assert.Equal(target.X, agent.transform.position.X, 2);
        Assert.Equal(target.Z, agent.transform.position.Z, 2);
        float seconds = frames * Dt;
        // The shortest way round a circle of radius 3, between points 5 from its centre, is about
        // 11.9 units. At speed 4 that is about 3 s, and the upper bound of 5 s allows for a
        // coarser route and for speeding up and slowing down.
        Assert.InRange(seconds, 12f / 4f, 16f / 4f + 1f);                 // about path length / speed

        _ctx.Loop.Step(Dt);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Stopping_distance_leaves_that_much_path_and_the_agent_faces_its_way()
    {
        var agent = Walker(new Vector3(2, 0, 2));
        agent.stoppingDistance = 1.5f;
        agent.SetDestination(new Vector3(2, 0, 8));                      // straight along +Z
        _ctx.Loop.RunUntil(() => !agent.hasPath, 600, Dt);
        // The path is 6 long and is given up 1.5 before its end, at z = 6.5. The remaining
        // distance keeps that value although hasPath is already false.
        Assert.Equal(1.5f, agent.remainingDistance, 2);
        Assert.Equal(6.5f, agent.transform.position.Z, 2);
        Assert.Equal(0f, agent.transform.eulerAngles.Y, 1);

        agent.stoppingDistance = 0f;
        // The agent stands at z = 6.5 after the first walk, so using the same z makes this leg run
        // purely along +X, which is a yaw of 90 degrees.
        agent.SetDestination(new Vector3(7, 0, 6.5f));                   // now along +X
        _ctx.Loop.RunUntil(() => !agent.hasPath, 600, Dt);
        Assert.Equal(90f, agent.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void A_destination_in_the_water_brings_the_agent_to_the_shore()
    {
        var agent = Walker(new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(10, 0, 10));                    // the pond's centre
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        // The destination reads back as the reachable end of the path, not as the point in the
        // water that was asked for.
        var shore = agent.destination;
        Assert.InRange(Vector2.Distance(new(shore.X, shore.Z), new(10, 10)), 2.5f, 3.01f);   // at the water's edge
        Assert.True(shore.X < 9f, $"far shore {shore}");                                   // on the agent's side
        _ctx.Loop.RunUntil(() => !agent.hasPath, 600, Dt);
        Assert.Equal(shore.X, agent.transform.position.X, 2);
        Assert.Equal(shore.Z, agent.transform.position.Z, 2);
    }

    [Fact]
    public void Stopping_resetting_and_warping()
    {
        var agent = Walker(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(2, 0, 8));
        _ctx.Loop.Run(0.5f, Dt);
        agent.isStopped = true;
        var held = agent.transform.position;
        _ctx.Loop.Run(0.5f, Dt);
        Assert.Equal(held, agent.transform.position);
        // Being stopped holds the agent in place but keeps the path, so clearing the flag resumes
        // the walk without a new destination.
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        _ctx.Loop.Run(0.2f, Dt);
        Assert.True(agent.transform.position.Z > held.Z);

        // pushed aside mid-walk, it finds its way again from where it was put
        agent.transform.position = new Vector3(6, 0, 4);
        _ctx.Loop.RunUntil(() => !agent.hasPath, 600, Dt);
        Assert.Equal(new Vector3(2, Ground(2, 8), 8), agent.transform.position, new PhysicsQueries.Vec3Comparer(0.01f));
        // and sent again to where it already is after being moved, it walks back
        agent.transform.position = new Vector3(4, 0, 8);
        agent.SetDestination(new Vector3(2, 0, 8));
        Assert.True(agent.hasPath);

        agent.ResetPath();
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);

        Assert.True(agent.Warp(new Vector3(10, 5, 10)));                 // into the pond: lands on its shore
        Assert.True(agent.isOnNavMesh);
        // Precision 0 compares whole units, so a landing point 2.8 from the centre still counts as
        // 3.
        Assert.Equal(3f, Vector2.Distance(new(agent.transform.position.X, agent.transform.position.Z), new(10, 10)), 0);
    }

    [Fact]
    public void An_agent_stops_short_when_a_door_closes_in_front_of_it()
    {
        // Set before Walker, which would otherwise install the pond. Water fills the strip from z
        // = 4.5 to 5.5 except for a ford between x = 4 and 5.
        NavMesh.grid = new NavGrid(20, 20, Vector3.Zero, 0.5f,
            (x, z) => MathF.Abs(z - 5f) < 0.5f && (x < 4f || x > 5f) ? -1f : 0.5f, waterLevel: 0f);
        var agent = Walker(new Vector3(4.5f, 0.5f, 1f));
        agent.SetDestination(new Vector3(4.5f, 0.5f, 9f));
        // At speed 4 the agent covers at most 1.2 units here, so it is already under way but still
        // well short of the ford when the door appears.
        _ctx.Loop.Run(0.3f, Dt);

        var door = new GameObject("door");
        door.transform.position = new Vector3(4.5f, 0.5f, 5f);
        // One unit wide, the door fills the whole ford, and the old path can no longer be
        // completed.
        door.AddComponent<NavObstacle>().size = new Vector3(1f, 2f, 0.2f);
        _ctx.Loop.RunUntil(() => !agent.hasPath, 600, Dt);
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        Assert.InRange(agent.transform.position.Z, 4f, 4.5f);
    }

    [Fact]
    public void A_chaser_follows_a_target_round_the_pond_without_wading_in()
    {
        var agent = Walker(new Vector3(3, 0, 10), speed: 5f);
        agent.stoppingDistance = 0.5f;
        // the target walks a half circle round the far side of the pond, a little each frame
        for (int f = 0; f < 600; f++)
        {
            // The angle goes from 0 to pi over 300 frames and then stays there, taking the target
            // from (5, 10) through (10, 15) to (15, 10). That is about 15.7 units in 5 s, slower
            // than the agent's speed of 5, and the last 300 frames let it catch up.
            float a = MathF.Min(f / 300f, 1f) * MathF.PI;
            var target = new Vector3(10 - 5 * MathF.Cos(a), 0, 10 + 5 * MathF.Sin(a));
            agent.SetDestination(target);
            _ctx.Loop.Step(Dt);
            var p = agent.transform.position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(10, 10)) >= 2.9f, $"frame {f}: in the pond at {p}");
        }
        // The limit is the stopping distance of 0.5 plus 0.1 of tolerance.
        Assert.InRange(Vector2.Distance(new(agent.transform.position.X, agent.transform.position.Z), new(15, 10)), 0f, 0.6f);
    }

    [Fact]
    public void Walking_allocates_nothing_per_frame()
    {
        // At speed 1, 200 updates of 1/60 s cover about 3.3 units of a route longer than 10, so
        // the agent is still walking at the end.
        var agent = Walker(new Vector3(5, 0, 10), speed: 1f);
        var target = new Vector3(15, 0, 10);
        agent.SetDestination(target);
        _ctx.Loop.Step(Dt);
        // Goes through the walking code once before the counter is read, so that one-time
        // allocations are not charged to the loop.
        agent.Update();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            agent.SetDestination(target);              // the game sets it every frame
            // Called directly, so that only the agent is measured and not the rest of the frame.
            agent.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(agent.hasPath);
    }
}
