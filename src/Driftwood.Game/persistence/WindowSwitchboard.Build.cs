using Driftwood.Engine;

namespace Driftwood.Game.Persistence;

public sealed partial class SpecialUIController
{
    /// <summary>
    /// The switchboard over the game's own canvases, which it fades while a window is open. Windows are added with
    /// <see cref="Add"/> before the scene wakes; the order they are added in is the order <see cref="Resume"/> looks.
    /// </summary>
    public static SpecialUIController Build(params GameObject[] gameUi)
    {
        var controller = new GameObject("SpecialUIController").AddComponent<SpecialUIController>();
        controller.GameUI = gameUi.Where(g => g is not null)
            .Select(g => g.GetComponent<CanvasGroup>() ?? g.AddComponent<CanvasGroup>()).ToArray();
        return controller;
    }

    /// <summary>Adds a canvas of the game's own to those faded while a window is open.</summary>
    public void AddGameUI(GameObject ui)
    {
        var group = ui.GetComponent<CanvasGroup>() ?? ui.AddComponent<CanvasGroup>();
        if (!GameUI.Contains(group)) GameUI = [.. GameUI, group];
    }

    public void Add(string name, SpecialMenu menu)
    {
        menu_collection = menu_collection.Append(new WindowInfoSlot(name, menu)).ToArray();
        if (_registered) dictionary[name] = menu;
    }
}
