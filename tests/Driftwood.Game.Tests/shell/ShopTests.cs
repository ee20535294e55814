/*
 * Checks what buying and wearing outfits, taking the gift pack and opening web addresses change in
 * the coins, the ownership states and the messages sent to the host. Each test boots its own
 * shell, and those that need a certain balance write it to the preferences before the start.
 * Panels are then shown directly through UIManager and given a frame before use.
 */
using Driftwood.Engine;
using Driftwood.Game.Player;
using Driftwood.Game.Shell;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Shell;

/// <summary>The outfit shop, the gift pack and the web buttons.</summary>
public class ShopTests
{
    /// <summary>
    /// Stores no consent and waits for no menu, as the tests show the panels they need themselves.
    /// </summary>
    private static ShellFixture Shell(Action<ShellFixture>? setUp = null) => new(beforeStart: setUp);

    [Fact]
    public void A_skin_dearer_than_the_coins_opens_the_coin_panel_and_changes_nothing()
    {
        using var game = Shell(_ => Prefs.Current!.SetInt(BrawnManager.CoinsPPName, 400));
        var shop = UIManager.Instance.ShowPanel<SkinShopPanel>();
        game.Frame();
        // Picked by price and not by name, so the test holds for any catalogue with a skin above
        // 400 coins.
        var dear = shop.skins.skins.First(s => s.price > 400);
        shop.Buy(dear.id);
        Assert.NotNull(UIManager.Instance.Find<GetCoinsPanel>());
        Assert.Equal(400, BrawnManager.Instance.Coins);
        Assert.Equal(Skins.NotOwned, shop.skins.State(dear));
    }

    [Fact]
    public void Buying_then_wearing_a_skin_leaves_the_old_one_owned_and_dresses_the_player_on_the_island()
    {
        using var game = Shell(_ => Prefs.Current!.SetInt(BrawnManager.CoinsPPName, 5000));
        var shop = UIManager.Instance.ShowPanel<SkinShopPanel>();
        game.Frame();
        var first = shop.skins.skins[0];
        var lagoon = shop.skins.skins.First(s => s.name == "Lagoon");
        // The first skin of the catalogue is worn from the start, without having been bought.
        Assert.Equal(Skins.InUse, shop.skins.State(first));
        shop.Buy(lagoon.id);
        Assert.Equal(5000 - lagoon.price, BrawnManager.Instance.Coins);
        shop.Use(lagoon.id);
        // Wearing one skin moves the former one from InUse back to Owned, so both states are
        // compared together.
        Assert.Equal((Skins.Owned, Skins.InUse), (shop.skins.State(first), shop.skins.State(lagoon)));
        Assert.True(shop.items.Single(i => i.id == lagoon.id).UsedBtn!.activeSelf);

        // The player figure of a game started with this store wears the shirt of the skin.
        var player = new GameObject("Player");
        PlayerFigure.Build(player.transform);
        ShellPanels.DressPlayer(game.Ctx, player.transform);
        var body = player.transform.Find("Figure/Body")!.GetComponent<MeshRenderer>()!.mesh!;
        // The shirt shows as vertex colours in the body mesh, so it is enough that the skin's
        // colour occurs among them.
        Assert.Contains(lagoon.shirt, body.colors);
    }

    [Fact]
    public void The_gift_pack_is_taken_once_and_hands_over_its_two_outfits()
    {
        using var game = Shell();
        var pack = UIManager.Instance.ShowPanel<PackPanel>();
        game.Frame();
        Assert.True(pack.getBtn!.activeSelf);
        pack.OnGet();
        game.Frame();
        Assert.False(pack.getBtn.activeSelf);
        Assert.Equal(1, Prefs.Current!.GetInt(PackPanel.StateKey));
        Assert.NotNull(UIManager.Instance.Find<TipsPanel>());
        // Loaded anew, so ownership is not read from objects the panel has already changed.
        var skins = Skins.Load(game.Ctx.Resources);
        Assert.All(skins.skins.Where(s => s.pack is not null), s => Assert.Equal(Skins.Owned, skins.State(s)));

        UIManager.Instance.HidePanel<PackPanel>();
        // Gives the hidden panel time to go, so that the next ShowPanel is a real second visit.
        game.Step(1f);
        var again = UIManager.Instance.ShowPanel<PackPanel>();
        game.Frame();
        Assert.False(again.getBtn!.activeSelf);
        // Calls the handler directly although its button is hidden. The host must still have seen
        // a single video request over both visits.
        again.OnGet();
        Assert.Single(game.Host.Sent("ADShowVideo"));
    }

    [Theory]
    [InlineData("https://example.org/page?q=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_reach_the_browser(string address, bool opened)
    {
        using var game = Shell();
        var asked = new List<Uri>();
        // The opener is replaced by the list's Add, so no browser starts and each accepted address
        // is recorded as a Uri.
        WebLinks.Opener = asked.Add;
        Assert.Equal(opened, WebLinks.Open(address));
        Assert.Equal(opened ? 1 : 0, asked.Count);
    }
}
