/*
 * Plays out fights in the real scene between the player and TargetDummy objects, which record the
 * damage, sender and time of each hit. StartFight gives the player a target; from there the game
 * loop does the approach, the cool-down and the strike, and the tests only step time and read the
 * results. The cool-down is counted while fighting and kept when a fight is broken off. Equipment
 * matters through its damage, its wear and, for the bow, the arrows in the backpack.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Player;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Player;

public sealed class PlayerCombatTests
{
    [Fact]
    public void The_player_closes_in_and_strikes_once_a_cool_down_from_within_reach()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var dummy = TargetDummy.At(PlayerKit.Ground(30, 24));
        float start = game.Ctx.Time.time;
        p.StartFight(dummy);
        Assert.True(p.Fighting);

        // Allows eight seconds at 60 frames each; RunUntil returns false if the third hit has not
        // come by then.
        Assert.True(game.RunUntil(() => dummy.Hits.Count == 3, 60 * 8));

        // Bare hands: 2 a hit, from closer than their reach of 2, one a second.
        Assert.All(dummy.Hits, h => Assert.Equal(2f, h.damage));
        Assert.All(dummy.Hits, h => Assert.Same(p, h.sender));
        // The cool-down has to run before the first blow as well, so no hit may land in the first
        // second.
        Assert.True(dummy.Hits[0].time - start >= 1f);
        // Hits can only fall on frame boundaries, so the one-second gap needs some tolerance.
        Assert.InRange(dummy.Hits[1].time - dummy.Hits[0].time, 0.99f, 1.05f);
        Assert.InRange(dummy.Hits[2].time - dummy.Hits[1].time, 0.99f, 1.05f);
        Assert.True(Vector3.Distance(p.transform.position, dummy.transform.position) < 2f);
        // It turned to face the target.
        var facing = Vector3.Dot(p.transform.forward, Vector3.Normalize((dummy.transform.position - p.transform.position).Flat()));
        // The dot product of two unit directions is the cosine of the angle between them; 0.95
        // allows about 18 degrees.
        Assert.True(facing > 0.95f, $"facing {facing}");
        Assert.Equal(94f, dummy.hp);
    }

    [Fact]
    public void A_kill_clears_the_target_and_the_cool_down_carries_over_between_fights()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        int kills = 0;
        p.OnKill += _ => kills++;
        // With 4 health and 2 damage a hit, the second blow finishes it.
        var weak = TargetDummy.At(PlayerKit.Ground(25.5f, 24), hp: 4f);
        p.StartFight(weak);
        Assert.True(game.RunUntil(() => weak.hp == 0f, 60 * 4));
        Assert.False(p.Fighting);
        // The killing blow has just used up the cool-down, so the next fight starts counting from
        // zero.
        Assert.Equal(0f, p.cd_timer);
        // Not a creature: no experience, no kill.
        Assert.Equal(0, kills);
        Assert.Equal(0, game.Main.total_xp);

        // Broken off after half a second: the half second counted stays.
        var next = TargetDummy.At(PlayerKit.Ground(24, 25.5f));
        p.StartFight(next);
        game.Step(0.5f);
        p.StopFight();
        game.Step(3f);
        // The three seconds after StopFight must bring no late blow.
        Assert.Empty(next.Hits);
        float resumed = game.Ctx.Time.time;
        p.StartFight(next);
        Assert.True(game.RunUntil(() => next.Hits.Count == 1, 120));
        // Half a second was already counted, so about half a second remains. A reset timer would
        // give a full second, and one that ran on during the pause would give an immediate hit.
        Assert.InRange(next.Hits[0].time - resumed, 0.45f, 0.6f);
    }

    [Fact]
    public void A_bow_shoots_while_arrows_last_then_says_so_and_keeps_the_target()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var bow = p.Hold(ItemIds.Bow, 80f);
        p.backpack.Add(new IORef(ItemIds.Arrow));
        p.backpack.Add(new IORef(ItemIds.Arrow));
        var dummy = TargetDummy.At(PlayerKit.Ground(30, 24));
        p.StartFight(dummy);

        Assert.True(game.RunUntil(() => game.Ctx.Scenes.FindObjectsOfType<Projective>().Count > 0, 60 * 2));
        // An arrow leaves the backpack when it is shot, not when it hits.
        Assert.Equal(1, p.backpack.CountOf(ItemIds.Arrow));
        Assert.Empty(dummy.Hits); // the arrow is still on its way
        Assert.True(game.RunUntil(() => dummy.Hits.Count == 1, 60));

        Assert.True(game.RunUntil(() => dummy.Hits.Count == 2, 60 * 3));
        Assert.Equal(0, p.backpack.CountOf(ItemIds.Arrow));
        Assert.All(dummy.Hits, h => Assert.Equal(16f, h.damage));

        game.Step(1.6f);
        Assert.Equal(2, dummy.Hits.Count);
        Assert.True(p.Fighting);
        // Two shots took the bow from 80 to 78, one point each.
        Assert.Equal(78f, bow.equipable_info.durability); // no arrow, no shot, no wear
        var notice = Assert.Single(MessageQueue.queue, m => m.text == "Out of ammunition");
        Assert.Same(IOCollection.GetInfo(ItemIds.Arrow).icon, notice.icon);
        // The player never moved: the target was in range all along.
        Assert.True(PlayerKit.FlatDistance(p.transform.position, PlayerKit.Start) < 0.01f);
    }

    [Fact]
    public void An_item_that_breaks_on_its_stroke_delivers_that_hit_with_the_bare_hands()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        // One point of durability is left, so the first stroke uses the spear up.
        var spear = p.Hold(ItemIds.WoodenSpear, 1f);
        var dummy = TargetDummy.At(PlayerKit.Ground(25.5f, 24));
        p.StartFight(dummy);

        Assert.True(game.RunUntil(() => dummy.Hits.Count == 1, 60 * 3));

        // 2 is the damage of bare hands: the spear is already gone when the hit is worked out.
        Assert.Equal(2f, dummy.Hits[0].damage);
        Assert.Same(p.default_equiped_item, p.EquipedItem);
        // The broken spear is destroyed and not returned to the backpack.
        Assert.False(spear.gameObject.IsAlive);
        Assert.Empty(p.backpack.GetContainer());
    }

    [Fact]
    public void A_target_that_goes_away_ends_the_fight()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var dummy = TargetDummy.At(PlayerKit.Ground(34, 24));
        p.StartFight(dummy);
        game.Step(0.5f);
        GameObject.Destroy(dummy.gameObject);
        // Destruction and the player's reaction to it need some frames to take effect.
        game.Step(0.2f);
        Assert.False(p.Fighting);
    }

    [Fact]
    public void A_hurt_flinches_flashes_and_is_heard_unless_it_kills()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        int hurts = 0;
        p.OnDamageTaken += () => hurts++;

        p.TakeDamage(30f);
        game.Frame();

        // 200 health less 30, with the damage event raised once.
        Assert.Equal(170f, p.GetCurrentHP());
        Assert.Equal(1, hurts);
        Assert.Equal(PlayerAnimations.Damaged, p.anim.CurrentState);
        Assert.True(p.sounds.take_damage_src!.isPlaying);
        Assert.True(game.Main.overlay.damage_popup!.gameObject.activeSelf);

        // Gives the first flinch a second to play before the fatal blow.
        game.Step(1f);
        p.TakeDamage(500f);
        game.Frame();
        Assert.True(p.Dead);
        // A fatal hit must lead to the death animation and not to another flinch.
        Assert.Equal(PlayerAnimations.Death, p.anim.CurrentState);
    }

    [Fact]
    public void A_new_walk_ends_the_fight()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        p.StartFight(TargetDummy.At(PlayerKit.Ground(30, 24)));
        game.Step(0.3f);
        p.WalkTo(PlayerKit.Ground(20, 20));
        // No frame runs in between, so WalkTo itself must drop the target.
        Assert.False(p.Fighting);
    }
}
