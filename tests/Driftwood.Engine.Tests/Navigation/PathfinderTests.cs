/*
 * Checks GridPathfinder directly on grids drawn as text, where each character is a cell one unit
 * wide and the last row is z = 0. FindPath writes the corners, start and end included, into a list
 * from the caller and returns a status. In these Vector2 values Y stands for z, and a cell's
 * centre lies at its index plus 0.5. The cases cover straight lines, turns, diagonal gaps,
 * unreachable goals, blocked starts and grids that change between queries.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Navigation;

public class PathfinderTests
{
    /// <summary>
    /// Uses a new pathfinder for each call, so nothing carries over. Tests that need LineOfSight or
    /// repeated queries keep a finder of their own.
    /// </summary>
    private static (NavPathStatus status, List<Vector2> corners) Find(INavGrid grid, Vector2 from, Vector2 to)
    {
        var corners = new List<Vector2>();
        var status = new GridPathfinder(grid).FindPath(from, to, corners);
        return (status, corners);
    }

    [Fact]
    public void Open_ground_is_one_straight_segment()
    {
        var (status, corners) = Find(new DrawnGrid(".....", ".....", ".....", ".....", "....."),
            new Vector2(0.2f, 0.7f), new Vector2(4.6f, 3.1f));
        Assert.Equal(NavPathStatus.Complete, status);
        // The ends are compared exactly, so start and goal must not be moved to the centres of
        // their cells.
        Assert.Equal(new[] { new Vector2(0.2f, 0.7f), new Vector2(4.6f, 3.1f) }, corners);
    }

    [Fact]
    public void A_walk_round_a_u_bend_keeps_just_its_two_turns()
    {
        var grid = new DrawnGrid(
            ".....",
            ".####",
            ".####",
            ".####",
            ".....");
        var (status, corners) = Find(grid, new Vector2(4.5f, 0.5f), new Vector2(4.5f, 4.5f));
        Assert.Equal(NavPathStatus.Complete, status);
        // Only column 0 joins the bottom and top rows, so the turns fall at the centres of its end
        // cells, and the cells walked through between them leave no corners.
        Assert.Equal(new[] { new Vector2(4.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 4.5f), new Vector2(4.5f, 4.5f) }, corners);
    }

    [Fact]
    public void A_path_round_the_end_of_a_wall_turns_beside_the_gap_and_sees_from_corner_to_corner()
    {
        var grid = new DrawnGrid(
            ".....",
            ".....",
            "###..",
            ".....",
            ".....");
        var finder = new GridPathfinder(grid);
        var corners = new List<Vector2>();
        Assert.Equal(NavPathStatus.Complete, finder.FindPath(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 4.5f), corners));

        Assert.Equal(4, corners.Count);
        Assert.Equal(new Vector2(0.5f, 0.5f), corners[0]);
        Assert.Equal(new Vector2(0.5f, 4.5f), corners[^1]);
        // the two turns sit in the column by the wall's end, below and above the wall
        Assert.Equal(new Vector2(3.5f, 1.5f), corners[1]);
        Assert.Equal(new Vector2(3.5f, 3.5f), corners[2]);
        // Neighbouring corners must see each other, so a segment may cut across open cells but not
        // through the wall.
        for (int i = 1; i < corners.Count; i++) Assert.True(finder.LineOfSight(corners[i - 1], corners[i]));
    }

    [Fact]
    public void No_step_squeezes_diagonally_between_two_blocked_cells()
    {
        var grid = new DrawnGrid(
            "#.",
            ".#");
        // The open cells (0, 0) and (1, 1) touch only at the point (1, 1), with both other cells
        // blocked, so the goal counts as unreachable.
        var (status, corners) = Find(grid, new Vector2(0.5f, 0.5f), new Vector2(1.5f, 1.5f));
        Assert.Equal(NavPathStatus.Partial, status);
        Assert.All(corners, c => Assert.True(c.X < 1f && c.Y < 1f));   // never leaves its own cell
    }

    [Fact]
    public void A_cut_off_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var grid = new DrawnGrid(
            "....#..",
            "....#..",
            "....#..",
            "....#..");
        var (status, corners) = Find(grid, new Vector2(0.5f, 0.5f), new Vector2(6.5f, 2.5f));
        Assert.Equal(NavPathStatus.Partial, status);
        // The wall fills x = 4 to 5, so the path ends on the edge of the last open cell and not at
        // its centre, 3.5.
        Assert.Equal(4f, corners[^1].X, 2);      // against the wall
        Assert.Equal(2.5f, corners[^1].Y, 2);    // level with the goal
    }

    [Fact]
    public void Starts_off_the_walkable_area_snap_to_the_nearest_walkable_point()
    {
        var grid = new DrawnGrid(
            ".....",
            "..#..",
            ".....");
        // The start lies inside the blocked cell, which spans x = 2 to 3 and z = 1 to 2. Its top
        // and left edges are both about 0.4 away, and the top one is expected.
        var (status, corners) = Find(grid, new Vector2(2.4f, 1.6f), new Vector2(2.5f, 2.5f));
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(2.4f, corners[0].X, 2);
        Assert.Equal(2f, corners[0].Y, 2);       // just over the top edge of the blocked cell
        Assert.Equal(new Vector2(2.5f, 2.5f), corners[^1]);

        var nothing = new DrawnGrid("##", "##");
        // With no walkable cell there is nothing to snap to, which gives Invalid rather than
        // Partial.
        Assert.Equal(NavPathStatus.Invalid, Find(nothing, Vector2.One, Vector2.Zero).status);
    }

    [Fact]
    public void A_changed_grid_is_seen_by_the_next_query()
    {
        var grid = new DrawnGrid(
            ".....",
            ".....",
            ".....");
        // The same finder serves all three queries, so anything it remembers about the grid must
        // be renewed after a change. Set raises the grid's Version, which makes such a change
        // detectable.
        var finder = new GridPathfinder(grid);
        var corners = new List<Vector2>();
        finder.FindPath(new Vector2(0.5f, 1.5f), new Vector2(4.5f, 1.5f), corners);
        Assert.Equal(2, corners.Count);

        grid.Set(2, 0, false);
        // Column 2 is now open only at z = 2, so the straight line along z = 1.5 is blocked and
        // the route must pass above it.
        grid.Set(2, 1, false);
        Assert.Equal(NavPathStatus.Complete, finder.FindPath(new Vector2(0.5f, 1.5f), new Vector2(4.5f, 1.5f), corners));
        Assert.True(corners.Count > 2);
        Assert.All(corners, c => Assert.True(c.Y > 1.5f - 1e-3f));    // goes over the top

        // Closes the last gap, so column 2 becomes a full wall between start and goal.
        grid.Set(2, 2, false);
        Assert.Equal(NavPathStatus.Partial, finder.FindPath(new Vector2(0.5f, 1.5f), new Vector2(4.5f, 1.5f), corners));
    }
}
