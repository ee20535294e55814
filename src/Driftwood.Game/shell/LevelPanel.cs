/*
 * Lists the expeditions in pages of cards and starts the chosen one. Build loads the list and
 * creates the pages and cards; Init, run once from Start, then unlocks cards by
 * BrawnManager.Levels and shows the first page. The card at index i of levelButtons stands for
 * level i + 1, and both Init and Choose rely on that order. Choose hands the level and mode over
 * in BrawnManager's temp fields before it loads the next scene.
 */
using System.Globalization;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>
/// The expeditions, page by page: the first <see cref="BrawnManager.Levels"/> are open, the rest show a padlock.
/// Choosing one spends one energy and sets off through the briefing to its island.
/// </summary>
public sealed class LevelPanel : BasePanel
{
    /// <summary>
    /// Tied to the layout in Build: three cards 230 wide, set 244 apart, take 2 * 244 + 230 = 718
    /// of the page's 720 units, so a fourth would not fit.
    /// </summary>
    public const int PerPage = 3;

    /// <summary>One per expedition; child 1 of each is its lock mark.</summary>
    public GameObject[] levelButtons = Array.Empty<GameObject>();
    public GameObject[] pages = Array.Empty<GameObject>();
    public GameObject? CloseBtn;
    public Text? pageLabel;
    /// <summary>
    /// Counted from 0; the page label shows it plus one.
    /// </summary>
    private int pageIndex;

    public int PageIndex => pageIndex;

    public override void Init()
    {
        int open = BrawnManager.Instance.Levels;
        for (int i = 0; i < levelButtons.Length; i++)
        {
            // With Levels at 2, indexes 0 and 1 are open, which are levels 1 and 2.
            bool unlocked = i < open;
            if (levelButtons[i].GetComponent<Button>() is { } b) b.interactable = unlocked;
            if (levelButtons[i].transform.childCount > 1) levelButtons[i].transform.GetChild(1).gameObject.SetActive(!unlocked);
        }
        pageIndex = 0;
        ShowPage();
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        Native(NativeAd.IslandChoice);
    }

    public override void HidePanel(Action? callback)
    {
        // The base call only starts the fade and returns, so the home placement is asked for while
        // the panel is still fading out.
        base.HidePanel(callback);
        Native(NativeAd.Home);
    }

    public override void Close()
    {
        BKMusic.PlaySound(ButtonSound);
        UIManager.Instance.HidePanel<LevelPanel>();
    }

    /// <summary>Sets off on expedition <paramref name="level"/>, paying one energy; out of energy, the energy panel.</summary>
    public void Choose(int level)
    {
        BKMusic.PlaySound(ButtonSound);
        // Checked before any energy is taken, so a refused choice costs nothing. Levels has no
        // upper limit of its own, hence the separate check against the number of cards.
        if (level < 1 || level > levelButtons.Length || level > BrawnManager.Instance.Levels) return;
        // At zero energy nothing is taken, and this panel stays open under the energy panel.
        if (!BrawnManager.Instance.TrySpendBrawn())
        {
            UIManager.Instance.ShowPanel<BrawnPanel>();
            return;
        }
        UIManager.Instance.HidePanel<MainPanel>();
        UIManager.Instance.HidePanel<LevelPanel>();
        // Both fields are set before the load begins, so the scene cannot start on an earlier
        // choice.
        BrawnManager.Instance.tempLevelId = level;
        BrawnManager.Instance.tempModeId = Expeditions.ExpeditionMode;
        Context.Scenes.LoadSceneAsync(LoadScene.SceneName);
    }

    public void NextPage() => Turn(+1);

    public void PreviousPage() => Turn(-1);

    private void Turn(int by)
    {
        BKMusic.PlaySound(ButtonSound);
        // With no pages the remainder below would divide by zero.
        if (pages.Length == 0) return;
        // Wraps at both ends. In C# a remainder keeps the sign of its left side, so going back
        // from page 0 of 4 gives -1, and adding 4 before the second remainder makes it 3.
        pageIndex = ((pageIndex + by) % pages.Length + pages.Length) % pages.Length;
        ShowPage();
        Native(NativeAd.General);
    }

