/*
 * Shows one recipe in the craft menu, steps up to 40 frames until no active card is left, and
 * gathers the counts and the last ten engine log lines. The closing Assert.Fail puts that text in
 * the test output.
 */
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;
namespace Driftwood.Game.Tests.Crafting;
public class DebugTmp
{
    [Fact]
    public void Dbg()
    {
        using var game = GameFixture.Start();
        var menu = game.Main.craft_menu;
        menu.Show(new[] { new CraftRecipe { ID = 1, result_item_id = 31, components_id = new[] { 12 } } });
        var log = new List<string>();
        log.Add($"after show {menu.ActiveCards.Count} cards={menu.craft_cards.Count}");
        for (int i = 0; i < 40; i++) { game.Frame(); if (menu.ActiveCards.Count == 0) { log.Add($"emptied at frame {i}"); break; } }
        log.Add(string.Join("\n", game.Ctx.Log.Lines.TakeLast(10).Select(e => e.ToString())));
        Assert.Fail(string.Join("\n", log));
    }
}
