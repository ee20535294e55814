/*
 * Checks that walking a ray over the cell grid always comes to an end, even for values that break
 * ordinary float arithmetic. The theory and the fact drive GridRay directly, one with hostile
 * input and the other with a short walk whose cells are known. The last test sends similar values
 * through Physics.Raycast, so the same promise is held for whole world queries.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.PhysicsQueries;

public class GridRayTests
{
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    public static TheoryData<string, float, float, float, float, float, float> BadRays => new()
    {
        { "NaN origin", float.NaN, 0f, 1f, 0f, 0f, 10f },
        { "NaN direction", 0f, 0f, float.NaN, 1f, 0f, 10f },
        { "NaN end", 0f, 0f, 1f, 0f, 0f, float.NaN },
        { "infinite end", 0f, 0f, 1f, 1f, 0f, float.PositiveInfinity },
        { "infinite origin", float.PositiveInfinity, 0f, -1f, 0f, 0f, 10f },
        { "origin where a cell is below the float step", 2e38f, 2e38f, 1f, 0f, 0f, 1e30f },
        { "huge direction", 0f, 0f, 3e38f, -3e38f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void A_ray_of_NaN_or_huge_values_ends_within_the_cell_bound(string what, float ox, float oz, float dx, float dz, float t0, float t1)
    {
        var walk = new GridRay(ox, oz, dx, dz, t0, t1);
        // The counter may go one past MaxCells before the loop gives up, so a walk that never ends
        // fails the assertion instead of hanging the run.
        int cells = 0;
        while (walk.MoveNext() && cells <= GridRay.MaxCells) cells++;
        Assert.True(cells <= GridRay.MaxCells, what);
    }

    [Fact]
    public void An_ordinary_walk_still_visits_every_cell_it_crosses()
    {
        var walk = new GridRay(0.5f, 0.5f, 1f, 0.5f, 0f, 4f);
        var cells = new List<(int, int)>();
        while (walk.MoveNext()) cells.Add((walk.X, walk.Z));
        // X crosses a cell edge at t = 0.5, 1.5, 2.5 and 3.5, and Z at t = 1 and 3. Taken in order
        // of t, these give one step each.
        Assert.Equal([(0, 0), (1, 0), (1, 1), (2, 1), (3, 1), (3, 2), (4, 2)], cells);
    }

    [Theory]
    [InlineData(float.NaN, 5f)]
    [InlineData(2e38f, 5f)]
    [InlineData(-3e38f, 3e38f)]
    public void A_world_ray_cast_from_far_outside_returns_instead_of_hanging(float x, float z)
    {
        var ground = new GameObject("ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(40, 1, 40);
        Assert.False(Physics.Raycast(new Ray(new Vector3(x, 10f, z), new Vector3(0.3f, -1f, 0.2f)), out _));
        // Here the values go into the direction, starting straight above the box.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 10f, 0), new Vector3(x, -1f, z)), out _, 1e30f));
    }
}
