/*
 * Checks which tree crowns fade so that the player is not hidden from the camera. The first test
 * runs a whole game on a planted island and reads the spheres the renderer holds after a step. The
 * others call CanopyFade directly: Covers for the sight-line geometry, Keep for the short list of
 * nearest canopies.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Cameras;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.Cameras;

public sealed class CanopyFadeTests
{
    private static readonly Vector2 C = TestIsland.Centre;

    [Fact]
    public void Only_the_canopy_between_the_camera_and_the_player_fades_and_it_stops_once_the_tree_is_gone()
    {
        // the camera looks north (+Z) from above and behind: a tree just south of the player hides it
        using var game = GameFixture.Start(island =>
        {
            island.Trees.Add(new PlacedObject { Id = ItemIds.OakTree, X = C.X, Z = C.Y - 2.5f });   // between
            island.Trees.Add(new PlacedObject { Id = ItemIds.OakTree, X = C.X + 5f, Z = C.Y });     // beside
            island.Trees.Add(new PlacedObject { Id = ItemIds.PineTree, X = C.X, Z = C.Y + 3f });    // behind
            island.Objects.Add(new PlacedObject { Id = ItemIds.Boulder, X = C.X + 0.5f, Z = C.Y - 4f }); // no leaves
        });
        game.Step(0.5f);

        var faded = game.Ctx.Render.seeThrough.spheres.ToArray();
        // Two oaks were planted; only the one 2.5 units south lies below C.Y - 1, so Single finds
        // exactly the tree that should have faded.
        var between = game.Ctx.Scenes.FindObjectsOfType<InteractableObject>().Single(o => o.ID == ItemIds.OakTree && o.transform.position.Z < C.Y - 1f);
        var only = Assert.Single(faded);
        // the crown leans a little off the trunk as the tree is turned
        Assert.InRange(Vector2.Distance(new Vector2(only.X, only.Z), new Vector2(between.transform.position.X, between.transform.position.Z)), 0f, 0.8f);
        Assert.InRange(only.Y - between.transform.position.Y, 1.5f, 4f);   // round the crown, not the trunk
        Assert.InRange(only.W, 1f, 2.5f);

        GameObject.Destroy(between.gameObject);
        // The spheres have to be worked out again after the tree is destroyed, so a step must pass
        // before the count is read.
        game.Step(0.1f);
        Assert.Equal(0, game.Ctx.Render.seeThrough.count);
    }

    public static TheoryData<string, Vector3, float, bool> Canopies => new()
    {
        { "between, at crown height", new Vector3(0f, 3.7f, -2.5f), 1.6f, true },
        { "straight over the head", new Vector3(0f, 3.2f, 0f), 1.6f, true },
        { "beside the player", new Vector3(5f, 3.7f, 0f), 1.6f, false },
        { "behind the player", new Vector3(0f, 3.7f, 3f), 1.6f, false },
        { "between but high above the sight line", new Vector3(0f, 12f, -2.5f), 1.6f, false },
        { "no size", new Vector3(0f, 3.7f, -2.5f), 0f, false },
        { "a broken size", new Vector3(0f, 3.7f, -2.5f), float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(Canopies))]
    public void A_canopy_covers_the_player_when_a_sight_line_to_its_middle_or_head_runs_through_it(string _, Vector3 centre, float radius, bool covers)
    {
        // The head is at 1 + 1.7 = 2.7. The line from the eye to it passes z = -2.5 at a height of
        // about 5.5, some 1.2 units from a canopy centred at 3.7, so a radius of 1.6 is hit.
        // Centred at 12, the canopy is over 4 units off and is missed.
        var eye = new Vector3(0f, 18f, -13.5f);
        var feet = new Vector3(0f, 1f, 0f);
        Assert.Equal(covers, CanopyFade.Covers(eye, feet, 1.7f, centre, radius));
    }

    [Fact]
    public void The_nearest_canopies_are_kept_once_each_when_more_cover_the_player_than_can_fade()
    {
        var kept = new (float distance, Vector3 centre, float radius)[SeeThrough.Capacity];
        int n = 0;
        // Keep returns the new count and leaves the array in rising distance. After 9, 4, 16 and 1
        // it is full; 25 is farther than all of them and is dropped, then 2.25 pushes out 16.
        foreach (float d in new[] { 9f, 4f, 16f, 1f, 25f, 2.25f })
            n = CanopyFade.Keep(kept, n, (d, new Vector3(MathF.Sqrt(d), 3f, 0f), 1.5f));
        n = CanopyFade.Keep(kept, n, (4f, new Vector3(2f, 3f, 0f), 1.5f)); // the same tree again, from a second collider

        Assert.Equal(SeeThrough.Capacity, n);
        Assert.Equal(new[] { 1f, 2.25f, 4f, 9f }, kept.Select(k => k.distance));
    }
}
