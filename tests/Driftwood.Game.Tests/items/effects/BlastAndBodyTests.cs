/*
 * Tries an explosive charge and a rabbit inside a running GameFixture game instead of a bare
 * engine loop. The blast test hurts a charge beside the player, lets its countdown pass and reads
 * the lost health, the popup and the sound. The body test moves a rabbit in and out of view
 * through its transform and then kills it. Frames must run between a move and its asserts, because
 * what is seen is only expected to be up to date after them.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Creatures;
using Driftwood.Game.Tests.Support;
using static Driftwood.Game.Tests.Items.EffectKit;

namespace Driftwood.Game.Tests.Items;

/// <summary>Blasts and kills in the running game: the player's own hurt path, and dead bodies leaving when unseen.</summary>
public sealed class BlastAndBodyTests
{
    [Fact]
    public void A_blast_that_reaches_the_player_hurts_through_the_players_hurt_path()
    {
        using var game = GameFixture.Start();
        var ear = Listen("Explosion");
        var tnt = IOCollection.Build(ItemIds.ExplosiveCharge, game.Player.transform.position + new Vector3(2f, 0f, 0f));
        int hurts = 0;
        game.Player.OnDamageTaken += () => hurts++;
        float hp = game.Player.hp.CurrentValue;
        game.Frame();

        tnt.TakeDamage(1f);
        // The countdown lasts 3 seconds, so this stops just after the blast.
        game.Step(3.1f);

        // 2 units from the centre of a 5-unit blast: 10 + (1 - 2/5) * 90.
        Assert.Equal(1, hurts);
        // 1 - 2/5 is 0.6, and 10 + 0.6 * 90 = 64.
        Assert.Equal(hp - 64f, game.Player.hp.CurrentValue, 2);
        Assert.True(game.Main.overlay.damage_popup!.gameObject.activeSelf);
        Assert.Equal(1, ear.Count("Explosion"));
    }

    [Fact]
    public void A_creature_killed_in_view_stays_until_its_body_leaves_the_view_and_an_unseen_one_stops()
    {
        using var game = GameFixture.Start();
        var near = game.Player.transform.position + new Vector3(3f, 0f, 0f);
        var go = GameObject.Instantiate(game.Kind("Rabbit"));
        go.transform.position = near;
        var rabbit = go.GetComponent<Enemy>()!;
        rabbit.Init(game.Player.transform);
        var body = go.GetComponentInChildren<NPCDestructor>()!;
        game.Step(0.2f);
        Assert.True(body.Seen);
        Assert.True(rabbit.Visible);

        go.transform.position = new Vector3(-400f, TestIsland.Ground, -400f);
        game.Step(0.2f);
        Assert.False(rabbit.Visible);
        Assert.False(rabbit.anim!.enabled);
        go.transform.position = near;
        game.Step(0.2f);
        Assert.True(rabbit.Visible);

        // The damage kills at once, yet the object outlasts two seconds in view; a tenth of a
        // second out of view is then enough to remove it.
        rabbit.TakeDamage(1000f);
        game.Step(2f);
        Assert.True(go.Alive());
        go.transform.position = new Vector3(-400f, TestIsland.Ground, -400f);
        game.Step(0.1f);
        Assert.False(go.Alive());
    }
}
