/*
 * Checks how the menu opens islands, what entering one costs, and how UIManager handles its
 * panels. AtMenu writes the consent and any prepared store before the start, then waits for the
 * menu; tests then press island buttons through MenuController. A press is refused for a locked
 * island, for missing energy or for an area without a scene, and only a press that passes all of
 * these spends one energy and sets LoadingScene. BrawnManager holds the energy and coins and
 * writes energy to the store, which a second fixture on the same folder reads back.
 */
using Driftwood.Engine;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Shell;

namespace Driftwood.Game.Tests.Shell;

/// <summary>The main menu's island list, the energy an island costs, and the shell's panels.</summary>
public class MenuTests
{
    /// <summary>A player who agreed before, at the menu.</summary>
    private static ShellFixture AtMenu(string? dir = null, Action<ShellFixture>? setUp = null)
    {
        // Passing the folder of an earlier fixture continues from its store; null leaves the
        // choice of folder to the fixture.
        var game = new ShellFixture(dir, g =>
        {
            Prefs.Current!.SetString(QPP.ConsentKey, QPP.Agreed);
            g.Ctx.Scenes.Register("Level2Underground", _ => { new GameObject("cave of island 2"); });
            setUp?.Invoke(g);
        });
        // The controller can be looked up only once the menu scene has loaded, hence the test for
        // null before the scene check.
        Assert.True(game.RunUntil(() => game.FindOrNull<MenuController>() is not null && game.InScene(ShellScenes.Menu), 300));
        game.Frame();
        return game;
    }

    [Fact]
    public void Islands_one_and_two_are_open_whatever_was_saved_and_a_locked_one_tells_the_level_it_needs()
    {
        // A highest level of 5 would suggest that more islands are open, yet three to five must
        // stay locked: the value does not decide it.
        using var game = AtMenu(setUp: _ => StaticData.HigestLevel = 5);
        var menu = game.Find<MenuController>();
        Assert.Equal(new[] { false, false, true, true, true }, menu.level_buttons.Select(b => b.Locked));
        Assert.Equal("Island 2", menu.level_buttons[1].text!.text);
        Assert.Equal("Ember Reef", menu.level_buttons[1].name_label!.text);

        int energy = BrawnManager.Instance.Brawns;
        // Buttons count from 0 but islands from 1, so this press goes to the third button, the
        // first locked one.
        menu.OnIslandButton(3);
        Assert.True(menu.blocker!.Shown);
        Assert.Equal("Reach level 5 to open island", menu.blocker.level_label!.text);
        Assert.Equal(energy, BrawnManager.Instance.Brawns);
        Assert.Null(menu.LoadingScene);
    }

    [Fact]
    public void Choosing_an_island_spends_one_energy_and_loads_the_area_it_was_last_left_in()
    {
        using var game = AtMenu(setUp: _ =>
        {
            // The record must be in the store before the menu starts. The tag is joined to the
            // island number to name the scene: 2 and "Underground" give Level2Underground, which
            // AtMenu has registered.
            var menu = new MenuData();
            menu.SetLevelTag(2, "Underground");
            PlayerPrefsSerializer.SavePrefData(Prefs.Current!, StaticData.MenuDataKey, menu);
        });
        var controller = game.Find<MenuController>();
        Assert.Equal(BrawnManager.DefaultBrawns, BrawnManager.Instance.Brawns);
        controller.OnIslandButton(2);
        Assert.Equal("Level2Underground", controller.LoadingScene);
        Assert.Equal((2, "Underground", 0), (StaticData.LevelID, StaticData.LevelTag, StaticData.Entrance));
        Assert.Equal(BrawnManager.DefaultBrawns - 1, BrawnManager.Instance.Brawns);
        Assert.True(game.RunUntil(() => game.InScene("Level2Underground"), 30));
    }

    [Fact]
    public void Island_one_without_a_tag_loads_Level1()
    {
        using var game = AtMenu();
        var menu = game.Find<MenuController>();
        menu.OnIslandButton(1);
        Assert.Equal("Level1", menu.LoadingScene);
    }

