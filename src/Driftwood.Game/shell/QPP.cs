using Driftwood.Engine;
using Driftwood.Game.Host;

namespace Driftwood.Game.Shell;

/// <summary>
/// The first scene: asks once for consent to the privacy policy, then shows the health advice with the age badge
/// and the credits from the channel settings for a moment, and opens the menu.
/// </summary>
public sealed partial class QPP : Component
{
    public const string ConsentKey = "Agree to the privacy policy";
    public const string Agreed = "Agreed";
    public const string EnterGame = "onEnterGame";
    public const string ChannelInfo = "onChannelInfo";
    public const string PolicyCommand = "YinSiZhengCe";
    public const string QuitCommand = "ADShowQuit";
    /// <summary>Seconds the health advice stays before the next scene opens.</summary>
    public const float AdviceSeconds = 1.5f;

    public GameObject? ppView;
    public GameObject? hdView;
    public GameObject? AGE;
    public GameObject? SCI_author;
    public GameObject? SCI_number;
    public List<Sprite> AGEImgArr = new();
    public QPPDetails? details;
    /// <summary>The scene the health advice hands over to.</summary>
    public string next_scene = ShellScenes.Menu;

    public bool AdviceShown => hdView.Alive() && hdView!.activeSelf;

    public override void Start()
    {
        if (PlayerPrefs.GetString(ConsentKey) == Agreed) openGame();
        else ppView?.SetActive(true);
    }

    /// <summary>The agree button.</summary>
    public void onEnter()
    {
        PlayerPrefs.SetString(ConsentKey, Agreed);
        // A consent that did not reach the disk is asked for again next time, never assumed.
        if (!Prefs.Current!.Save()) Debug.LogWarning("the answer to the privacy policy could not be stored; it will be asked again next time");
        openGame();
    }

    /// <summary>The policy button: the host's own page where it has one, and the full text in the details view.</summary>
    public void showPP()
    {
        Send(PolicyCommand);
        if (details is null) return;
        // The policy is read on its own; the question comes back when it is closed.
        ppView?.SetActive(false);
        details.OnHidden = () => { if (!AdviceShown) ppView?.SetActive(true); };
        details.show();
    }

    /// <summary>The decline button: the host closes the game.</summary>
    public void onExit() => Send(QuitCommand);

    public void openGame()
    {
        Send(EnterGame);
        showHealthAdvice();
    }

    public void showHealthAdvice()
    {
        ppView?.SetActive(false);
        details?.hide();
        AGE?.SetActive(false);
        SCI_author?.SetActive(false);
        SCI_number?.SetActive(false);
        hdView?.SetActive(true);
        try { ClientIdeSystem.Control(ChannelInfo, ShowChannel); }
        catch (InvalidOperationException e) { Debug.LogWarning($"no channel settings for the health advice: {e.Message}"); }
        // Real time: the advice is read at the same pace whatever the game speed was left at.
        Tween.DelayedCall(AdviceSeconds, () => Context.Scenes.LoadSceneAsync(next_scene), realtime: true).SetTarget(this);
    }

    private void ShowChannel(ChannelObj channel)
    {
        if (!this.Alive()) return;
        if (channel.AGE is >= 1 and <= 4 && channel.AGE <= AGEImgArr.Count && AGE.Alive())
        {
            if (AGE!.GetComponent<Image>() is { } badge) badge.sprite = AGEImgArr[channel.AGE - 1];
            // The badge's own drawing is a coloured tile; its rating is written on it.
            if (AGE.GetComponentInChildren<Text>(includeInactive: true) is { } rating && channel.AGE <= AgeBadges.Length) rating.text = AgeBadges[channel.AGE - 1].label;
            AGE.SetActive(true);
        }
        ShowCredit(SCI_author, channel.SCIauthor);
        ShowCredit(SCI_number, channel.SCInumber);
    }

    private static void ShowCredit(GameObject? holder, string text)
    {
        if (string.IsNullOrEmpty(text) || !holder.Alive()) return;
        if (holder!.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = text;
        holder.SetActive(true);
    }

    private static void Send(string command)
    {
        try { ClientIdeSystem.Control(command); }
        catch (InvalidOperationException e) { Debug.LogWarning($"host command {command} not sent: {e.Message}"); }
    }

    public override void OnDestroy() => DOTween.Kill(this);
}