    private void ShowPage()
    {
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == pageIndex);
        if (pageLabel is not null)
            pageLabel.text = (pageIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + Math.Max(1, pages.Length).ToString(CultureInfo.InvariantCulture);
    }

    public static GameObject Build(Transform? parent)
    {
        var (panel, window) = Frame<LevelPanel>(parent, "探险", "Expeditions", 860, 420);
        // Load drops unusable entries first, so levels are numbered by place in the filtered list;
        // adding or removing an entry shifts the levels after it.
        var list = Expeditions.Load(EngineContext.Current.Resources);
        // Rounds up: 7 expeditions give (7 + 2) / 3 = 3 pages. An empty list still gets one blank
        // page.
        int pageCount = Math.Max(1, (list.Count + PerPage - 1) / PerPage);
        var pages = new List<GameObject>();
        var buttons = new List<GameObject>();
        for (int p = 0; p < pageCount; p++)
        {
            var page = At("Page" + (p + 1).ToString(CultureInfo.InvariantCulture), window.transform, 70, 64, 720, 260);
            pages.Add(page.gameObject);
            // The second condition ends a part-filled last page: with 7 expeditions, page index 2
            // gets one card.
            for (int k = 0; k < PerPage && p * PerPage + k < list.Count; k++)
            {
                // Page index 1 and slot 2 give 1 * 3 + 2 + 1 = level 6. The loop keeps this within
                // the list, so Get does not return null here.
                int level = p * PerPage + k + 1;
                buttons.Add(LevelButton(panel, page, level, list.Get(level)!, k * 244));
            }
        }
        panel.pages = pages.ToArray();
        panel.levelButtons = buttons.ToArray();
        Button(window, "PreviousPage", 16, 170, 44, SlotColor, "", "<", panel.PreviousPage);
        Button(window, "NextPage", 800, 170, 44, SlotColor, "", ">", panel.NextPage);
        panel.pageLabel = Label(At("PageNumber", window.transform, 330, 340, 200, 30), "", 16, TextAnchor.MiddleCenter, CaptionColor);
        panel.CloseBtn = Button(window, "BackButton", 330, 372, 200, SlotColor, "返回", "Back", panel.Close).gameObject;
        return panel.gameObject;
    }

    private static GameObject LevelButton(LevelPanel panel, RectTransform page, int level, Expedition e, float x)
    {
        var card = At("Level" + level.ToString(CultureInfo.InvariantCulture), page.transform, x, 0, 230, 250);
        Image(card, Rounded(Color.White, 20), new Color(0.07f, 0.16f, 0.12f, 0.95f), raycast: true);
        var button = card.gameObject.AddComponent<Button>();
        // The handler captures this call's own level parameter, so each card keeps its own number.
        button.onClick.AddListener(() => panel.Choose(level));
        // Child 0 is the caption, child 1 the padlock the set-up shows or hides.
        var caption = Label(At("Caption", card.transform, 0, 20, 230, 34), "", 22, TextAnchor.MiddleCenter, TextColor, bold: true);
        string n = level.ToString(CultureInfo.InvariantCulture);
        Localised(caption, "探险 " + n, "Expedition " + n);
        var lockMark = At("Lock", card.transform, 93, 150, 44, 60);
        Image(At("Shackle", lockMark.transform, 8, 0, 28, 30), Ring(Color.White), new Color(0.85f, 0.85f, 0.9f));
        Image(At("Body", lockMark.transform, 0, 22, 44, 36), Rounded(Color.White, 8), Color.FromHex("#d9a441"));
        var goal = Label(At("Goal", card.transform, 14, 64, 202, 60), e.name, 17, TextAnchor.MiddleCenter, CaptionColor);
        // Long goal texts break within the label's 202 units rather than running past the card's
        // edge.
        goal.horizontalOverflow = HorizontalWrapMode.Wrap;
        Localised(goal, e.name_CN, e.name);
        var where = Label(At("Island", card.transform, 0, 124, 230, 24), "", 15, TextAnchor.MiddleCenter, Color.FromHex("#8fe3ff"));
        Localised(where, "岛屿 " + e.island.ToString(CultureInfo.InvariantCulture), "Island " + e.island.ToString(CultureInfo.InvariantCulture));
        return card.gameObject;
    }
}

