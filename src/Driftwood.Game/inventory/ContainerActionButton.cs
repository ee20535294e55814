using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Inventory;

/// <summary>A button under a window's slots ("Drop", "Eqip", "Consume", "Collect") that appears for the selected slot.</summary>
public sealed class ContainerActionButton : Component
{
    public Text? label;
    public Button? button;
    /// <summary>The caption as given, before the text lookup.</summary>
    public string action_name = "";

    public event Action<ContainerActionButton>? OnShow;
    public event Action<ContainerActionButton>? OnHide;

    public bool Shown => button is not null && button.gameObject.activeSelf;

    public void Show(string caption)
    {
        action_name = caption;
        button?.gameObject.SetActive(true);
        if (label is not null) label.text = Translator.Translate(caption);
        OnShow?.Invoke(this);
    }

    public void Hide()
    {
        button?.gameObject.SetActive(false);
        OnHide?.Invoke(this);
    }
}
