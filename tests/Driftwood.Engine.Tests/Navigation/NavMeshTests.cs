/*
 * Checks NavMesh queries without an agent: path status, end points and lengths, slope limits,
 * sampling, and obstacles carved into the grid. A test assigns NavMesh.grid, built from a height
 * function, and then calls CalculatePath, which fills a NavPath the caller owns and may reuse.
 * Obstacles are ordinary components whose state is reflected in the next query, with no frame
 * stepped in between.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// Created for its effect of installing a new current context. xUnit makes a new instance of
    /// the class for each test, so this happens before each test body.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    // 20 x 10 units of ground sloping down into the sea, which starts at x = 15.
    private static float Beach(float x, float z) => 1f - 0.2f * (x - 10f) * (x > 10f ? 1f : 0f);

    /// <summary>
    /// 40 by 20 cells of 0.5 make the 20 by 10 units. The ground is level at 1 up to x = 10, then
    /// falls by 0.2 per unit and meets the water level at x = 15.
    /// </summary>
    private static NavGrid BeachGrid() => new(40, 20, Vector3.Zero, 0.5f, Beach, waterLevel: 0f);

    [Fact]
    public void A_path_into_the_sea_is_partial_and_ends_on_the_shore_level_with_the_target()
    {
        NavMesh.grid = BeachGrid();
        var path = new NavPath();
        // The call returns true for a partial path too, so the status has to be read to learn
        // whether the target was reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 1, 5), new Vector3(18, 0, 6), path));
        Assert.Equal(NavPathStatus.Partial, path.status);
        var end = path.corners[^1];
        Assert.Equal(15f, end.X, 2);
        Assert.Equal(6f, end.Z, 2);
        Assert.Equal(Beach(end.X, end.Z), end.Y, 3);            // on the ground, not at the target's height

        Assert.True(NavMesh.CalculatePath(new Vector3(2, 1, 5), new Vector3(12, 0, 6), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(2, path.cornerCount);
        Assert.Equal(new Vector3(12, Beach(12, 6), 6), path.corners[1], new PhysicsQueries.Vec3Comparer(1e-3f));
        // Length is measured on the ground plane: the root of 10² + 1², about 10.05. The drop in
        // height from 1 to 0.6 adds nothing.
        Assert.Equal(Vector2.Distance(new(2, 5), new(12, 6)), path.length, 3);
    }

    [Fact]
    public void Ground_too_steep_is_not_walkable()
    {
        // a cliff face across x = 5 .. 6, rising 3 in one unit
        static float Cliff(float x, float z) => Math.Clamp(x - 5f, 0f, 1f) * 3f;
        // A rise of 3 in one unit is a slope of about 72 degrees, which lies between the limit of
        // 40 here and the 80 used below.
        NavMesh.grid = new NavGrid(20, 20, Vector3.Zero, 0.5f, Cliff, maxSlope: 40f);
        var path = new NavPath();
        NavMesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 3, 5), path);
        Assert.Equal(NavPathStatus.Partial, path.status);
        Assert.True(path.corners[^1].X <= 5f);

        NavMesh.grid = new NavGrid(20, 20, Vector3.Zero, 0.5f, Cliff, maxSlope: 80f);
        NavMesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 3, 5), path);
        Assert.Equal(NavPathStatus.Complete, path.status);
    }

    [Fact]
    public void SamplePosition_finds_the_nearest_walkable_point_within_reach()
    {
        NavMesh.grid = BeachGrid();
        Assert.True(NavMesh.SamplePosition(new Vector3(17, 0, 3), out var hit, 3f));
        Assert.Equal(15f, hit.position.X, 2);
        Assert.Equal(3f, hit.position.Z, 2);
        Assert.Equal(2f, hit.distance, 2);
        // The shore is 2 units away, so a reach of 3 finds it and a reach of 1.5 does not.
        Assert.False(NavMesh.SamplePosition(new Vector3(17, 0, 3), out _, 1.5f));

        Assert.True(NavMesh.SamplePosition(new Vector3(4, 1, 4), out hit, 0.1f));
        // A point that is already walkable comes back unchanged, however small the reach.
        Assert.Equal(new Vector3(4, 1, 4), hit.position);
    }

    [Fact]
    public void Without_a_grid_there_is_no_path()
    {
        var path = new NavPath();
        // Relies on the new context having no grid. The query reports failure through its result
        // and status instead of throwing.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.Invalid, path.status);
        Assert.Equal(0, path.corners.Length);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 10f));
    }

    // A channel of water across z = 5, crossed only by a ford at x = 4 .. 5.
    private static float Channel(float x, float z) => MathF.Abs(z - 5f) < 0.5f && (x < 4f || x > 5f) ? -1f : 0.5f;

    /// <summary>
    /// Stands in the ford and spans it from x = 4 to 5. The size is assigned after the component
    /// has been added, so blocking must follow the current size and not the one it had when
    /// attached.
    /// </summary>
    private static NavObstacle Door()
    {
        var go = new GameObject("door");
        go.transform.position = new Vector3(4.5f, 0.5f, 5f);
        var door = go.AddComponent<NavObstacle>();
        door.size = new Vector3(1f, 2f, 0.2f);
        return door;
    }

    [Fact]
    public void An_obstacle_blocks_only_while_it_is_enabled_and_active()
    {
        NavMesh.grid = new NavGrid(20, 20, Vector3.Zero, 0.5f, Channel, waterLevel: 0f);
        var path = new NavPath();
        var from = new Vector3(4.5f, 0.5f, 2f);
        var to = new Vector3(4.5f, 0.5f, 8f);
        // Runs the query afresh at each call and refills the shared path, so later checks on
        // path.corners describe the latest call.
        NavPathStatus Status() { NavMesh.CalculatePath(from, to, path); return path.status; }

        Assert.Equal(NavPathStatus.Complete, Status());
        var door = Door();
        Assert.Equal(NavPathStatus.Partial, Status());
        Assert.True(path.corners[^1].Z < 5f);

        door.enabled = false;
        Assert.Equal(NavPathStatus.Complete, Status());
        // Two corners mean a straight line, so no trace of the door is left in the grid.
        Assert.Equal(2, path.cornerCount);
        door.enabled = true;
        Assert.Equal(NavPathStatus.Partial, Status());
        door.gameObject.SetActive(false);
        Assert.Equal(NavPathStatus.Complete, Status());
        door.gameObject.SetActive(true);
        Assert.Equal(NavPathStatus.Partial, Status());

        door.transform.position += new Vector3(5f, 0f, 0f);   // swung out of the ford
        Assert.Equal(NavPathStatus.Complete, Status());
        door.transform.position -= new Vector3(5f, 0f, 0f);
        // Turned by 90 degrees, the door is 0.2 wide in x and 1 long in z. At x = 4.2 it covers
        // 4.1 to 4.3, which leaves the half of the ford beyond x = 4.5 open.
        door.transform.rotation = Mathf.Euler(0, 90, 0);      // turned along the ford, against its west bank
        door.transform.position = new Vector3(4.2f, 0.5f, 5f);
        Assert.Equal(NavPathStatus.Complete, Status());

        // The immediate form is needed because no frame is stepped here that could carry out a
        // delayed destruction.
        GameObject.DestroyImmediate(door.gameObject);
        Assert.Equal(NavPathStatus.Complete, Status());
    }

    [Fact]
    public void An_obstacle_placed_before_the_grid_exists_is_carved_into_it()
    {
        // Placed while no grid is set, so the grid assigned next has to pick up obstacles that
        // already exist.
        Door();
        NavMesh.grid = new NavGrid(20, 20, Vector3.Zero, 0.5f, Channel, waterLevel: 0f);
        var path = new NavPath();
        NavMesh.CalculatePath(new Vector3(4.5f, 0.5f, 2f), new Vector3(4.5f, 0.5f, 8f), path);
        Assert.Equal(NavPathStatus.Partial, path.status);
    }

    [Fact]
    public void A_path_query_with_a_reused_path_allocates_nothing()
    {
        NavMesh.grid = new NavGrid(64, 64, Vector3.Zero, 0.5f, Channel, waterLevel: 0f);
        var path = new NavPath();
        var from = new Vector3(1, 0, 1);
        // These two queries, one across the grid and one ending in the water, run before the
        // counter is read. Buffers can grow to their working size here, and the loop then repeats
        // the same two kinds.
        NavMesh.CalculatePath(from, new Vector3(30, 0, 30), path);
        NavMesh.CalculatePath(from, new Vector3(9, 0, 5), path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            NavMesh.CalculatePath(from, new Vector3(30 - i, 0, 30), path);
            NavMesh.CalculatePath(from, new Vector3(9, 0, 5), path);       // into the water: partial
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
