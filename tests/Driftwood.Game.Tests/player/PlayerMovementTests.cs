/*
 * Runs the player in a whole game fixture and checks how it walks, arrives and is animated. A test
 * sets a destination, through PlayerKit.WalkTo or through destiny.Set followed by
 * UpdateDestination, then advances frames until a condition holds or a limit runs out. Arrival can
 * come from distance, from a ray meeting a collider, or from touching water, and the objects are
 * shaped so that one cause explains the result. Pose checks read the rotations of body parts, with
 * the angle helpers at the end making them comparable.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Player;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Player;

public sealed class PlayerMovementTests
{
    [Fact]
    public void A_walk_to_a_point_shows_the_spinning_marker_above_it_until_the_last_unit()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var goal = PlayerKit.Ground(34, 24);
        var marker = p.sprite_target;

        // The marker is placed at once, but it is not shown until the next frame has run.
        p.WalkTo(goal);
        Assert.Equal(goal + Vector3.UnitY, marker.transform.position);
        Assert.False(marker.gameObject.activeSelf);

        game.Frame();
        Assert.True(p.target_shown);
        Assert.True(marker.gameObject.activeSelf);
        Assert.Same(p.walk_sprt, marker.sprite);
        float spin = marker.transform.eulerAngles.Z;
        game.Frame();
        // The marker turns 3 degrees a frame; Wrap keeps the difference right when the angle
        // passes 360 between the two readings.
        Assert.Equal(3f, Wrap(marker.transform.eulerAngles.Z - spin), 2);

        Assert.True(game.RunUntil(() => !p.target_shown, 60 * 5));
        Assert.InRange(p.agent.remainingDistance, 0f, 1f);
        Assert.False(marker.gameObject.activeSelf);
        Assert.Equal(goal + Vector3.UnitY, marker.transform.position); // the marker never followed the player

        // The marker goes out with up to one unit still to walk, so the player needs this extra
        // time to reach the goal and come to rest.
        game.Step(1.5f);
        Assert.True(PlayerKit.FlatDistance(p.transform.position, goal) < 0.05f);
        Assert.InRange(p.anim.GetFloat("Forward"), 0f, 0.05f);
    }

    [Fact]
    public void Walking_drives_the_animation_and_the_footsteps()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var pose = p.GetComponentInChildren<PlayerPose>()!;
        p.WalkTo(PlayerKit.Ground(24, 40));
        // Gives the smoothed Forward value time to climb close to 1 before it is compared with the
        // sound speed.
        game.Step(1.5f);

        Assert.InRange(p.anim.GetFloat("Forward"), 0.8f, 1f);
        Assert.Equal(p.anim.GetFloat("Forward"), p.sounds.Speed, 1);
        Assert.True(p.sounds.walk_src!.isPlaying);
        float widest = 0f;
        for (int i = 0; i < 40; i++)
        {
            game.Frame();
            // Euler angles may be reported from 0 to 360, where a leg 30 degrees back reads 330.
            // Signed turns that into -30, so the swing is measured from the rest position.
            widest = MathF.Max(widest, MathF.Abs(Signed(pose.legL.localEulerAngles.X)));
        }
        Assert.True(widest > 25f, $"legs swing only {widest} degrees");
    }

    [Fact]
    public void A_walk_to_an_object_runs_its_action_once_within_the_distance_and_shows_no_marker()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        // Nothing to hit on the object itself: only the distance can tell the player it is there.
        var spot = new GameObject("Spot");
        spot.transform.position = PlayerKit.Ground(32, 24);
        var arrivals = new List<float>();
        // Recording the distance in a list shows both where the action ran and whether it ran more
        // than once.
        p.destiny.Set(spot.transform, 2f, () => arrivals.Add(Vector3.Distance(p.transform.position, spot.transform.position)));
        p.UpdateDestination();

        Assert.True(game.RunUntil(() => arrivals.Count > 0, 60 * 5));
        Assert.False(p.target_shown);
        // The action fires on the first frame inside 2 units, so the distance can be a little
        // under 2 but not over it.
        Assert.InRange(arrivals[0], 1.85f, 2f);
        Assert.True(p.destiny.reached);
        Assert.False(p.destiny.HasTarget);

        game.Step(1f);
        Assert.Single(arrivals);
        Assert.True(Vector3.Distance(p.transform.position, spot.transform.position) > 1.7f); // it stopped there
    }

    /// <summary>
    /// Distance to the centre alone would trigger at about 2 units, so an arrival near 4 shows that
    /// the ray met the collider's face first.
    /// </summary>
    [Fact]
    public void A_large_object_is_reached_at_its_surface_by_the_ray()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var rock = PlayerKit.Post(PlayerKit.Ground(24, 31), new Vector3(6f, 2f, 4f), "Rock");
        float? atArrival = null;
        p.destiny.Set(rock.transform, 2f, () => atArrival = Vector3.Distance(p.transform.position, rock.transform.position));
        p.UpdateDestination();

        Assert.True(game.RunUntil(() => atArrival is not null, 60 * 5));
        // The face is 2 units from the centre, so the ray of 2 finds it about 4 units out.
        Assert.InRange(atArrival!.Value, 3.8f, 4.2f);
    }

    [Fact]
    public void Touching_water_runs_the_action_at_once_and_only_then_clears_the_water_flag()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        // The box spans x 27.5 to 28.5 and z 22.5 to 25.5, with its top 0.1 above the ground, so
        // it lies across the walk as a low strip the player runs into.
        var puddle = PlayerKit.Post(PlayerKit.Ground(28, 24) - new Vector3(0, 0.2f, 0), new Vector3(1f, 0.3f, 3f), "Puddle");
        puddle.tag = "Water";
        int fished = 0;

        p.brake_action_on_water_collision = true;
        // The goal is about ten units beyond the puddle, so an action that runs near x = 28 must
        // have been set off by the water.
        p.WalkTo(PlayerKit.Ground(38, 24), 0.5f, () => fished++);
        Assert.True(game.RunUntil(() => fished == 1, 60 * 5));
        Assert.False(p.brake_action_on_water_collision);
        Assert.InRange(p.transform.position.X, 27f, 28.8f);
        game.Step(1f);
        Assert.InRange(p.transform.position.X, 27f, 29f); // it stopped at the water's edge

        // Reached the ordinary way, on dry land: the flag stays for the next walk.
        p.WalkTo(PlayerKit.Ground(22, 24)); // out of the water first
        game.Step(2.5f);
        int dropped = 0;
        // Raised again once the player is clear of the puddle, so that leaving the water cannot
        // use it up.
        p.brake_action_on_water_collision = true;
        p.WalkTo(PlayerKit.Ground(18, 20), 0.5f, () => dropped++);
        Assert.True(game.RunUntil(() => dropped == 1, 60 * 5));
        Assert.True(p.brake_action_on_water_collision);

        // The next walk with an action, across the puddle, ends there.
        p.WalkTo(PlayerKit.Ground(34, 26), 0.5f, () => fished++);
        // The straight line from (18, 20) to (34, 26) passes x = 28 at z = 23.75, inside the
        // puddle, and the flag left over from the dry walk is what ends this one.
        Assert.True(game.RunUntil(() => fished == 2, 60 * 6));
        Assert.InRange(p.transform.position.X, 27f, 28.8f);
        Assert.False(p.brake_action_on_water_collision);
    }

    [Fact]
    public void A_point_off_the_grid_walks_to_the_nearest_point_the_player_can_reach()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        // A point in the sea near the island's southern edge; the player should stop on the shore
        // at about the same x.
        var sea = new Vector3(24f, 0f, 1f);
        p.WalkTo(sea);
        game.Step(8f);

        var at = p.transform.position;
        Assert.InRange(at.Z, 3f, 7f);
        Assert.InRange(at.X, 23f, 25f);
        // Finding the grid within 0.5 units shows that the player ended on walkable ground and was
        // not pushed off it.
        Assert.True(NavMesh.SamplePosition(at, out _, 0.5f));
        Assert.InRange(p.anim.GetFloat("Forward"), 0f, 0.05f);
    }

    [Fact]
    public void Asleep_the_player_keeps_its_last_animation_values_and_the_marker_stands_still()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        p.WalkTo(PlayerKit.Ground(40, 24));
        game.Step(1f);
        float forward = p.anim.GetFloat("Forward"), turn = p.anim.GetFloat("Turn");
        var spin = p.sprite_target.transform.rotation;

        p.inactive = true;
        game.Step(0.5f);
        // Compared exactly, without tolerance: while inactive the values are not written at all,
        // so even slight damping towards zero would fail here.
        Assert.Equal(forward, p.anim.GetFloat("Forward"));
        Assert.Equal(turn, p.anim.GetFloat("Turn"));
        Assert.Equal(spin, p.sprite_target.transform.rotation);

        p.inactive = false;
        game.Frame();
        Assert.NotEqual(spin, p.sprite_target.transform.rotation);
    }

    /// <summary>
    /// The steps run in sequence on one player and the order matters: each returns to Locomotion or
    /// leaves the player alive for the next, and the fatal hit comes last.
    /// </summary>
    [Fact]
    public void The_figure_chops_fishes_flinches_and_falls_as_the_animator_says()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var pose = p.GetComponentInChildren<PlayerPose>()!;
        var figure = pose.transform;

        p.anim.SetTrigger("Attack");
        float highest = -1f;
        for (int i = 0; i < 30; i++)
        {
            game.Frame();
            // An arm hanging at rest points along -Y, so its Y is -1 when down, 0 when level and 1
            // when straight up. The highest value over 30 frames is kept because the swing's peak
            // lasts a moment.
            highest = MathF.Max(highest, Along(pose.armR, -Vector3.UnitY).Y);
        }
        Assert.True(highest > 0.6f, $"the chopping arm rose only to {highest}");

        p.StartFishing(PlayerKit.Ground(24, 2));
        game.Step(0.5f);
        Assert.Equal(PlayerAnimations.Fishing, p.anim.CurrentState);
        Assert.True(Along(pose.armR, -Vector3.UnitY).Z > 0.85f); // the rod held out in front
        p.SetDefaultAinmation();
        game.Frame();
        Assert.Equal(PlayerAnimations.Locomotion, p.anim.CurrentState);

        p.StartFishing(PlayerKit.Ground(24, 2));
        game.Frame();
        Assert.Equal(PlayerAnimations.Fishing, p.anim.CurrentState);
        p.WalkTo(PlayerKit.Ground(26, 24)); // a new walk pulls the line in
        game.Frame();
        Assert.Equal(PlayerAnimations.Locomotion, p.anim.CurrentState);

        p.TakeDamage(1f);
        // Short enough to catch the flinch while the body is still leaning back.
        game.Step(0.15f);
        Assert.True(Along(pose.body, Vector3.UnitY).Z < -0.08f); // recoiling backwards

        // Far above the player's maximum HP, so this one hit kills whatever was lost before.
        p.TakeDamage(1000f);
        game.Step(1.5f);
        // A figure lying on its back has its up axis level and pointing behind it: Y near 0 and Z
        // near -1.
        var up = Along(figure, Vector3.UnitY);
        Assert.True(MathF.Abs(up.Y) < 0.05f && up.Z < -0.95f, $"the fallen figure points {up}");
    }

    /// <summary>Where a part's own axis points in its parent's frame.</summary>
    private static Vector3 Along(Transform part, Vector3 axis) => Vector3.Transform(axis, part.localRotation);

    /// <summary>
    /// The % operator keeps the sign of its left side, so -30 % 360 is -30; adding 360 and taking
    /// the remainder again gives 330. Results run from 0 up to but not including 360.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// Maps an angle to the range from -180 up to but not including 180: 330 becomes Wrap(510) =
    /// 150, then 150 - 180 = -30.
    /// </summary>
    private static float Signed(float degrees) => Wrap(degrees + 180f) - 180f;
}
