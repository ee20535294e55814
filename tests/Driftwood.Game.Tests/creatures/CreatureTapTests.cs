/*
 * Plays a creature's life through the player's own input: tap it, choose Attack, wait for its
 * death, then tap the body and choose Inspect. TapAndChoose does both taps and requires that
 * exactly one option is offered.
 */
using Driftwood.Game.Creatures;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;
using static Driftwood.Game.Tests.Creatures.CreatureKit;

namespace Driftwood.Game.Tests.Creatures;

public sealed class CreatureTapTests
{
    private static void TapAndChoose(GameFixture game, Enemy creature, string option)
    {
        game.Click(creature.Position + new System.Numerics.Vector3(0f, 0.5f, 0f));
        var shown = game.Main.inter_controller.buttons.Where(b => b.gameObject.activeSelf).ToArray();
        Assert.Single(shown);
        Assert.Same(ActionIcons.Get(option.ToLowerInvariant()), shown[0].icon.sprite);
        game.Step(0.3f);
        // The button's place is read only after the 0.3 s step, so the click goes to where it
        // stands by then.
        var at = shown[0].RectTrans.screenRect.center;
        game.ClickScreen(at.X, at.Y);
    }

    [Fact]
    public void A_tapped_boar_is_fought_to_the_death_for_its_experience_and_its_body_opens_its_loot()
    {
        using var game = GameFixture.Start();
        var p = game.Player;
        p.EquipedItem = IOCollection.Create(ItemIds.IronSword);
        // Wandering on the spot keeps the boar where the first tap expects it.
        var boar = game.Make("Boar", Ground(27, 24), b => b.TargetPointRequest = () => b.Position);
        int killed = 0;
        // Creature IDs start at 1, so a value of 0 would mean that no kill was reported.
        p.OnKill += id => killed = id;
        game.Step(0.2f);

        TapAndChoose(game, boar, "Attack");
        Assert.True(game.RunUntil(() => boar.Dead, 60 * 10));
        Assert.Equal(boar.ID, killed);
        Assert.Equal(boar.xp, game.Main.total_xp);
        Assert.True(boar.BehaviourActivated); // it turned on its attacker at the first blow

        TapAndChoose(game, boar, "Inspect");
        var window = game.Main.container_menu;
        Assert.True(window.IsOpened);
        Assert.Same(boar.LootInfo, window.ovner);
        // Both lists are sorted, so the window may show the loot in another order but must hold
        // the same items, repeats included.
        Assert.Equal(boar.LootInfo.list.Order(), window.GetContainer().Order());
    }
}
