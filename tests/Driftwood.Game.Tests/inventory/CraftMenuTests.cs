/*
 * Drives the crafting window through recipes made for each test, with the player's backpack as its
 * stock. A test usually calls Carry, then Menu.Show, then waits out the cooldown before crafting
 * through a click or OnCraft. Results are read from the cards, the backpack, the message queue and
 * the coin counter. Each test gets its own instance of the class, so the game is started and
 * disposed around every one.
 */
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>The crafting window of the real game scene, over the player's backpack.</summary>
public class CraftMenuTests : IDisposable
{
    /// <summary>
    /// Backpack contents are kept sorted by id, so these numbers fix the order in the expected
    /// lists: a log (10) comes before a torch (31).
    /// </summary>
    private const int Log = 10, Stone = 11, Stick = 12, Fibre = 13, StoneAxe = 23, Torch = 31, Coin = 41;

    private readonly GameFixture game = GameFixture.Start();

    private CraftMenu Menu => game.Main.craft_menu;
    private Container Backpack => game.Player.backpack;

    /// <summary>
    /// ToArray hands Remove a copy, so it doesn't walk the same list that it is emptying.
    /// </summary>
    public CraftMenuTests()
    {
        // Start with an empty backpack, whatever the island hands out.
        Backpack.Remove(Backpack.GetContainer().ToArray());
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The reward of 7 is what the crafting message must later carry as its xp.
    /// </summary>
    private static CraftRecipe Recipe(int id, int result, params int[] components)
        => new() { ID = id, result_item_id = result, components_id = components, reward = 7 };

    private void Carry(params int[] ids)
    {
        foreach (var id in ids) Assert.True(Backpack.Add(new IORef(id)));
    }

    /// <summary>
    /// Called after Show and before the first craft, because a press within craft_cd is ignored;
    /// the extra 0.1 keeps clear of the boundary.
    /// </summary>
    private void PastCooldown() => game.Step(Menu.craft_cd + 0.1f);

    private static float Alpha(Component c) => c.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>
    /// Allows 0.01 of slack on each side, so rounding in the layout doesn't count as leaving the
    /// card.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer)
        => inner.x >= outer.x - 0.01f && inner.y >= outer.y - 0.01f && inner.xMax <= outer.xMax + 0.01f && inner.yMax <= outer.yMax + 0.01f;

    [Fact]
    public void A_card_missing_a_unit_is_dim_and_cannot_be_pressed_yet_names_its_product_and_the_shortfall_in_full()
    {
        Carry(Log, Stone);
        // Two logs are needed and one is held, while the single stone is covered, so the card has
        // one short group and one complete one.
        Menu.Show(new[] { Recipe(1, Torch, Log, Log, Stone) });
        game.Frame();

        var card = Menu.ActiveCards[0];
        Assert.False(card.EnableToCraft);
        Assert.False(card.GetComponent<Button>()!.interactable);
        Assert.Equal(CraftCard.DimAlpha, card.Group.alpha);
        // The face is drawn dim; the name is drawn as on a card that can be made.
        var face = card.Group.GetComponent<Image>()!;
        Assert.True(face.drawColor.a <= CraftCard.DimAlpha + 0.001f, $"the face is drawn at {face.drawColor.a}");
        Assert.Equal("Torch", card.name_label!.text);
        // drawColor is the colour as finally drawn, so this shows that the label escapes the
        // dimming of the card's group.
        Assert.Equal(1f, card.name_label.drawColor.a, 3);

        // One icon per run of equal components: the logs are short (dim icon, red "1/2"), the stone is there.
        Assert.Equal(new[] { (Log, 2), (Stone, 1) }, card.Groups);
        Assert.Equal(new[] { CraftCard.DimAlpha, 1f }, card.component_icons.Take(2).Select(Alpha));
        Assert.Equal(new[] { "1/2", "1/1" }, card.component_counts.Take(2).Select(t => t.text));
        Assert.Equal(new[] { CraftCard.MissingColor, CraftCard.CountColor }, card.component_counts.Take(2).Select(t => t.color));
        Assert.Equal(new[] { 1f, 1f }, card.component_counts.Take(2).Select(t => MathF.Round(t.drawColor.a, 3)));
        // Icons beyond the two groups belong to no component of this recipe and must be hidden.
        Assert.All(card.component_icons.Skip(2), i => Assert.False(i.gameObject.activeInHierarchy));

        // Once the second log comes, the card is whole again and every count is in the normal colour.
        Carry(Log);
        game.Frame();
        Assert.True(card.EnableToCraft);
        Assert.Equal(1f, card.Group.alpha);
        Assert.Equal(new[] { "2/2", "1/1" }, card.component_counts.Take(2).Select(t => t.text));
        Assert.All(card.component_counts.Take(2), t => Assert.Equal(CraftCard.CountColor, t.color));
    }

    [Fact]
    public void Every_card_of_the_recipe_book_fits_its_components_at_32_units_inside_the_card()
    {
        var book = game.Ctx.Resources.Load<RecipeBook>(ItemContent.RecipesPath)!;
        Menu.Show(book.Recipes);
        game.Frame();

        foreach (var card in Menu.ActiveCards)
        {
            // Card, icons and counts are all measured in canvas units, which makes the minimum of
            // 32 independent of the window's pixel size.
            var box = card.GetComponent<RectTransform>()!.canvasRect;
            for (int i = 0; i < card.Groups.Count; i++)
            {
                var icon = card.component_icons[i].rectTransform.canvasRect;
                Assert.True(icon.width >= 32f && icon.height >= 32f, $"{card.Recipe}: a component icon of {icon.width}x{icon.height}");
                var count = card.component_counts[i].rectTransform.canvasRect;
                Assert.True(Inside(icon, box) && Inside(count, box),
                    $"{card.Recipe}: component {i} at {icon} / {count} leaves the card {box}");
            }
        }
    }

    public static TheoryData<int[], int[], bool[]> Groupings => new()
    {
        // components, held, available per position
        { new[] { Log, Log, Stone }, new[] { Log, Stone }, new[] { true, false, true } },
        // only neighbouring ids are counted together: each run of logs asks for one log
        { new[] { Log, Stone, Log }, new[] { Log, Stone }, new[] { true, true, true } },
        { new[] { Stick, Stick, Stick }, new[] { Stick, Stick, Log }, new[] { true, true, false } },
        { new[] { Fibre }, new int[0], new[] { false } },
    };

    /// <summary>
    /// Each position asks whether enough is held for its place in the run. With log, log, stone
    /// against one log and one stone, the first log is covered, the second is not, and the stone
    /// starts a new run and is covered.
    /// </summary>
    [Theory, MemberData(nameof(Groupings))]
    public void Components_are_counted_in_runs_of_equal_ids(int[] components, int[] held, bool[] available)
        => Assert.Equal(available, CraftCard.Availability(components, held.Select(id => new IORef(id)).ToList()));

    [Fact]
    public void Craftable_cards_rise_to_the_top_the_latest_recipe_first()
    {
        Carry(Log, Stone);
        Menu.Show(new[] { Recipe(1, Torch, Fibre), Recipe(2, Torch, Log), Recipe(3, Torch, Stick), Recipe(4, Torch, Stone) });

        // Reads the order from the sibling index, which decides where a card stands. Recipes 2 and
        // 4 can be made and come first in reverse, 4 then 2; 1 and 3 can't and keep their given
        // order.
        var order = Menu.ActiveCards.OrderBy(c => c.transform.GetSiblingIndex()).Select(c => c.Recipe!.ID);
        Assert.Equal(new[] { 4, 2, 1, 3 }, order);
    }

    [Fact]
    public void A_backpack_change_while_the_window_is_closed_still_updates_the_cards()
    {
        Menu.Show(new[] { Recipe(1, Torch, Stick, Fibre) });
        Menu.Close();
        Assert.False(Menu.ActiveCards[0].EnableToCraft);

        Carry(Stick, Fibre);

        // No frame runs after Carry, so the card has to be updated by the backpack's change itself
        // and not by a per-frame refresh.
        Assert.True(Menu.ActiveCards[0].EnableToCraft);
        Assert.True(Menu.ActiveCards[0].GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Crafting_uses_the_components_makes_the_product_and_tells_the_player()
    {
        Carry(Stick, Stick, Fibre, Log);
        var recipe = Recipe(1, Torch, Stick, Stick, Fibre);
        CraftRecipe? crafted = null;
        Menu.OnCraft += r => crafted = r;
        Menu.Show(new[] { recipe });
        PastCooldown();

        var card = Menu.ActiveCards[0].GetComponent<RectTransform>()!;
        // Clicks the middle of the card on the screen, which also tests that the button is
        // reachable by the pointer.
        game.ClickScreen(card.screenRect.center.X, card.screenRect.center.Y);

        // Both sticks and the fibre are used; the log isn't part of the recipe and stays beside
        // the new torch.
        Assert.Equal(new[] { Log, Torch }, Backpack.GetContainer().Select(r => r.id));
        Assert.Same(recipe, crafted);
        Assert.Contains(MessageQueue.queue, m => m.text == "Crafted Torch" && m.xp == 7 && m.icon == IOCollection.GetInfo(Torch).icon);
        // With the components spent, the same card must turn itself off again.
        Assert.False(Menu.ActiveCards[0].EnableToCraft);

        // The product's icon flies to the backpack button and goes.
        Assert.True(Menu.fly_icon!.gameObject.activeSelf);
        Assert.True(game.RunUntil(() => !Menu.fly_icon.gameObject.activeSelf, 300));
        // The target's centre is taken in canvas units to compare with the icon's
        // anchoredPosition.
        var target = Menu.fly_target!.canvasRect.center;
        Assert.True((Menu.fly_icon.anchoredPosition - target).Length() < 1f);
    }

    [Fact]
    public void Presses_during_the_cooldown_are_ignored()
    {
        Carry(Stick, Stick, Stick);
        int crafts = 0;
        Menu.OnCraft += _ => crafts++;
        Menu.Show(new[] { Recipe(1, Torch, Stick) });
        PastCooldown();

        Menu.ActiveCards[0].OnCraft();
        // At 0.3 s the second press is still inside the cooldown. Another 0.25 s makes 0.55 s
        // since the first craft, and the third press works, so the ignored one did not restart the
        // wait.
        game.Step(0.3f);
        Menu.ActiveCards[0].OnCraft();
        Assert.Equal(1, crafts);

        game.Step(0.25f);
        Menu.ActiveCards[0].OnCraft();
        Assert.Equal(2, crafts);
        // Two crafts from three sticks leave one stick and two torches.
        Assert.Equal(new[] { Stick, Torch, Torch }, Backpack.GetContainer().Select(r => r.id));
    }

    [Fact]
    public void The_coin_product_adds_two_coins_instead_of_an_item()
    {
        Carry(Log);
        Menu.Show(new[] { Recipe(1, Coin, Log) });
        PastCooldown();

        Menu.ActiveCards[0].OnCraft();

        // The log is used but no coin item arrives: the product goes to StaticData.Coins and the
        // counter on the screen.
        Assert.Empty(Backpack.GetContainer());
        Assert.Equal(2, StaticData.Coins);
        Assert.Equal("2", game.Main.coins!.text);
    }

    [Fact]
    public void A_worn_tool_counts_as_a_component_but_is_not_used_up()
    {
        Assert.True(Backpack.Add(new IORef(StoneAxe).WithValue(12)));
        Menu.Show(new[] { Recipe(1, Torch, StoneAxe) });
        PastCooldown();
        Assert.True(Menu.ActiveCards[0].EnableToCraft);

        Menu.ActiveCards[0].OnCraft();

        // The axe at 12 satisfies the card by its id, yet removal needs an equal durability, so it
        // stays in the backpack while the torch is still made.
        Assert.Equal(new[] { new IORef(StoneAxe).WithValue(12), new IORef(Torch) }, Backpack.GetContainer());
    }

    [Fact]
    public void The_hand_craft_list_comes_from_the_recipe_file_and_C_toggles_it()
    {
        game.Ctx.Input.SetKey(KeyCode.C, true);
        game.Frame();
        // The key is released for a frame so that the later press is seen as new and closes the
        // window.
        game.Ctx.Input.SetKey(KeyCode.C, false);
        game.Frame();

        Assert.True(Menu.Opened);
        var book = game.Ctx.Resources.Load<RecipeBook>(ItemContent.RecipesPath)!;
        // Compares in order as well: the cards must follow the sequence of ids in HandCraft.
        Assert.Equal(book.HandCraft, Menu.ActiveCards.Select(c => c.Recipe!.ID));

        game.Ctx.Input.SetKey(KeyCode.C, true);
        game.Frame();
        Assert.False(Menu.Opened);
    }
}
