using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Host;

/// <summary>
/// The advert opportunities the game offers the host, by where they arise. Every call is wrapped: an advert that
/// cannot be asked for is simply not shown.
/// </summary>
public static class AdShow
{
    public const string Native = "ADShowNative";
    public const string TestNative = "TestADShowNative";
    public const string TestInterstitial = "TestADInterstitial";
    public const string IconNative = "showIconNavtive";

    public static void AdCom() => Send(Native, "101");
    public static void AdLoading() => Send(Native, "102");
    public static void AdLoadingEnd() => Send(Native, "144");
    public static void AdLevelChoose() => Send(Native, "105");
    public static void AdHome() => Send(Native, "106");
    public static void AdOther() => Send(Native, "107");
    public static void AdInGame() => Send(Native, "108");
    public static void AdInGamePause() => Send(Native, "109");
    public static void AdStart() => Send(Native, "110");
    public static void AdWin() => Send(TestNative, "103");
    public static void AdLose() => Send(TestNative, "104");

    /// <summary>A pause: the general advert, then an interstitial.</summary>
    public static void AdPause()
    {
        AdCom();
        Send(TestInterstitial, "");
    }

    /// <summary>The icon advert, with its two numbers.</summary>
    public static void AdIcon() => Send(IconNative, "0_100");

    /// <summary>"onReqOperate" with a place's number; any failure is ignored.</summary>
    public static void ReqOperate(int place)
    {
        try { ClientIdeSystem.Control(ClientIdeSystem.ReqOperate, place); }
        catch (Exception e) when (e is InvalidOperationException) { Debug.LogWarning(e.Message); }
    }

    /// <summary>The host's alert in the display language.</summary>
    public static void AdAlert(string chinese, string english) => Send(ClientIdeSystem.Alert, AdFanYi(chinese, english));

    /// <summary>The text of the pair in the display language; nothing is sent.</summary>
    public static string AdFanYi(string chinese, string english) => LanguageManager.IsChinese ? chinese : english;

    private static void Send(string command, string parameter)
    {
        try { ClientIdeSystem.Control(command, parameter, false); }
        catch (InvalidOperationException e) { Debug.LogWarning(e.Message); }
    }
}

/// <summary>Advert buttons: each operation asks the host for the advert of its place.</summary>
public sealed class AdShowBtn : Component
{
    public void show_01() => AdShow.AdCom();
    public void show_05() => AdShow.AdLevelChoose();
    public void show_06() => AdShow.AdHome();
    public void show_08() => AdShow.AdInGame();
    public void show_09() => AdShow.AdInGamePause();
    public void showPause() => AdShow.AdPause();

    /// <summary>Opens the shell's side-bar panel, when the shell has one.</summary>
    public void showDY() => OpenSideBar?.Invoke();

    /// <summary>What opens the side-bar panel; the shell sets it.</summary>
    public static Action? OpenSideBar
    {
        get => sideBarLocal.Value;
        set => sideBarLocal.Value = value;
    }
    private static readonly ContextLocal<Action?> sideBarLocal = new();

    public override void OnEnable()
    {
        if (gameObject.name != "LevelUnlockedPanel") return;
        AdShow.ReqOperate(3);
        AdShow.AdWin();
    }
}

/// <summary>Tells the host a panel came up or went, by the panel object's name.</summary>
public sealed class AdShowOnE : Component
{
    public override void OnEnable()
    {
        switch (gameObject.name)
        {
            case "NewIsland": AdShow.ReqOperate(3); AdShow.AdWin(); break;
            case "Loading": AdShow.AdLoading(); break;
            case "Lose": AdShow.ReqOperate(4); AdShow.AdLose(); break;
            case "Info" or "Container": AdShow.AdInGame(); break;
            case "LevelUp" or "Fortune": AdShow.AdCom(); break;
        }
    }

    public override void OnDisable()
    {
        if (gameObject.name == "Loading") AdShow.AdLoadingEnd();
    }

    /// <summary>
    /// Gives a panel its notice: a child object of that name, shown and hidden with the panel. A panel that is
    /// up already counts as just shown.
    /// </summary>
    public static AdShowOnE Attach(GameObject panel, string name)
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(panel.transform, false);
        return holder.AddComponent<AdShowOnE>();
    }
}

/// <summary>Asks the host for its icon advert when it starts.</summary>
public sealed class AdShowNotBtnView : Component
{
    /// <summary>Kept for the scenes that set it; nothing reads it.</summary>
    public Camera? iconCamera;

    public override void Start() => AdShow.AdIcon();
}
