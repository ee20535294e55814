using Driftwood.Engine;
using Driftwood.Game.Host;

namespace Driftwood.Game.Shell;

/// <summary>The full privacy-policy text, as the host gives it, in a scrolling view.</summary>
public sealed partial class QPPDetails : Component
{
    public const string TextCommand = "YinSiZhengCeVal";
    /// <summary>What a host without a policy text answers.</summary>
    public const string NoText = "-1";

    public Text? contetText;
    public GameObject? View;
    public ScrollRect? scrollView;

    public void show()
    {
        try { ClientIdeSystem.Control(TextCommand, OnText); }
        catch (InvalidOperationException e) { Debug.LogWarning($"no policy text: {e.Message}"); }
    }

    /// <summary>Runs when the view is closed, so what it covered can come back.</summary>
    public Action? OnHidden;

    public void hide()
    {
        bool was = View is { activeSelf: true };
        View?.SetActive(false);
        if (was) OnHidden?.Invoke();
    }

    private void OnText(string text)
    {
        if (!this.Alive()) return;
        if (text != NoText && contetText is not null) contetText.text = text;
        View?.SetActive(true);
        // The text grows downwards from the top of the view: back at the origin is back at its first line.
        if (scrollView?.content is { } content) content.anchoredPosition = System.Numerics.Vector2.Zero;
    }
}
