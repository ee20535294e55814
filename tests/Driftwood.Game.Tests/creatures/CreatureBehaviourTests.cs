/*
 * Plays whole creatures on the test island and checks how they notice, chase, flee, bite, give up
 * and die. A creature's watch ticks once a second from its start and counts misses in
 * missing_timer, while movement and animation run per frame, so many of the waits are chosen to
 * fall between ticks. CreatureKit supplies the creatures, decoys and water; Make applies its tweak
 * before Init, so values the first tick depends on belong in the tweak.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Menus;
using Driftwood.Game.Tests.Support;
using static Driftwood.Game.Tests.Creatures.CreatureKit;

namespace Driftwood.Game.Tests.Creatures;

public sealed class CreatureBehaviourTests
{
    /// <summary>
    /// A layer of the test's own, so that a water mask can select the pond and leave out the
    /// island's sea.
    /// </summary>
    private const int PondLayer = 20;

    [Fact]
    public void An_aggressive_creature_notices_on_the_first_tick_within_reach_and_gives_up_on_the_fourth_tick_beyond()
    {
        using var game = GameFixture.Start();
        var decoy = Decoy(Ground(24, 36));
        var wolf = game.Make("Wolf", Ground(24, 24), w =>
        {
            w.target_find_distance = 10f;
            w.target_miss_time = 3f;
            w.TargetPointRequest = () => w.Position; // it wanders on the spot, so distances stay as set
        }, decoy);
        // Ticks have passed at 0, 1 and 2 s with the decoy 12 units off, beyond the reach of 10.
        // Stopping at 2.5 s leaves half a second to the next tick, which the range of 0.4 to 0.6
        // below measures.
        game.Step(2.5f);
        Assert.False(wolf.BehaviourActivated);
        Assert.Equal(wolf.passive_speed, wolf.agent!.speed);

        decoy.position = Ground(24, 32); // 8 units off: seen at the next tick, at 3 s
        float start = game.Ctx.Time.time;
        Assert.True(game.RunUntil(() => wolf.BehaviourActivated, 90));
        Assert.InRange(game.Ctx.Time.time - start, 0.4f, 0.6f);
        Assert.Equal(wolf.active_speed, wolf.agent.speed);

        // Out of reach straight away: the misses count 1, 2, 3 and only the fourth is one too many.
        decoy.position = new Vector3(24, 100, 32);
        // From about 3 s this runs to 6.5 s, past the ticks at 4, 5 and 6. Three misses are not
        // more than target_miss_time, so the wolf still hunts; the further 0.6 s takes in the tick
        // at 7 s.
        game.Step(3.5f);
        Assert.True(wolf.BehaviourActivated);
        Assert.Equal(3f, wolf.missing_timer);
        game.Step(0.6f);
        Assert.False(wolf.BehaviourActivated);
        Assert.Equal(wolf.passive_speed, wolf.agent.speed);
    }

    [Fact]
    public void A_hit_from_afar_turns_an_aggressive_creature_at_wandering_speed_until_the_first_tick_beyond_reach()
    {
        using var game = GameFixture.Start();
        var wolf = game.Make("Wolf", Ground(24, 40), w => w.target_find_distance = 6f);
        game.Step(0.5f);
        Assert.False(wolf.BehaviourActivated);

        wolf.TakeDamage(5f, game.Player);
        Assert.True(wolf.BehaviourActivated);
        Assert.Same(game.Player.transform, wolf.object_of_interest);
        Assert.Equal(0f, wolf.target_miss_time);
        Assert.Equal(wolf.passive_speed, wolf.agent!.speed);
        Assert.Equal(35f, wolf.GetCurrentHP());

        // With target_miss_time at 0, the first miss makes the count 1, which is already too many.
        // Seventy frames are enough to take in one tick of sixty.
        Assert.True(game.RunUntil(() => !wolf.BehaviourActivated, 70));
        Assert.Equal(1f, wolf.missing_timer);
    }

    [Fact]
    public void A_coward_flees_straight_away_swerves_from_water_to_a_zone_point_then_flees_again_without_looking()
    {
        using var game = GameFixture.Start();
        var threat = Decoy(Ground(20, 24));
        var safe = Ground(24, 12);
        var rabbit = game.Make("Rabbit", Ground(24, 24), r =>
        {
            // A long miss time keeps the behaviour active for the whole test. If it lapsed, a new
            // activation would start the water watch again and the last assertion would no longer
            // hold.
            r.target_miss_time = 1000f;
            // Only the pond counts as water: the test island's ground lies exactly 1 unit above its sea.
            r.water_mask = 1 << PondLayer;
        }, threat);
        rabbit.TargetPointRequest = () => safe;
        // The pond spans z 6 to 42, so a rabbit running east from (24, 24) meets it at x 30 and
        // cannot pass beside it.
        Water(30f, 40f, 6f, 42f, layer: PondLayer);

        Assert.True(rabbit.BehaviourActivated); // the first watch tick comes at once
        game.Frame();
        var p = rabbit.Position;
        // The flight target mirrors the threat through the rabbit: at x 24 with the threat at x 20
        // it is 24 + 4 = 28. It moves with the rabbit, so the position is read just before
        // comparing.
        Assert.Equal(p + (p - threat.position), rabbit.motion_target);
        Assert.Equal(rabbit.active_speed, rabbit.agent!.speed);

        Assert.True(game.RunUntil(() => rabbit.anti_water_flag, 60 * 3));
        // The swerve must come from nearing the water: past x 28 the rabbit is close to the edge
        // at 30, having started at 24.
        Assert.True(rabbit.Position.X > 28f, $"it ran east, to {rabbit.Position}");
        Assert.Equal(safe, rabbit.motion_target);

        // The flag holds the rabbit to the safe point until it is within 3 units of it; the next
        // frame aims away from the threat again.
        Assert.True(game.RunUntil(() => !rabbit.anti_water_flag, 60 * 6));
        Assert.True(Vector3.Distance(rabbit.Position, safe) < 3f);
        game.Frame();
        p = rabbit.Position;
        Assert.Equal(p + (p - threat.position), rabbit.motion_target);

        // Straight away again, into the pond this time: the water watch has ended until the next activation.
        Assert.True(game.RunUntil(() => Physics.CheckSphere(rabbit.Position, 1f, rabbit.water_mask), 60 * 6));
        game.Step(2.5f);
        Assert.False(rabbit.anti_water_flag);
    }

    [Fact]
    public void A_creature_with_neither_flag_hit_once_chases_and_bites_the_player_until_the_player_dies()
    {
        using var game = GameFixture.Start();
        var player = game.Player;
        var boar = game.Make("Boar", Ground(30, 24));
        game.Step(3f);
        Assert.False(boar.BehaviourActivated); // it never looks for the player

        // Health is read before the fight, so the first bite can be checked as exactly one
        // attack_damage below it.
        float full = player.hp.CurrentValue;
        boar.TakeDamage(2f, player);
        var bites = new List<float>();
        // The handler stores the health left after each hit, which makes the list both a count of
        // bites and a record of their effect.
        player.OnDamageTaken += () => bites.Add(player.hp.CurrentValue);
        Assert.True(game.RunUntil(() => player.Dead, 60 * 40));

        Assert.True(boar.BehaviourActivated);
        Assert.False(boar.Dead);
        Assert.True(bites.Count >= 10);
        Assert.Equal(full - boar.attack_damage, bites[0]);
        Assert.True(Vector3.Distance(boar.Position, player.transform.position) < boar.attack_range);
    }

    [Fact]
    public void The_bite_lands_when_the_player_has_stepped_out_of_range_since_the_attack_began()
    {
        using var game = GameFixture.Start();
        var player = game.Player;
        var wolf = game.Make("Wolf", Ground(26, 24));
        // Waiting stops as the attack state begins, before its hit moment, which leaves time to
        // move the player away in mid-swing.
        Assert.True(game.RunUntil(() => wolf.anim!.CurrentState == CreatureAnimations.Attack, 120));
        float hp = player.hp.CurrentValue;

        player.agent.Warp(Ground(24, 34));
        Assert.True(game.RunUntil(() => player.hp.CurrentValue < hp, 60));
        Assert.Equal(hp - wolf.attack_damage, player.hp.CurrentValue);
        // The wolf is still out of range after the damage, so the bite belongs to the attack
        // already under way and not to a new one made after catching up.
        Assert.True(Vector3.Distance(wolf.Position, player.transform.position) > wolf.attack_range);
    }

    [Fact]
    public void A_creature_whose_target_disappears_stops_fighting_and_wanders()
    {
        using var game = GameFixture.Start();
        var decoy = Decoy(Ground(25, 24));
        var wolf = game.Make("Wolf", Ground(23, 24), target: decoy);
        Assert.True(game.RunUntil(() => wolf.anim!.GetBool("InAttackRange"), 60));

        // The target vanishes while the wolf is in attack range, so the chase, the animator flag
        // and the active speed must all be undone without a living target to measure against.
        GameObject.Destroy(decoy.gameObject);
        game.Step(0.5f);
        Assert.False(wolf.BehaviourActivated);
        Assert.False(wolf.anim!.GetBool("InAttackRange"));
        Assert.Equal(wolf.passive_speed, wolf.agent!.speed);
        wolf.Attack(); // a late hit moment of the last attack finds no one
        // Five more seconds take in several watch ticks, each of which has to cope with the
        // missing target.
        game.Step(5f);
        Assert.False(wolf.BehaviourActivated);
    }

    [Fact]
    public void A_creature_reduced_below_zero_dies_once_with_its_notice_and_ignores_later_hits()
    {
        using var game = GameFixture.Start();
        var rabbit = game.Make("Rabbit", Ground(30, 30));
        int deaths = 0;
        rabbit.OnDeath += e => { Assert.Same(rabbit, e); deaths++; };
        // The queue is static and may already hold messages, so only those added after this count
        // are examined.
        int queued = MessageQueue.queue.Count;

        rabbit.TakeDamage(11f, game.Player);
        rabbit.TakeDamage(5f, game.Player);
        rabbit.TakeDamage(5f);
        game.Step(1f);

        Assert.True(rabbit.Dead);
        // Health is not clamped at zero: 11 damage leaves -3, and the two later hits, with and
        // without an attacker, take nothing more.
        Assert.Equal(-3f, rabbit.GetCurrentHP());
        Assert.Equal(1, deaths);
        Assert.False(rabbit.enabled);
        Assert.False(rabbit.agent!.enabled);
        Assert.Equal(CreatureAnimations.Death, rabbit.anim!.CurrentState);
        var notice = Assert.Single(MessageQueue.queue.Skip(queued));
        Assert.Equal($"{rabbit.Name} killed", notice.text);
        Assert.Equal(rabbit.xp, notice.xp);
        Assert.Same(rabbit.Icon, notice.icon);
        Assert.Equal(Message.DefaultTime, notice.time);
        // The body keeps its loot to be looked into.
        Assert.True(rabbit.IsContainer);
    }

    [Fact]
    public void A_creature_out_of_view_neither_moves_nor_animates_while_its_watch_keeps_ticking()
    {
        using var game = GameFixture.Start();
        // A reach of 0 keeps the wolf from noticing the player while still visible. It is widened
        // only once hidden, so the activation below must come from a tick made out of view.
        var wolf = game.Make("Wolf", Ground(30, 24), w => w.target_find_distance = 0f);
        game.Step(0.2f);
        wolf.Visible = false;
        wolf.target_find_distance = 20f;
        var at = wolf.Position;
        // State and time within the clip are compared together, since a running clip can stay in
        // one state while its time moves on.
        var state = (wolf.anim!.CurrentState, wolf.anim.NormalizedTime);

        game.Step(3f);
        Assert.True(wolf.BehaviourActivated);
        Assert.Equal(at, wolf.Position);
        Assert.Equal(state, (wolf.anim.CurrentState, wolf.anim.NormalizedTime));
        Assert.False(wolf.agent!.enabled);

        wolf.Visible = true;
        game.Step(1f);
        Assert.NotEqual(at, wolf.Position);
    }
}
