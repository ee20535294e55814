/*
 * Checks the player's HP and hunger in a running game: the hunger tick, starvation and death,
 * eating, and refills earned by watching a video. Values are set directly through SetStat,
 * SetCurrentValue or the Stats lookup, then the fixture is stepped so the game's own routine acts
 * on them. The results are read back from the player, the warnings on the display, the vignette,
 * the notice queue and the commands sent to the host. Hunger ticks every two seconds, so tests
 * that depend on timing first line themselves up with a tick.
 */
using Driftwood.Game.Persistence;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Player;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Player;

public sealed class PlayerStatsTests
{
    /// <summary>
    /// Notices are counted by exact text, so a rewording in the game has to be repeated here.
    /// </summary>
    private const string Hungry = "I'm so hungry!";

    [Fact]
    public void Start_up_gives_full_bars_bound_to_the_display()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        Assert.Equal(200f, p.GetCurrentHP());
        Assert.Equal(200f, p.GetMaxHP());
        Assert.Equal(125f, p.hunger.CurrentValue);
        // The field and the lookup must give the same object, since later tests write through one
        // and read through the other.
        Assert.Same(p.hp, p.Stats["hp"]);
        Assert.Same(p.hunger, p.Stats["hunger"]);
        Assert.Same(game.Main.player_frame.hp_slider, p.hp.ReferedSlider);
        Assert.Same(game.Main.player_frame.food_slider, p.hunger.ReferedSlider);
        Assert.Same(p.default_equiped_item, p.EquipedItem);
        Assert.Equal(2f, p.CurrentRange);
    }

    [Fact]
    public void Hunger_falls_a_point_every_two_seconds_and_warns_once_at_30()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var frame = game.Main.player_frame;
        // One above the value the test is about: the first tick takes 32 to 31 and lines the clock
        // up with the routine, so the waits below are measured from a tick.
        p.hunger.SetCurrentValue(32f);
        NextTick(game, p);

        Assert.Equal(31f, p.hunger.CurrentValue);
        Assert.False(frame.FoodIsLow);
        // 1.9 s falls just short of the next tick, and the 0.2 s that follow carry the clock past
        // it.
        game.Step(1.9f);
        Assert.Equal(31f, p.hunger.CurrentValue);
        game.Step(0.2f);
        Assert.Equal(30f, p.hunger.CurrentValue);
        Assert.True(frame.FoodIsLow);
        game.Step(2f);
        Assert.Equal(29f, p.hunger.CurrentValue);
        // Posted when food fell to 30, not again at 29 (a notice stays queued for 4 s).
        Assert.Equal(1, MessageQueue.queue.Count(m => m.text == Hungry));
    }

    [Fact]
    public void Hunger_stands_still_while_the_game_is_paused()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        NextTick(game, p);
        float before = p.hunger.CurrentValue;
        game.Ctx.Time.timeScale = 0f;
        // Ten seconds would be five ticks at normal speed.
        game.Step(10f);
        Assert.Equal(before, p.hunger.CurrentValue);
    }

    [Fact]
    public void Starving_costs_2_HP_a_tick_with_the_warning_at_50_and_the_vignette_darkening()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        var vignette = game.Main.overlay.low_hp_overlay!;
        p.hunger.SetCurrentValue(0f);
        // An even number, so that steps of 2 land exactly on 50 and the inclusive limit of the
        // warning is tested.
        p.SetStat("hp", 150);
        int hurts = 0;
        p.OnDamageTaken += () => hurts++;

        Assert.True(game.RunUntil(() => hurts == 1, 200));
        Assert.Equal(148f, p.GetCurrentHP());
        Assert.Equal(0f, p.hunger.CurrentValue);
        Assert.False(game.Main.player_frame.HpIsLow);
        Assert.False(vignette.gameObject.activeSelf);
        // A starving player does not flinch: hunger hurts without the animation.
        Assert.False(p.anim.GetBool("Damaged"));

        game.Step(2.05f);
        Assert.Equal(146f, p.GetCurrentHP());

        // From 146 to 50 takes 48 ticks, about 96 s, which fits within 100 s of frames at 60 a
        // second.
        Assert.True(game.RunUntil(() => p.GetCurrentHP() <= 50f, 60 * 100));
        Assert.Equal(50f, p.GetCurrentHP());
        Assert.True(game.Main.player_frame.HpIsLow);
        Assert.True(vignette.gameObject.activeSelf);
        // At exactly 50 HP the vignette is switched on but still fully clear.
        Assert.Equal(0f, vignette.color.a, 3);

        // One tick takes 27 to 25, halfway from 50 to 0, where the vignette's alpha is expected to
        // be 0.5.
        p.SetStat("hp", 27);
        Assert.True(game.RunUntil(() => p.GetCurrentHP() < 27f, 200));
        Assert.Equal(25f, p.GetCurrentHP());
        Assert.Equal(0.5f, vignette.color.a, 3);
    }

    [Fact]
    public void At_0_HP_the_player_falls_once_and_stops_where_it_is()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        p.hunger.SetCurrentValue(0f);
        // With no food left, a single starving tick of 2 is enough to kill.
        p.SetStat("hp", 2);
        p.WalkTo(PlayerKit.Ground(40, 24));
        game.Step(0.5f);
        // The player has to be moving when it dies, or the check that it stays where it is would
        // prove nothing.
        Assert.True(p.agent.velocity.Length() > 0.5f);

        Assert.True(game.RunUntil(() => p.Dead, 60 * 3));
        Assert.Equal(0f, p.GetCurrentHP());
        Assert.False(p.enabled);
        Assert.Equal(0f, p.sounds.Speed);
        var at = p.transform.position;

        game.Step(10f); // the fall is seen, then the lose window stops the game
        Assert.Equal(at, p.transform.position);
        Assert.Equal(PlayerAnimations.Death, p.anim.CurrentState);
        Assert.False(p.anim.GetBool("Death")); // not asked to fall a second time
        Assert.Equal(new[] { "lose" }, SpecialUIController.Instance!.ShownNames);
        Assert.Equal(0f, game.Ctx.Time.timeScale);
    }

    /// <summary>
    /// The amounts vary within a range, so each row gives bounds. Berries add 6 to 10, so from 122
    /// even the least would pass 125 and the result is exactly the maximum. Raw fish takes 2 to 6
    /// HP, so from 3 the result is 1 at best and never below 0.
    /// </summary>
    public static IEnumerable<object[]> Foods => new[]
    {
        // item, stat, value before, lowest and highest value after
        new object[] { ItemIds.Berries, "hunger", 100f, 106f, 110f },
        new object[] { ItemIds.Berries, "hunger", 122f, 125f, 125f },
        new object[] { ItemIds.RawFish, "hp", 100f, 94f, 98f },
        new object[] { ItemIds.RawFish, "hp", 3f, 0f, 1f },
        new object[] { ItemIds.HerbalSalve, "hp", 195f, 200f, 200f },
    };

    [Theory]
    [MemberData(nameof(Foods))]
    public void Eating_moves_each_stat_by_an_amount_within_the_food_s_range(int food, string stat, float before, float low, float high)
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        p.Stats[stat].SetCurrentValue(before);
        IORef? eaten = null;
        p.OnConsume += r => eaten = r;

        p.Consume(IOCollection.GetInfo(food));

        float after = p.Stats[stat].CurrentValue;
        Assert.InRange(after, low, high);
        // The event carries a reference equal by value to a plain one for this food, not the
        // ConsumableInfo passed in.
        Assert.Equal(new IORef(food), eaten);
    }

    [Fact]
    public void Eating_an_entry_of_10_to_20_HP_at_195_HP_stops_at_the_maximum()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        p.SetStat("hp", 195);
        // Built by hand so that even the smallest amount, 195 + 10 = 205, passes the maximum and
        // the result does not depend on chance.
        var food = new ConsumableInfo { consume_stats = { new Stat("hp", 10f, 20f) } };
        p.Consume(food);
        Assert.Equal(200f, p.GetCurrentHP());
    }

    [Fact]
    public void Eating_refreshes_the_HP_warning_but_leaves_the_food_warning_to_the_next_tick()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        p.hunger.SetCurrentValue(31f);
        // The food warning is refreshed by the hunger tick, so one has to take 31 to 30 before the
        // flag can be true; SetStat below raises the HP warning at once.
        NextTick(game, p);
        Assert.True(game.Main.player_frame.FoodIsLow);
        p.SetStat("hp", 40);
        Assert.True(game.Main.player_frame.HpIsLow);

        p.Consume(IOCollection.GetInfo(ItemIds.HerbalSalve));
        Assert.False(game.Main.player_frame.HpIsLow);
        p.Consume(IOCollection.GetInfo(21)); // cooked meat: 35..45 food
        // Food is now at least 30 + 35 = 65, well clear of the limit, yet the flag holds until the
        // next tick looks at it.
        Assert.True(game.Main.player_frame.FoodIsLow);
        game.Step(2.05f);
        Assert.False(game.Main.player_frame.FoodIsLow);
    }

    /// <summary>
    /// An unknown name is logged and does not throw, and HP stays untouched.
    /// </summary>
    [Fact]
    public void A_stat_that_does_not_exist_is_refused_with_an_error()
    {
        using var game = GameFixture.Start();
        game.Player.SetStat("thirst", 10);
        Assert.True(game.Ctx.Log.Contains("thirst", LogLevel.Error));
        Assert.Equal(200f, game.Player.GetCurrentHP());
    }

    [Theory]
    [InlineData(true, 200f, 125f)]
    [InlineData(false, 20f, 20f)]
    public void Rewarded_refills_need_the_video_watched_to_the_end(bool watched, float hp, float hunger)
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        p.SetStat("hp", 20);
        p.SetStat("hunger", 20);
        // Set before either refill is requested, because the host answers with this value.
        game.Host.VideoAnswer = watched;

        // One video at a time: the host keeps a single answer waiting.
        p.MaximizeHP();
        game.Frame();
        p.MaximizeHunger();
        game.Frame();

        Assert.Equal(hp, p.GetCurrentHP());
        Assert.InRange(p.hunger.CurrentValue, hunger - 1f, hunger); // a hunger tick may fall between
        var videos = game.Host.Commands.Where(c => c.method.EndsWith(ClientIdeSystem.Video)).Select(c => c.argument).ToList();
        // Both videos are requested in order whichever way the host answers; the answer decides
        // between a refill and an alert, hence two alerts when both are refused.
        Assert.Equal(new[] { "FreeHP", "FreeHunger" }, videos);
        Assert.Equal(watched ? 0 : 2, game.Host.Sent(ClientIdeSystem.Alert).Count(a => a == "Watch the full video to get rewarded!"));
    }

    /// <summary>Steps until the hunger routine has just ticked; returns the game time of that tick.</summary>
    private static float NextTick(GameFixture game, PlayerScript p)
    {
        // Food must be above 0 here: at 0 a tick costs HP and leaves food unchanged, so the wait
        // below would run out and fail.
        float food = p.hunger.CurrentValue;
        Assert.True(game.RunUntil(() => p.hunger.CurrentValue != food, 200));
        return game.Ctx.Time.time;
    }
}