    [Fact]
    public void Out_of_energy_the_player_stays_in_the_menu_with_the_energy_panel_and_a_video_brings_ten_that_last()
    {
        // One energy is just enough for a single island, so the press below uses up the last of
        // it.
        using var first = AtMenu(setUp: _ => Prefs.Current!.SetInt(BrawnManager.BrawnsPPName, 1));
        var menu = first.Find<MenuController>();
        menu.OnIslandButton(1);
        Assert.Equal(0, BrawnManager.Instance.Brawns);

        // Opens a second game on the same folder. Finding 0 and not the default shows that the
        // spent energy was stored, and that an empty store differs from a stored zero.
        using var again = AtMenu(first.DataDir);
        var menu2 = again.Find<MenuController>();
        Assert.Equal(0, BrawnManager.Instance.Brawns);
        menu2.OnIslandButton(1);
        Assert.Null(menu2.LoadingScene);
        Assert.Equal(0, BrawnManager.Instance.Brawns);
        var panel = UIManager.Instance.Find<BrawnPanel>();
        Assert.NotNull(panel);

        // A video that was not completed gives no energy and raises an alert, but leaves the panel
        // usable, so the same one can try again below.
        again.Host.VideoAnswer = false;
        panel!.OnFree();
        again.Frame();
        Assert.Equal(0, BrawnManager.Instance.Brawns);
        Assert.Contains("Failed to collect brawns!", again.Host.Sent("ADShowAlert"));

        again.Host.VideoAnswer = true;
        panel.OnFree();
        again.Step(1f);
        // The gain is added to 0, so the total equals one video's worth; the panel closes itself
        // within the second.
        Assert.Equal(BrawnManager.BrawnsPerVideo, BrawnManager.Instance.Brawns);
        Assert.Null(UIManager.Instance.Find<BrawnPanel>());
        Assert.Equal(BrawnManager.BrawnsPerVideo, Prefs.Current!.GetInt(BrawnManager.BrawnsPPName));
    }

    [Fact]
    public void An_island_area_this_build_does_not_ship_costs_nothing_and_says_so()
    {
        using var game = AtMenu(setUp: _ =>
        {
            var data = new MenuData();
            // No scene is registered for this area. The check has to come before the payment, or
            // the player would lose energy without going anywhere.
            data.SetLevelTag(1, "Sunken");
            PlayerPrefsSerializer.SavePrefData(Prefs.Current!, StaticData.MenuDataKey, data);
        });
        var menu = game.Find<MenuController>();
        menu.OnIslandButton(1);
        Assert.Null(menu.LoadingScene);
        Assert.Equal(BrawnManager.DefaultBrawns, BrawnManager.Instance.Brawns);
        Assert.Contains("This island is not open yet", game.Host.Sent("ADShowAlert"));
    }

    [Fact]
    public void Energy_and_coins_never_go_below_zero_even_from_a_bad_store()
    {
        using var game = AtMenu(setUp: _ =>
        {
            // Negative amounts in the store are read as 0. From there a spend is refused and a
            // deduction stops at 0, so neither 0 - 50 coins nor 0 - 3 energy goes below.
            Prefs.Current!.SetInt(BrawnManager.BrawnsPPName, -4);
            Prefs.Current!.SetInt(BrawnManager.CoinsPPName, -100);
        });
        var shell = BrawnManager.Instance;
        Assert.Equal((0, 0), (shell.Brawns, shell.Coins));
        Assert.False(shell.TrySpendBrawn());
        shell.DelCoins(50);
        shell.Brawns -= 3;
        Assert.Equal((0, 0), (shell.Brawns, shell.Coins));
    }

    [Fact]
    public void The_panel_manager_makes_a_panel_once_brings_it_forward_and_a_hidden_panel_comes_back_fresh()
    {
        using var game = AtMenu();
        var ui = UIManager.Instance;
        var shop = ui.ShowPanel<SkinShopPanel>();
        var coins = ui.ShowPanel<GetCoinsPanel>();
        Assert.Same(shop, ui.ShowPanel<SkinShopPanel>());
        // The coins panel was shown later and lay on top. Showing the shop again moves the same
        // instance to the last place among its siblings, which is drawn in front.
        Assert.Equal(shop.transform.parent!.childCount - 1, shop.transform.GetSiblingIndex());
        Assert.Same(coins, ui.GetPanel<GetCoinsPanel>());

        // GetPanel creates a missing panel but leaves it inactive; only ShowPanel brings it up.
        var pack = ui.GetPanel<PackPanel>();
        Assert.False(pack.gameObject.activeSelf);

        ui.HidePanel<SkinShopPanel>();
        // Hiding takes effect over time, so the old panel is given a second to be destroyed before
        // a new one is asked for.
        game.Step(1f);
        Assert.False(shop.Alive());
        Assert.Null(ui.Find<SkinShopPanel>());
        var fresh = ui.ShowPanel<SkinShopPanel>();
        Assert.NotSame(shop, fresh);

        // The canvas outlives the menu.
        Assert.True(ui.canvasTrans.gameObject.scene!.name == "DontDestroyOnLoad");
    }
}
