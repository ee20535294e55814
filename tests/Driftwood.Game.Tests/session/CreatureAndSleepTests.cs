/*
 * Covers two interactions with rules of their own: tapping a creature, dead or alive, and sleeping
 * in a hut. The creature tests hand a bare Body to CreatureClick and press the one button that
 * appears, so no creature behaviour interferes. The sleep test goes the whole way from tap to
 * waking, using the player's inactive flag and the OnSleep event to tell when the night is over.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Interaction;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;
using static Driftwood.Game.Tests.Session.ClickKit;

namespace Driftwood.Game.Tests.Session;

public sealed class CreatureAndSleepTests
{
    /// <summary>A body to tap: HP and loot, nothing of a creature's own behaviour.</summary>
    private sealed class Body : Component, IDamagable, ILootable
    {
        public float hp;
        public LootV2 loot = new();
        public void TakeDamage(float damage) => hp -= damage;
        public void TakeDamage(float damage, IDamagable sender) => hp -= damage;
        public float GetCurrentHP() => hp;
        public float GetMaxHP() => 20f;
        /// <summary>
        /// True only while something is left in the loot list, so an emptied body stops counting as
        /// a container.
        /// </summary>
        public bool IsContainer => loot.list.Count > 0;
        public LootV2 LootInfo => loot;
    }

    /// <summary>
    /// The loot holds two items with room for four. A caller passes hp 0 for a corpse, but
    /// CreatureClick is told separately whether the creature is dead.
    /// </summary>
    private static Body Creature(float hp, float dx)
    {
        var go = new GameObject("Wolf");
        go.transform.position = Ground(TestIsland.Centre.X + dx, TestIsland.Centre.Y);
        var body = go.AddComponent<Body>();
        body.hp = hp;
        body.loot = new LootV2 { list = { new IORef(ItemIds.Log), new IORef(ItemIds.Stone) }, max_size = 4 };
        return body;
    }

    [Fact]
    public void A_dead_creature_opens_its_loot_at_once_wherever_the_player_stands()
    {
        using var game = GameFixture.Start();
        var body = Creature(0f, 15f);
        // The body lies 15 units away. Comparing this position afterwards proves that looting
        // opened without a single step towards it.
        var where = game.Player.transform.position;
        var ui = game.Main.inter_controller;

        // The one body fills three parameters, since it is the component and also what can be
        // damaged and looted.
        game.Main.CreatureClick(body, body, body, dead: true, null, "Wolf");
        Assert.Equal("Inspect", ActionName(game));
        Assert.Equal(IOCard.UsedUpColor, ui.card.back.color);
        ui.buttons[0].ButtonScript.onClick.Invoke();

        LootableContainer window = game.Main.container_menu;
        Assert.True(window.IsOpened);
        Assert.Same(body.loot, window.ovner);
        // Both sides are sorted, so the contents have to match but the slot order does not.
        Assert.Equal(body.loot.list.Order(), window.GetContainer().Order());
        Assert.True(game.Player.backpack.IsOpened);
        Assert.Equal(where, game.Player.transform.position);
        Assert.False(game.Player.destiny.HasAction);
    }

    [Fact]
    public void A_live_creature_offers_attack_and_becomes_the_fight_target()
    {
        using var game = GameFixture.Start();
        var body = Creature(20f, 6f);

        game.Main.CreatureClick(body, body, body, dead: false, null, "Wolf");
        Assert.Equal("Attack", ActionName(game));
        // The button's handler is invoked directly, which skips the screen position and the wait
        // for the row to pop up.
        game.Main.inter_controller.buttons[0].ButtonScript.onClick.Invoke();

        Assert.Same(body, game.Player.target_enemy);
        Assert.True(game.Main.inter_controller.card.gameObject.activeSelf);
    }

    [Fact]
    public void Sleeping_keeps_the_player_still_until_the_night_is_over_and_then_wakes_it_once()
    {
        using var game = GameFixture.Start();
        var hut = Place(ItemIds.WoodenHut, 4f);
        int woke = 0;
        game.Main.OnSleep += () => woke++;

        game.Main.IOClick(hut);
        // A hut offers Sleep and RotateObject, in that order, so button 0 is the one that starts
        // the sleep.
        Assert.True(game.RunUntil(() => game.ShownButtons().Length == 2, 60 * 5));
        game.ClickButton(0);
        Assert.True(game.Player.inactive);

        // Four fifths of the way through, the player must still be held and no waking reported.
        game.Step(OverlayController.SleepLength * 0.8f);
        Assert.True(game.Player.inactive);
        Assert.Equal(0, woke);
        Assert.True(game.RunUntil(() => !game.Player.inactive, 60 * 2));
        // A further second gives a repeated OnSleep the chance to raise the count above one.
        game.Step(1f);
        Assert.Equal(1, woke);
    }

    /// <summary>
    /// A button carries an icon and no action name, so the action is recognised by its sprite. An
    /// unknown sprite returns its own name, which then appears in the failed assertion. It also
    /// requires exactly one button to be up.
    /// </summary>
    private static string ActionName(GameFixture game)
    {
        var shown = game.ShownButtons();
        Assert.Single(shown);
        var icon = shown[0].icon.sprite;
        return icon == Driftwood.Game.Interaction.ActionIcons.Get("inspect") ? "Inspect"
            : icon == Driftwood.Game.Interaction.ActionIcons.Get("attack") ? "Attack" : icon?.name ?? "none";
    }
}
