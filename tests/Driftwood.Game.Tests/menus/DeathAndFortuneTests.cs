/*
 * Checks the death screen, the fortune wheel and the paying out of prizes in a running game. Die
 * and Wheel bring a started fixture to the point where the window is up, and the tests then press
 * its buttons and step time to follow the animations. Windows are reached by name through
 * SpecialUIController, while effects are read from the player, the experience totals, the coins
 * and the message queue. Timing matters throughout, since buttons appear and prizes are paid only
 * after certain delays.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Player;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Menus;

public sealed class DeathAndFortuneTests
{
    /// <summary>
    /// Deals far more damage than the player has health, then waits for the screen, which does not
    /// come up in the same call.
    /// </summary>
    private static DeathScreen Die(GameFixture game)
    {
        game.Player.TakeDamage(10_000f);
        Assert.True(game.RunUntil(() => SpecialUIController.Instance!.ShownNames.Contains(DeathScreen.Name), 200));
        return (DeathScreen)SpecialUIController.dictionary[DeathScreen.Name];
    }

    [Fact]
    public void Death_counts_up_the_runs_experience_then_continue_stands_the_player_up_full_and_saves()
    {
        using var game = GameFixture.Start();
        game.Main.AddXP(40);
        game.Main.special_ui!.Resume();
        game.Step(1f);
        game.Main.total_hours_this_try = 3;
        int saves = 0;
        // Counting starts before the death, so the single save expected below also rules out one
        // made by dying itself.
        StaticData.Saved += () => saves++;

        var screen = Die(game);
        Assert.Equal(0f, game.Ctx.Time.timeScale);
        Assert.Equal("You survived 3 hours", screen.hours_label!.text);
        game.Frame();
        game.Frame();
        // After two frames the count is under way but not finished. It moves although the time
        // scale is 0, so it does not depend on scaled game time.
        Assert.InRange(screen.ShownXp, 1, 39);
        Assert.False(screen.double_up_button!.activeSelf);
        game.Step(1f);
        Assert.Equal(40, screen.ShownXp);
        Assert.Equal(1f, screen.fill_xp!.fillAmount);
        // The buttons come in order: doubling once the count has reached 40, and continue only
        // after a further wait, here within 0.6 seconds.
        Assert.True(screen.double_up_button.activeSelf);
        Assert.False(screen.continue_button!.activeSelf);
        game.Step(0.6f);
        Assert.True(screen.continue_button.activeSelf);

        // While the screen is up the fallen player takes no more harm.
        var hp = game.Player.hp.CurrentValue;
        game.Player.TakeDamage(5f);
        Assert.Equal(hp, game.Player.hp.CurrentValue);

        screen.Continue();
        game.Step(1f);
        Assert.Equal(1, saves);
        // The experience of the finished run becomes the starting value of the next one.
        Assert.Equal(game.Main.total_xp, StaticData.XPOnStart);
        Assert.False(game.Player.Dead);
        Assert.True(game.Player.enabled);
        Assert.Equal(DefaultValues.DefaultHP, game.Player.hp.CurrentValue);
        Assert.Equal(DefaultValues.DefaultHunger, game.Player.hunger.CurrentValue);
        Assert.Empty(game.Main.special_ui.ShownNames);
        Assert.Equal(1f, game.Ctx.Time.timeScale);
        // Getting up takes longer than closing the screen, so the animator is given more time to
        // return to its locomotion state.
        game.Step(1.5f);
        Assert.Equal(PlayerAnimations.Locomotion, game.Player.anim.CurrentState);
    }

    [Fact]
    public void Doubling_grants_the_run_again_and_a_video_closed_early_changes_nothing()
    {
        using var game = GameFixture.Start();
        game.Main.AddXP(30);
        game.Main.special_ui!.Resume();
        game.Step(1f);
        var screen = Die(game);
        game.Step(2f);

        game.Host.VideoAnswer = false;
        screen.DoubleXP();
        game.Frame();
        Assert.Equal(30, game.Main.total_xp);
        Assert.Equal("+30 XP", screen.xp_label!.text);
        // The offer stays after a video closed early, so the same button can be tried again below.
        Assert.True(screen.double_up_button!.activeSelf);

        game.Host.VideoAnswer = true;
        screen.DoubleXP();
        game.Frame();
        // The run's 30 is granted once more, which lifts both the overall total and this run's
        // total to 60.
        Assert.Equal(60, game.Main.total_xp);
        Assert.Equal(60, game.Main.total_xp_this_try);
        Assert.Equal("+60 XP", screen.xp_label.text);
        Assert.False(screen.double_up_button.activeSelf);
    }

    [Fact]
    public void A_run_with_no_experience_counts_zero_and_doubling_it_grants_nothing()
    {
        using var game = GameFixture.Start();
        var screen = Die(game);
        game.Step(2f);
        Assert.Equal(0, screen.ShownXp);
        // Doubling adds the run's own experience again, so with a run of 0 the total stays at 0.
        screen.DoubleXP();
        game.Frame();
        Assert.Equal(0, game.Main.total_xp);
    }

    private static FortuneWindow Wheel(GameFixture game)
    {
        var wheel = (FortuneWindow)SpecialUIController.dictionary[FortuneWindow.Name];
        game.Main.special_ui!.Show(FortuneWindow.Name);
        game.Step(1f);
        return wheel;
    }

    /// <summary>
    /// The rows fit a = angle + 90, wrapped into 0 to 360, and reward = 7 - floor(a / 45). For
    /// angle 0, a is 90 and the reward 7 - 2 = 5; for 300, a is 30 and the reward 7; for -45, a is
    /// 45 and the reward 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(300f, 7)]
    [InlineData(90f, 3)]
    [InlineData(269.99f, 0)]
    [InlineData(270f, 7)]   // a lands exactly on 360, the same place as 0
    [InlineData(-45f, 6)]
    public void The_sector_under_the_pointer_runs_against_the_angle(float angle, int reward)
    {
        using var game = GameFixture.Start();
        var wheel = Wheel(game);
        Assert.Equal(8, wheel.rewards.Length);
        Assert.Equal(reward, wheel.RewardAt(angle));
        // The icon drawn under the pointer is the prize paid.
        float screen = (wheel.IconAngle(reward) + angle) % 360f;
        // In C# the remainder keeps the sign of the left side, so a negative sum is brought back
        // into the range from 0 to 360.
        if (screen < 0) screen += 360f;
        // The pointer stands at 90 degrees, and a sector reaches 22.5 to each side of its icon.
        // Multiples of 45 lie on the border of two sectors, where rounding could decide either
        // way, so only 300 and 269.99 are checked here.
        if (reward == wheel.RewardAt(angle) && angle % 45f != 0f) Assert.InRange(screen, 90f - 22.5f, 90f + 22.5f);
    }

    [Fact]
    public void A_gold_spin_costs_a_coin_lands_with_an_ease_and_pays_its_count_into_the_backpack()
    {
        using var game = GameFixture.Start();
        StaticData.Coins = 1;
        var wheel = Wheel(game);
        Assert.True(wheel.play_gold!.interactable);
        var backpack = game.Player.backpack;
        // The backpack is emptied so that its contents after the spin can be compared with the
        // prize alone.
        backpack.Remove(backpack.GetContainer().ToArray());
        wheel.random = new Rng(4);

        wheel.PlayGold();
        // The coin is taken as the spin starts, not when it lands, and with none left the button
        // goes dead at once.
        Assert.Equal(0, StaticData.Coins);
        Assert.False(wheel.play_gold.interactable);
        Assert.Equal("0", wheel.my_gold!.text);
        // Fast at first, slow at the end.
        float a0 = wheel.Angle;
        game.Step(0.5f);
        float early = wheel.Angle - a0;
        game.Step(4f);
        float late0 = wheel.Angle;
        game.Step(0.4f);
        float late = wheel.Angle - late0;
        // The first half second is compared with 0.4 seconds near the end; the factor of ten
        // leaves plenty of room for that difference in length.
        Assert.True(early > late * 10f, $"{early} degrees in the first half second, {late} near the end");
        // This brings the spin to 5.2 seconds in all, by which time the wheel has stopped and the
        // prize has been paid.
        game.Step(0.3f);
        int won = wheel.LastWon;
        Assert.Equal(wheel.RewardAt(wheel.Angle), won);
        var prize = wheel.rewards[won];
        // A prize of several pieces arrives as that many separate entries, and the count is
        // displayed only when it is above 1.
        Assert.Equal(Enumerable.Repeat(prize.ior.id, prize.count), backpack.GetContainer().Select(r => r.id));
        Assert.Equal(prize.count > 1, wheel.count_object!.activeSelf);
        Assert.True(wheel.added!.IsShown);

        // No coin: refused with a notice, nothing taken, no spin.
        float at = wheel.Angle;
        // PlayGold checks the coins itself, so calling it directly is refused even though the
        // button is already disabled.
        wheel.PlayGold();
        game.Step(1f);
        Assert.Equal(0, StaticData.Coins);
        Assert.Equal(at, wheel.Angle);
        Assert.Contains(MessageQueue.queue, m => m.text == "Not enough gold");

        // The video spin still turns, for free.
        wheel.PlayAds();
        game.Step(3.2f);
        Assert.NotEqual(at, wheel.Angle);
        Assert.Equal(0, StaticData.Coins);
    }

    [Fact]
    public void A_prize_that_does_not_fit_the_backpack_is_put_down_at_the_players_feet()
    {
        using var game = GameFixture.Start();
        var backpack = game.Player.backpack;
        // Add returns false when nothing more fits, which ends the loop with a full backpack.
        while (backpack.Add(new IORef(ItemIds.Stone))) { }
        // Arrows already lying on the island are counted first, so the check below measures only
        // what Pay puts down.
        int onGround = IOCollection.AllInteractableObjectsOnScene.Count(o => o.ID == ItemIds.Arrow);
        Prizes.Pay(new FortuneReward(new IORef(ItemIds.Arrow), 3));
        Assert.Equal(onGround + 3, IOCollection.AllInteractableObjectsOnScene.Count(o => o.ID == ItemIds.Arrow));
        // This looks at all arrows in the scene, not just the three new ones, so it also needs a
        // starting island with no arrow farther away than 2 units.
        Assert.All(IOCollection.AllInteractableObjectsOnScene.Where(o => o.ID == ItemIds.Arrow),
            o => Assert.True(System.Numerics.Vector3.Distance(o.transform.position, game.Player.transform.position) < 2f));
        Assert.Contains(MessageQueue.queue, m => m.text.StartsWith("Backpack full"));
    }
}
