/*
 * Tests fishing from the shore, from the offer made when the water is tapped to the catch in the
 * backpack. AtTheShore first walks the player to the water's edge, since the action depends on
 * being near it. The second test then times the wait and compares the rod's wear with the frames
 * that passed.
 */
using System.Numerics;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;
using static Driftwood.Game.Tests.Session.ClickKit;

namespace Driftwood.Game.Tests.Session;

public sealed class FishingTests
{
    /// <summary>Open sea a few units west of the shore of the test island.</summary>
    private static readonly Vector3 Sea = new(2f, 0f, TestIsland.Centre.Y);

    /// <summary>
    /// Returns once the player is both close to the spot and almost at rest, so no leftover walking
    /// disturbs the test. The caller owns the game and has to dispose of it.
    /// </summary>
    private static GameFixture AtTheShore()
    {
        var game = GameFixture.Start();
        game.Player.destiny.Set(Ground(8f, TestIsland.Centre.Y));
        game.Player.UpdateDestination();
        Assert.True(game.RunUntil(() => game.Player.agent.remainingDistance < 0.1f && game.Player.agent.velocity.Length() < 0.01f, 60 * 10));
        return game;
    }

    [Fact]
    public void Water_offers_fishing_only_with_a_rod_in_the_hand()
    {
        using var game = AtTheShore();
        // The same tap is made twice, first with an empty hand, so the rod is the only thing that
        // can bring the button up.
        game.Click(Sea);
        Assert.Empty(game.ShownButtons());

        game.Hold(ItemIds.FishingRod);
        game.Click(Sea);
        var shown = game.ShownButtons();
        Assert.Single(shown);
        Assert.Same(game.Main.fishing_transform, shown[0].Target);
        // The button's target is a shared transform that is moved to the tapped spot, so its
        // position is checked as well as its identity.
        Assert.True(Vector3.Distance(Sea, game.Main.fishing_transform!.position) < 0.3f);
        Assert.Same(Driftwood.Game.Interaction.ActionIcons.Get("fishing"), shown[0].icon.sprite);
    }

    [Fact]
    public void The_catch_comes_after_5_to_10_seconds_and_the_rod_wears_every_frame_of_the_wait()
    {
        using var game = AtTheShore();
        var rod = game.Hold(ItemIds.FishingRod);
        var bag = game.Player.backpack;
        game.Click(Sea);
        game.ClickButton();

        Assert.True(game.RunUntil(() => game.Main.CurrentProcess is not null, 60 * 10));
        Assert.True(game.Player.anim.GetBool("Fishing") || !game.Player.anim.GetBool("ToDefault"));
        // The readings are taken once the process is running, so the time before it counts neither
        // as waiting nor as wear.
        float start = game.Ctx.Time.time, wear = rod.equipable_info.durability;
        int frame = game.Ctx.Time.frameCount;
        Assert.True(game.RunUntil(() => bag.GetContainer().Count > 0, 60 * 11));

        float waited = game.Ctx.Time.time - start;
        int frames = game.Ctx.Time.frameCount - frame;
        // The process is only seen at frame boundaries, hence the slack of one frame below and two
        // above.
        Assert.InRange(waited, 5f - GameFixture.FrameTime, 10f + 2 * GameFixture.FrameTime);
        // Wear is one point of durability a frame, give or take the first or last: a wait of 300
        // frames costs between 299 and 301.
        Assert.InRange(wear - rod.equipable_info.durability, frames - 1, frames + 1);
        Assert.Contains(bag.GetContainer()[0].id, game.Main.fishing_results_id);
        Assert.True(Queued($"Catched {IOCollection.GetInfo(bag.GetContainer()[0].id).io_name}"));
        Assert.True(game.Player.anim.GetBool("ToDefault"));
        Assert.Contains(game.GameService.Reports, r => r.percent == 100 && r.id.Contains("catch"));
        Assert.False(game.Main.inter_controller.card.gameObject.activeSelf);
    }
}
