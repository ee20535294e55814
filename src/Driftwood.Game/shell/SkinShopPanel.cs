/*
 * Shows the outfits as a grid of cards and lets the player buy or wear one. Build loads the skins
 * and makes a SkinItem card for each, and Init then puts the stored states and the coin count on
 * them. A click goes through Buy or Use to Skins, which keeps coins and ownership right, and
 * RefreshAll afterwards reads the states back, so the cards hold no truth of their own. The coin
 * label also follows the manager's changeCoins event between Init and OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>The skin shop: outfits for the castaway, bought with shell coins and worn on every island.</summary>
public sealed class SkinShopPanel : BasePanel
{
    public Skins skins = new();
    public List<SkinItem> items = new();
    public Text? coins_label;

    /// <summary>
    /// The delegate is kept so that OnDestroy removes the very one Init added; it stays null if
    /// Init never ran.
    /// </summary>
    private Action? _onCoins;

    public override void Init()
    {
        // Must come before the refresh: on a first start it stores the first skin as worn, so its
        // card opens on "Worn" rather than "Buy".
        skins.EnsureDefault();
        _onCoins = RefreshCoins;
        UIManager.Instance.changeCoins += _onCoins;
        RefreshAll();
    }

    public override void Close()
    {
        BKMusic.PlaySound(ButtonSound);
        UIManager.Instance.HidePanel<SkinShopPanel>();
    }

    public void Buy(int id)
    {
        BKMusic.PlaySound(ButtonSound);
        if (skins.Find(id) is not { } skin) return;
        // Too few coins leads to the coin panel and buys nothing; a price equal to the balance
        // passes.
        if (BrawnManager.Instance.Coins < skin.price)
        {
            UIManager.Instance.ShowPanel<GetCoinsPanel>();
            return;
        }
        // Skins.Buy checks state and price again and takes the coins; only on success are the coin
        // labels told.
        if (skins.Buy(id)) UIManager.Instance.ChangeCoins();
        RefreshAll();
    }

    public void Use(int id)
    {
        BKMusic.PlaySound(ButtonSound);
        skins.Use(id);
        // Wearing one skin turns the previous one back to owned, so two cards can change at once.
        RefreshAll();
    }

    public void OpenCoins()
    {
        BKMusic.PlaySound(ButtonSound);
        UIManager.Instance.ShowPanel<GetCoinsPanel>();
    }

    private void RefreshAll()
    {
        RefreshCoins();
        foreach (var item in items)
            if (skins.Find(item.id) is { } skin) item.UpdateState(skins.State(skin));
    }

    private void RefreshCoins()
    {
        if (coins_label is not null) coins_label.text = BrawnManager.Instance.Coins.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDestroy()
    {
        // The manager outlives this panel, so a handler left behind would keep being called for a
        // destroyed panel.
        if (_onCoins is not null) UIManager.Instance.changeCoins -= _onCoins;
        base.OnDestroy();
    }

    public static GameObject Build(Transform? parent)
    {
        var (panel, window) = Frame<SkinShopPanel>(parent, "服装商店", "Outfit shop", 760, 470);
        panel.skins = Skins.Load(EngineContext.Current.Resources);
        panel.coins_label = Label(At("Coins", window.transform, 420, 12, 120, 30), "0", 19, TextAnchor.MiddleRight, Color.FromHex("#ffd166"), bold: true);
        Button(window, "GetCoinsButton", 556, 9, 140, ButtonColor, "领金币", "Get coins", panel.OpenCoins);
        for (int i = 0; i < panel.skins.skins.Count; i++)
        {
            var skin = panel.skins.skins[i];
            // Three cards to a row: i = 4 gives column 1, row 1, so x = 264 and y = 260. Two rows
            // end at 448, inside the window's 470.
            float x = 24 + (i % 3) * 240, y = 60 + (i / 3) * 200;
            var card = At("Skin" + skin.id, window.transform, x, y, 224, 188);
            Image(card, Rounded(Color.White, 14), SlotColor);
            var swatch = Rect("Shirt", card.transform, TopCenter, TopCenter, new Vector2(-22, -14), new Vector2(44, 56));
            Image(swatch, Rounded(Color.White, 8), skin.shirt);
            Image(Rect("Shorts", card.transform, TopCenter, TopCenter, new Vector2(22, -14), new Vector2(44, 56)), Rounded(Color.White, 8), skin.shorts);
            var name = Label(At("Name", card.transform, 0, 76, 224, 28), skin.name, 17, TextAnchor.MiddleCenter, TextColor, bold: true);
            Localised(name, skin.name_CN, skin.name);
            var item = card.gameObject.AddComponent<SkinItem>();
            item.id = skin.id;
            item.price = skin.price;
            item.priceObj = At("Price", card.transform, 0, 104, 224, 26).gameObject;
            item.priceText = Label(item.priceObj.GetComponent<RectTransform>()!, skin.price.ToString(CultureInfo.InvariantCulture), 16, TextAnchor.MiddleCenter, Color.FromHex("#ffd166"));
            int id = skin.id;
            // The three buttons share one spot, and UpdateState decides which is seen; the "Worn"
            // one does nothing when clicked.
            item.buyBtn = Button(card, "BuyButton", 22, 138, 180, GoodButtonColor, "购买", "Buy", () => panel.Buy(id)).gameObject;
            item.UseBtn = Button(card, "UseButton", 22, 138, 180, ButtonColor, "穿上", "Wear", () => panel.Use(id)).gameObject;
            item.UsedBtn = Button(card, "UsedButton", 22, 138, 180, Color.FromHex("#555b66"), "穿着中", "Worn", () => { }).gameObject;
            panel.items.Add(item);
        }
        return panel.gameObject;
    }
}

/// <summary>One outfit's card in the shop.</summary>
public sealed class SkinItem : Component
{
    public int id;
    public int price;
    public int state;
    public GameObject? priceObj;
    public Text? priceText;
    public GameObject? buyBtn;
    public GameObject? UseBtn;
    public GameObject? UsedBtn;

    /// <summary>
    /// Price and Buy show together for a skin not owned; a state outside the three known values
    /// hides the price and every button.
    /// </summary>
    public void UpdateState(int newState)
    {
        state = newState;
        priceObj?.SetActive(state == Skins.NotOwned);
        buyBtn?.SetActive(state == Skins.NotOwned);
        UseBtn?.SetActive(state == Skins.Owned);
        UsedBtn?.SetActive(state == Skins.InUse);
    }
}
