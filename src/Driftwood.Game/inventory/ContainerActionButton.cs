using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Inventory;

/// <summary>A button under a window's slots ("Drop", "Eqip", "Consume", "Collect") that appears for the selected slot.</summary>
public sealed class ContainerActionButton : Component, ILanguageListener
{
    public Text? label;
    public Button? button;
    /// <summary>The caption as given, before the text lookup.</summary>
    public string action_name = "";

    public event Action<ContainerActionButton>? OnShow;
    public event Action<ContainerActionButton>? OnHide;

    public bool Shown => button is not null && button.gameObject.activeSelf;

    private (string chinese, string english)? _words;

    /// <summary>Shows the button with its caption in the display language; it follows a change of language.</summary>
    public void Show(string chinese, string english)
    {
        Show(LanguageManager.Pick(chinese, english));
        _words = (chinese, english);
    }

    public void Show(string caption)
    {
        _words = null;
        action_name = caption;
        button?.gameObject.SetActive(true);
        if (label is not null) label.text = Translator.Translate(caption);
        OnShow?.Invoke(this);
    }

    public void LanguageChanged(Language language)
    {
        if (_words is not { } words || label is null) return;
        action_name = language == Language.Chinese ? words.chinese : words.english;
        label.text = Translator.Translate(action_name);
    }

    public void Hide()
    {
        button?.gameObject.SetActive(false);
        OnHide?.Invoke(this);
    }
}
