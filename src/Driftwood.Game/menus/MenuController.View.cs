using System.Globalization;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Shell;
using Driftwood.Game.UI;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

public sealed partial class MenuController
{
    public const string MenuPath = "Data/Menu";
    public static readonly Color Sea = Color.FromHex("#1d5f7a");
    public static readonly Color Sand = Color.FromHex("#e9d3a1");

    /// <summary>
    /// The title, the island list and the counters are placed on the whole 1280 by 720 frame, so their canvases are
    /// never drawn larger than the frame; the shell's panels over them follow the interface size.
    /// </summary>
    public const float FrameHeight = 720f;

    /// <summary>The menu as authored in assets/Data/Menu.json.</summary>
    public sealed class MenuDefinition
    {
        public List<IslandEntry> islands = new();
        public string rate_us_url = "";
        public string more_app_url = "";
        public string no_ads = "";
    }

    public sealed class IslandEntry
    {
        public string name = "";
        public string name_CN = "";
        public int required_level = 1;
    }

    /// <summary>
    /// The menu scene: the painted sea, the title with energy and coins, the shell's main panel as its start (play,
    /// expeditions, outfits, gift pack, the web buttons, quit) and the island list with its level-needed popup.
    /// </summary>
    public static MenuController Build(EngineContext ctx)
    {
        LanguageManager.Ensure();
        var def = ctx.Resources.LoadJson<MenuDefinition>(MenuPath) ?? new MenuDefinition();
        // The painted sea behind everything, dragged sideways; the canvases are drawn over it.
        var backdrop = MenuBackdrop.Build(ctx);
        var canvas = Canvas("MenuCanvas", SortingOrders.Shell - 10, tallest: FrameHeight);
        var title = Label(At("Title", canvas.transform, 0, 60, 1280, 80), "Driftwood", 64, TextAnchor.MiddleCenter, TextColor, bold: true);
        Localised(title, "漂木岛", "Driftwood");

        var menu = canvas.gameObject.AddComponent<MenuController>();
        menu.backdrop = backdrop;
        menu.rate_us_url = def.rate_us_url;
        menu.more_app_url = def.more_app_url;
        menu.no_ads = def.no_ads;
        menu.required_levels = def.islands.Select(i => i.required_level).ToArray();

        // The counters stay readable over the shell's panels: the energy is what every way onto an island costs.
        BuildCounters(Canvas("Canvas", SortingOrders.Shell + 5, tallest: FrameHeight));
        menu.start_scene = canvas.gameObject.AddComponent<StartScene>();
        menu.start_scene.wire = menu.Wire;
        menu.levels_window = BuildIslands(menu, canvas, def);
        // On a canvas of its own, drawn wholly over the island buttons it answers for.
        menu.blocker = BuildBlocker(Canvas("BlockerCanvas", SortingOrders.Shell - 5));
        // The cross-promotion banner along the bottom, and the host's icon advert in a corner.
        Host.gBanner.Build();
        canvas.gameObject.AddComponent<Host.AdShowNotBtnView>();
        return menu;
    }

    /// <summary>The main panel's buttons lead into this menu: the island list, the web addresses, quitting.</summary>
    private void Wire(MainPanel panel)
    {
        panel.play = StartToLevels;
        panel.rateUs = RateUs;
        panel.moreGames = MoreGames;
        panel.noAds = NoADS;
        panel.quit = () => Context.App.Quit();
    }

    private static void BuildCounters(RectTransform canvas)
    {
        // The energy label sits at Canvas/Energy/Text, where the shell's energy widgets look for it.
        var energy = At("Energy", canvas.transform, 900, 20, 170, 44);
        Image(energy, Rounded(Color.White, 22), PanelColor, raycast: true);
        var text = Label(At("Text", energy.transform, 16, 0, 110, 44), "", 20, TextAnchor.MiddleLeft, Color.FromHex("#8fe3ff"), bold: true);
        var plus = At("More", energy.transform, 126, 6, 32, 32);
        Image(plus, Circle(Color.White), Color.FromHex("#3f9a52"), raycast: true);
        Label(Fill("Plus", plus.transform), "+", 22, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false);
        plus.gameObject.AddComponent<Button>().onClick.AddListener(() => UIManager.Instance.ShowPanel<BrawnPanel>());
        energy.gameObject.AddComponent<MainCrl>().label = text;

        var coins = At("ShellCoins", canvas.transform, 1086, 20, 170, 44);
        Image(coins, Rounded(Color.White, 22), PanelColor, raycast: true);
        var coinText = Label(At("Text", coins.transform, 16, 0, 110, 44), "", 20, TextAnchor.MiddleLeft, Color.FromHex("#ffd166"), bold: true);
        var coinPlus = At("More", coins.transform, 126, 6, 32, 32);
        Image(coinPlus, Circle(Color.White), Color.FromHex("#3f9a52"), raycast: true);
        Label(Fill("Plus", coinPlus.transform), "+", 22, TextAnchor.MiddleCenter, Color.White, bold: true, outline: false);
        coinPlus.gameObject.AddComponent<Button>().onClick.AddListener(() => UIManager.Instance.ShowPanel<GetCoinsPanel>());
        coins.gameObject.AddComponent<CoinsLabel>().label = coinText;
    }

