/*
 * Checks how the crafting menu's recipe list scrolls inside a running game. Each test starts its
 * own GameFixture, loads the recipe book through Resources, shows recipes in the menu, then feeds
 * wheel or thumb input and runs frames before it reads anything. The list's anchoredPosition.Y is
 * the measure throughout: 0 is the top, and it grows as the list scrolls down.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.UI;

namespace Driftwood.Game.Tests.Inventory;

public class CraftScrollTests
{
    private static ScrollRect ScrollOf(Component window) => window.GetComponentsInChildren<ScrollRect>(includeInactive: true).Single();

    private static RectTransform ListOf(GameFixture game) => game.Main.craft_menu.parent!;

    private static ScrollBar BarOf(GameFixture game) => game.Main.craft_menu.window!.GetComponentInChildren<ScrollBar>(includeInactive: true)!;

    /// <summary>
    /// The pointer is put over the target before the notches are added, because the test relies on
    /// the wheel acting on what lies under it. Negative notches scroll down.
    /// </summary>
    private static void Wheel(GameFixture game, RectTransform over, float notches)
    {
        game.Ctx.Input.SetMousePosition(over.screenRect.center);
        game.Ctx.Input.AddScroll(notches);
        game.Frame();
        game.Frame();
    }

    [Fact]
    public void A_long_list_shows_a_bar_scrolls_alone_and_opens_at_its_top_again()
    {
        using var game = GameFixture.Start();
        var menu = game.Main.craft_menu;
        var book = game.Ctx.Resources.Load<RecipeBook>(ItemContent.RecipesPath)!;
        game.Player.backpack.Open();
        var backpackList = ScrollOf(game.Player.backpack).content!;
        // Starting the other open list at 0 gives the later check a known value to compare with.
        backpackList.anchoredPosition = new Vector2(0, 0);
        menu.Show(book.Recipes);
        game.Frame();
        Assert.True(BarOf(game).Shown, "a list longer than its window shows a scroll bar");

        Wheel(game, menu.window!, -3f);
        float scrolled = ListOf(game).anchoredPosition.Y;
        Assert.True(scrolled > 50f, $"the wheel moved the list by {scrolled}");
        Assert.Equal(0f, backpackList.anchoredPosition.Y);   // the backpack's list stays where it was

        // the thumb follows the list down
        var thumb = BarOf(game).thumb;
        Assert.True(thumb.anchoredPosition.Y < 0f);

        menu.Close();
        menu.ShowDefaultCraftMenu();
        game.Frame();
        Assert.Equal(0f, ListOf(game).anchoredPosition.Y);
    }

    [Fact]
    public void Dragging_the_thumb_scrolls_the_list_and_a_short_list_has_no_bar()
    {
        using var game = GameFixture.Start();
        var menu = game.Main.craft_menu;
        var book = game.Ctx.Resources.Load<RecipeBook>(ItemContent.RecipesPath)!;
        menu.Show(book.Recipes);
        game.Frame();
        var bar = BarOf(game);

        bar.DragBy(400f);   // far past the end: the list stops at its bottom
        game.Frame();
        // The furthest offset is the list's height less the height of the window onto it: a list
        // 900 high in a window 300 high would stop at 600.
        float bottom = ListOf(game).rect.height - ScrollOf(menu.window!).rectTransform.rect.height;
        Assert.Equal(bottom, ListOf(game).anchoredPosition.Y, 1);

        // The list is still at its bottom here, so the 0 below shows that a new set of recipes
        // also resets the offset.
        menu.Show(book.Recipes[..1]);
        game.Frame();
        Assert.False(bar.Shown);
        Assert.Equal(0f, ListOf(game).anchoredPosition.Y);
    }
}
