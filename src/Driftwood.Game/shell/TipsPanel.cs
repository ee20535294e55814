/*
 * Shows a title, a text and an optional picture in a small window with an OK button. Build makes
 * the empty window, and a caller then fills it through one of the two Set overloads. The bilingual
 * one also remembers both wordings, so LanguageChanged can rewrite the labels later.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.WorldTime;
using static Driftwood.Game.Shell.ShellPanelKit;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>A short message with a picture, such as what the gift pack held.</summary>
public sealed class TipsPanel : BasePanel, ILanguageListener
{
    public Text? title;
    public Text? body;
    public Image? picture;

    /// <summary>
    /// Null after a plain Set, whose text then stays as given when the language changes.
    /// </summary>
    private (string chinese, string english)? _title, _body;

    /// <summary>A message in both languages, shown in the display language and following a switch while it is up.</summary>
    public void Set(string titleCN, string title, string textCN, string text, Sprite? sprite)
    {
        // This call clears the remembered pairs, so they must be stored after it, not before.
        Set(LanguageManager.Pick(titleCN, title), LanguageManager.Pick(textCN, text), sprite);
        (_title, _body) = ((titleCN, title), (textCN, text));
    }

    public void LanguageChanged(Language language)
    {
        if (_title is { } t && title is not null) title.text = LanguageManager.Pick(t.chinese, t.english);
        if (_body is { } b && body is not null) body.text = LanguageManager.Pick(b.chinese, b.english);
    }

    public void Set(string titleText, string text, Sprite? sprite)
    {
        (_title, _body) = (null, null);
        if (title is not null) title.text = titleText;
        if (body is not null) body.text = text;
        if (picture is not null)
        {
            picture.sprite = sprite;
            // Without a sprite the image is switched off, as it would otherwise draw as a plain
            // white square.
            picture.enabled = sprite is not null;
        }
    }

    public override void Close()
    {
        BKMusic.PlaySound(ButtonSound);
        UIManager.Instance.HidePanel<TipsPanel>();
    }

    public static GameObject Build(Transform? parent)
    {
        var (panel, window) = Frame<TipsPanel>(parent, "", "", 460, 300);
        // The title label is the one the window frame made, looked up by its child name; if it is
        // not found, title updates are skipped.
        panel.title = window.transform.Find("Title")?.GetComponent<Text>();
        panel.picture = Image(Rect("Picture", window.transform, TopCenter, TopCenter, new Vector2(0, -60), new Vector2(96, 96)), null, Color.White);
        panel.body = Body(window, 24, 168, 412, 60, "", "");
        Button(window, "OkButton", 135, 240, 190, GoodButtonColor, "好的", "OK", panel.Close);
        return panel.gameObject;
    }
}