    private static CanvasGroup BuildIslands(MenuController menu, RectTransform canvas, MenuDefinition def)
    {
        var list = Fill("IslandList", canvas.transform);
        var group = list.gameObject.AddComponent<CanvasGroup>();
        var heading = Label(At("Heading", list.transform, 0, 160, 1280, 40), "", 26, TextAnchor.MiddleCenter, TextColor, bold: true);
        Localised(heading, "选择岛屿", "Choose an island");
        var buttons = new List<LevelSelection>();
        float width = 200, gap = 24, left = (1280 - def.islands.Count * width - (def.islands.Count - 1) * gap) / 2;
        for (int i = 0; i < def.islands.Count; i++)
        {
            var rt = At("Island" + (i + 1), list.transform, left + i * (width + gap), 240, width, 200);
            Image(rt, Rounded(Color.White, 20), new Color(0.07f, 0.16f, 0.12f, 0.9f), raycast: true);
            var selection = rt.gameObject.AddComponent<LevelSelection>();
            selection.button = rt.gameObject.AddComponent<Button>();
            selection.text = Label(At("Caption", rt.transform, 0, 24, width, 40), "", 24, TextAnchor.MiddleCenter, TextColor, bold: true);
            selection.name_label = Label(At("Name", rt.transform, 0, 70, width, 30), "", 17, TextAnchor.MiddleCenter, CaptionColor);
            selection.Name = def.islands[i].name;
            selection.Name_CN = def.islands[i].name_CN;
            // A padlock of two shapes: the shackle's ring over the body.
            var lockMark = At("Lock", rt.transform, width / 2 - 22, 110, 44, 60);
            Image(At("Shackle", lockMark.transform, 8, 0, 28, 30), Ring(Color.White), new Color(0.85f, 0.85f, 0.9f));
            Image(At("Body", lockMark.transform, 0, 22, 44, 36), Rounded(Color.White, 8), Color.FromHex("#d9a441"));
            selection.lock_icon = lockMark.gameObject;
            int island = i + 1;
            selection.button.onClick.AddListener(() => menu.OnIslandButton(island));
            buttons.Add(selection);
        }
        menu.level_buttons = buttons.ToArray();
        Button(list, "BackButton", 540, 480, 200, SlotColor, "返回", "Back", menu.OnBackClick);
        group.alpha = 0f;
        list.gameObject.SetActive(false);
        return group;
    }

    private static Blocker BuildBlocker(RectTransform canvas)
    {
        var holder = Fill("Blocker", canvas.transform);
        Image(holder, null, new Color(0, 0, 0, 0.5f), raycast: true);
        var blocker = holder.gameObject.AddComponent<Blocker>();
        blocker.pop = holder.gameObject.AddComponent<Layout.SimpleHideShowAnimation>();
        blocker.pop.show_time = 0.25f;
        var box = Rect("Box", holder.transform, Center, Center, Vector2.Zero, new Vector2(440, 180));
        Image(box, Rounded(Color.White, 20), Color.FromHex("#101a26"), raycast: true);
        blocker.level_label = Label(At("Level", box.transform, 20, 24, 400, 60), "", 22, TextAnchor.MiddleCenter, TextColor, bold: true);
        Button(box, "OkButton", 120, 112, 200, ButtonColor, "好的", "OK", blocker.Hide);
        holder.gameObject.SetActive(false);
        return blocker;
    }

    private static void Button(RectTransform parent, string name, float x, float y, float width, Color color, string chinese, string english, Action click)
    {
        var (button, label) = PillButton(parent.transform, name, x, y, width, color, english);
        Localised(label, chinese, english);
        button.onClick.AddListener(() => click());
    }
}
