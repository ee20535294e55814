/*
 * Moves the pointer over slots, recipe icons and world objects in a running game and reads the
 * text of the shared Tooltip instance. Each test prepares what lies under the pointer, turns its
 * place into screen coordinates and passes them to Hover. Hovering a named target before an empty
 * one also proves that the old text is cleared.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.UI;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.Interaction;

public sealed class TooltipTests
{
    /// <summary>
    /// Runs two frames after the move, so the text is read once the new position has been worked
    /// through.
    /// </summary>
    private static void Hover(GameFixture game, Vector2 at)
    {
        game.Ctx.Input.SetMousePosition(at);
        game.Frame();
        game.Frame();
    }

    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.screenRect.center;

    [Fact]
    public void A_slot_names_its_item_and_what_is_left_of_it_and_an_empty_slot_names_nothing()
    {
        using var game = GameFixture.Start();
        var max = IOCollection.GetInfo(ItemIds.StoneAxe).equipable_info.max_durability;
        // Half of the maximum durability is what the tooltip must show as 50 %.
        game.Player.backpack.Add(new IORef(ItemIds.StoneAxe) { value = max / 2 });
        game.Player.backpack.Open();
        game.Frame();
        var slots = game.Player.backpack.GetContainerSlots();

        Hover(game, Centre(slots[0]));
        Assert.Equal("Stone Axe  50 %", Tooltip.Instance!.Text);
        Hover(game, Centre(slots[1]));
        Assert.Equal("", Tooltip.Instance.Text);
    }

    [Fact]
    public void A_recipe_component_says_how_many_the_backpack_has_of_how_many_are_needed()
    {
        using var game = GameFixture.Start();
        game.Player.backpack.Add(new IORef(ItemIds.Stick));
        game.Main.craft_menu.ShowDefaultCraftMenuOrClose();
        game.Frame();
        // Looks for a visible card that needs exactly two sticks; with one carried, the tooltip
        // must read 1/2.
        var card = game.Main.craft_menu.craft_cards.First(c => c.gameObject.activeInHierarchy && c.Recipe!.components_id.Count(id => id == ItemIds.Stick) == 2);
        // Groups and component_icons share their index, so the position of the stick group also
        // finds its icon.
        int at = card.Groups.ToList().FindIndex(g => g.id == ItemIds.Stick);

        Hover(game, Centre(card.component_icons[at]));
        Assert.Equal("Stick  1/2", Tooltip.Instance!.Text);
    }

    [Fact]
    public void The_pointer_over_a_thing_in_the_world_names_it_and_over_bare_ground_names_nothing()
    {
        using var game = GameFixture.Start(island =>
            island.Objects.Add(new PlacedObject { Id = ItemIds.Boulder, X = TestIsland.Centre.X + 4, Z = TestIsland.Centre.Y }));
        var cam = Driftwood.Engine.Camera.main!;
        // Aims half a unit above the boulder's position, at its body instead of the ground at its
        // foot.
        var rock = game.FindObject(ItemIds.Boulder)!.transform.position + new Vector3(0, 0.5f, 0);

        Hover(game, ToVector2(cam.WorldToScreenPoint(rock)));
        Assert.Equal("Boulder", Tooltip.Instance!.Text);
        Hover(game, ToVector2(cam.WorldToScreenPoint(new Vector3(TestIsland.Centre.X - 6, TestIsland.Ground, TestIsland.Centre.Y - 6))));
        Assert.Equal("", Tooltip.Instance.Text);
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
