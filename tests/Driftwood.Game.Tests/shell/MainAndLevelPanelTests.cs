/*
 * Checks the menu's main panel, the expedition list and the layout of panels against the settings
 * a channel sends. AtMenu stores the consent and the host's replies before the start, then runs
 * until the menu scene and its main panel are both there; an optional callback can change the
 * store, the scenes or the screen size at the same early moment. From there the tests act on
 * panels found or shown through UIManager and read energy and progress from BrawnManager. A hidden
 * panel is destroyed after a short while, so a test that hides one must fetch the new instance
 * afterwards.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Shell;

namespace Driftwood.Game.Tests.Shell;

/// <summary>The menu's main panel with the channel's switches, the expedition list, and the panels' safe margin.</summary>
public class MainAndLevelPanelTests
{
    private static ShellFixture AtMenu(string channel = """{"ysclBtn": true, "entrance": "true_true_true"}""", Action<ShellFixture>? setUp = null)
    {
        var game = new ShellFixture(beforeStart: g =>
        {
            // With the consent already stored, the first scene goes to the menu without a question
            // to answer.
            Prefs.Current!.SetString(QPP.ConsentKey, QPP.Agreed);
            g.Host.Replies["onChannelInfo"] = ("callChannel", channel);
            g.Host.Replies["CustomizeImg"] = ("callImage", "");
            setUp?.Invoke(g);
        });
        // Both conditions are needed: the panel must be showing and the menu scene must be the
        // current one before a test may touch either.
        Assert.True(game.RunUntil(() => UIManager.Instance.Find<MainPanel>() is { Showing: true } && game.InScene(ShellScenes.Menu), 300));
        game.Step(0.5f);
        return game;
    }

    /// <summary>
    /// The entrance text holds one flag for each entrance, parted by underscores: "true_false_true"
    /// hides the middle one. A lone "false" or a missing field leaves all three off, and a missing
    /// button switch counts as off too.
    /// </summary>
    [Theory]
    [InlineData("""{"moreGames": true, "ysclBtn": false, "entrance": "true_false_true"}""", true, false, new[] { true, false, true })]
    [InlineData("""{"moreGames": false, "ysclBtn": true, "entrance": "false"}""", false, true, new[] { false, false, false })]
    [InlineData("""{}""", false, false, new[] { false, false, false })]
    public void The_channel_switches_the_main_panels_buttons(string channel, bool moreGames, bool privacy, bool[] entrances)
    {
        using var game = AtMenu(channel);
        var main = UIManager.Instance.Find<MainPanel>()!;
        Assert.Equal(moreGames, main.moveBtn!.activeSelf);
        Assert.Equal(privacy, main.privacyBtn!.activeSelf);
        Assert.Equal(entrances, main.sceneEntrance.Select(e => e.activeSelf));
    }

    [Fact]
    public void The_first_start_opens_one_expedition_and_the_background_fades_in_without_a_picture_from_the_host()
    {
        using var game = AtMenu();
        Assert.Equal(1, BrawnManager.Instance.Levels);
        Assert.Equal(1, Prefs.Current!.GetInt(MainPanel.FirstValueName));
        var main = UIManager.Instance.Find<MainPanel>()!;
        game.Step(1f);
        // Compared to three decimals, as the fade adds up over frames. The host answered with an
        // empty picture, so the fade must not depend on receiving one.
        Assert.Equal(1f, main.bgImg!.color.a, 3);
        Assert.Contains("3", game.Host.Sent(MainPanel.ImageCommand));
        Assert.Contains(ShellPanelKit.NativeAd.Home, game.Host.Sent(ShellPanelKit.NativeCommand));
    }

    [Fact]
    public void Play_leads_to_the_island_list_and_back_brings_a_fresh_main_panel()
    {
        using var game = AtMenu();
        var menu = game.Find<MenuController>();
        var main = UIManager.Instance.Find<MainPanel>()!;
        main.play!();
        game.Step(1f);
        // Leaving for the list destroys the main panel, so the old reference is of no use after
        // this point.
        Assert.False(main.Alive());
        Assert.True(menu.levels_window!.gameObject.activeSelf);

        menu.OnBackClick();
        game.Step(1f);
        var again = UIManager.Instance.Find<MainPanel>();
        Assert.NotNull(again);
        Assert.NotSame(main, again);
        Assert.False(menu.levels_window.gameObject.activeSelf);
        // Wired afresh: play still leads to the list.
        again!.play!();
        game.Step(1f);
        Assert.True(menu.levels_window.gameObject.activeSelf);
    }

    [Fact]
    public void The_open_expeditions_are_unlocked_and_the_pages_wrap_round_at_both_ends()
    {
        using var game = AtMenu(setUp: _ =>
        {
            // Marks the first start as done. A first start opens a single expedition, and this
            // test needs the stored count of 3 to stand.
            Prefs.Current!.SetInt(MainPanel.FirstValueName, 1);
            Prefs.Current!.SetInt(BrawnManager.levelSaveName, 3);
        });
        var panel = UIManager.Instance.ShowPanel<LevelPanel>();
        game.Frame();
        Assert.Equal(9, panel.levelButtons.Length);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i < 3), panel.levelButtons.Select(b => b.GetComponent<Button>()!.interactable));
        // The second child of a button is its lock mark, shown on exactly those that cannot be
        // pressed: with 3 open, indexes 3 to 8.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i >= 3), panel.levelButtons.Select(b => b.transform.GetChild(1).gameObject.activeSelf));

        // Reads the page from what is visible, so that the stored index and the screen are checked
        // against each other.
        int Shown() => Array.FindIndex(panel.pages, p => p.activeSelf);
        Assert.Equal((0, 0), (panel.PageIndex, Shown()));
        // With three pages, going back from 0 lands on 2 and going on from 2 lands on 0. The three
        // steps further down pass 1 and 2 and return to 0.
        panel.PreviousPage();
        Assert.Equal((2, 2), (panel.PageIndex, Shown()));
        Assert.Single(panel.pages, p => p.activeSelf);
        panel.NextPage();
        Assert.Equal((0, 0), (panel.PageIndex, Shown()));
        panel.NextPage();
        panel.NextPage();
        panel.NextPage();
        Assert.Equal(0, panel.PageIndex);
        Assert.Contains(ShellPanelKit.NativeAd.IslandChoice, game.Host.Sent(ShellPanelKit.NativeCommand));

        // A locked one cannot be set off on, and costs nothing.
        panel.Choose(4);
        Assert.Equal(BrawnManager.DefaultBrawns, BrawnManager.Instance.Brawns);

        // Leaves the panel on page 1 before hiding it; otherwise a fresh panel on page 0 would
        // prove nothing.
        panel.NextPage();
        UIManager.Instance.HidePanel<LevelPanel>();
        game.Step(1f);
        var fresh = UIManager.Instance.ShowPanel<LevelPanel>();
        game.Frame();
        Assert.NotSame(panel, fresh);
        Assert.Equal(0, fresh.PageIndex);
    }

    [Fact]
    public void Setting_off_costs_one_energy_and_the_briefing_leads_to_the_expeditions_island()
    {
        // A bare object stands for the island, so reaching the scene can be checked without
        // loading real content.
        using var game = AtMenu(setUp: g => g.Ctx.Scenes.Register("Level2", _ => { new GameObject("island 2"); }));
        BrawnManager.Instance.Levels = 3;
        var panel = UIManager.Instance.ShowPanel<LevelPanel>();
        game.Frame();
        panel.Choose(3);
        Assert.Equal(BrawnManager.DefaultBrawns - 1, BrawnManager.Instance.Brawns);
        // The expedition number and the island number are separate: expedition 3 is chosen here,
        // yet it is played on island 2, as LevelID shows further down.
        Assert.Equal((3, Expeditions.ExpeditionMode), (BrawnManager.Instance.tempLevelId, BrawnManager.Instance.tempModeId));
        Assert.True(game.RunUntil(() => game.InScene(LoadScene.SceneName), 60));
        Assert.True(game.RunUntil(() => UIManager.Instance.Find<LoadPanel>() is { Showing: true }, 60));
        Assert.Equal("Hunt 3 creatures", UIManager.Instance.Find<LoadPanel>()!.goal_label!.text);
        Assert.True(game.RunUntil(() => game.InScene("Level2"), 300));
        Assert.Null(UIManager.Instance.Find<MainPanel>());
        Assert.Equal((2, ""), (StaticData.LevelID, StaticData.LevelTag));
        game.Step(1f);
        Assert.Null(UIManager.Instance.Find<LoadPanel>());
    }

    [Fact]
    public void Out_of_energy_an_expedition_opens_the_energy_panel_instead()
    {
        // Stored before the start, so the energy is 0 from the moment the menu opens. Expedition 1
        // is open, which leaves the missing energy as the only reason to refuse it.
        using var game = AtMenu(setUp: _ => Prefs.Current!.SetInt(BrawnManager.BrawnsPPName, 0));
        var panel = UIManager.Instance.ShowPanel<LevelPanel>();
        game.Frame();
        panel.Choose(1);
        game.Frame();
        Assert.NotNull(UIManager.Instance.Find<BrawnPanel>());
        Assert.False(game.InScene(LoadScene.SceneName));
        Assert.Equal(0, BrawnManager.Instance.Brawns);
    }

    /// <summary>
    /// The longer side of the screen takes the margin: 40 at left and right on a wide screen, 40 at
    /// the top on a tall one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 40, 0)]
    [InlineData(720, 1280, 0, 40)]
    public void A_panel_keeps_out_of_the_channels_safe_margin(int screenW, int screenH, int sides, int top)
    {
        using var game = AtMenu("""{"safeSize": 40}""", g => g.Ctx.Input.screenSize = new Vector2(screenW, screenH));
        var shop = UIManager.Instance.ShowPanel<SkinShopPanel>();
        game.Frame();
        game.Frame();
        Assert.Equal((sides, top), (shop.width, shop.hight));
        var safe = shop.rectTransform!;
        // Offsets run from the anchors, so the right and top margins are negative: the wide screen
        // gives (40, 0) and (-40, 0), the tall one (0, 0) and (0, -40). The bottom keeps no margin
        // in either case.
        Assert.Equal(new Vector2(sides, 0), safe.offsetMin);
        Assert.Equal(new Vector2(-sides, -top), safe.offsetMax);
        // The dim backdrop behind still covers the whole screen.
        Assert.Equal(Vector2.Zero, shop.GetComponent<RectTransform>()!.offsetMin);
    }
}
