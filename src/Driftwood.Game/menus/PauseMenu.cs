using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Persistence;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

/// <summary>
/// The pause menu: Esc with nothing else open, or the game's window losing focus (when the player wants that),
/// opens it, and the switchboard pauses the game behind it (game time, creatures, hunger, sounds).
/// </summary>
public sealed class PauseMenu : SpecialMenu
{
    public const string Name = "pause";
    /// <summary>Whether the game pauses when its window loses focus; on unless the player turns it off.</summary>
    public const string PauseOnFocusLossKey = "PauseOnFocusLoss";

    public Toggle? pause_on_focus_loss;

    public static bool PauseOnFocusLoss
    {
        get => Prefs.Current?.GetInt(PauseOnFocusLossKey, 1) != 0;
        set => Prefs.Current?.SetInt(PauseOnFocusLossKey, value ? 1 : 0);
    }

    protected override void OnShown() => pause_on_focus_loss?.SetIsOnWithoutNotify(PauseOnFocusLoss);

    public static PauseMenu Build(RectTransform canvas, SpecialUIController windows)
    {
        var (menu, body, _) = ModalFrame.Make<PauseMenu>(canvas, "PauseMenu", 420, 310, "暂停", "Paused");
        ModalFrame.Button(body, "Resume", 210, 80, 240, GoodButtonColor, "继续", "Resume", () => windows.Resume(Name));
        // The settings open over the pause menu; closing them comes back here.
        ModalFrame.Button(body, "Settings", 210, 132, 240, ButtonColor, "设置", "Settings", () => windows.ShowVoid(SettingsWindow.Name));
        ModalFrame.Button(body, "Quit", 210, 184, 240, ModalFrame.VideoButtonColor, "保存并退出", "Save and quit", () => windows.Context.App.Quit());

        menu.pause_on_focus_loss = ModalFrame.CheckRow(body, "PauseOnFocusLoss", 50, 250, 340, "窗口失去焦点时暂停",
            "Pause when the window loses focus", PauseOnFocusLoss, on => PauseOnFocusLoss = on);

        var watcher = new GameObject("PauseWatcher", canvas.transform).AddComponent<PauseWatcher>();
        watcher.windows = windows;
        return menu;
    }
}

/// <summary>
/// Opens the pause menu. Esc counts only when nothing was open at the end of the last frame: the same press that
/// closes a window, the map or another modal window never also pauses.
/// </summary>
public sealed class PauseWatcher : Component
{
    public SpecialUIController windows = null!;
    private bool _quiet;
    private bool _focused = true;
    private MapScript? _map;

    public override void Start() => _map = GameObject.FindObjectOfType<MapScript>();

    public override void Update()
    {
        if (!windows.Alive()) return;
        bool focused = Context.App.isFocused;
        bool lostFocus = _focused && !focused;
        _focused = focused;
        if (windows.AnyShown) return;
        if ((_quiet && KeyBindings.Pressed(Context.Input, GameAction.CloseWindow)) || (lostFocus && PauseMenu.PauseOnFocusLoss))
            windows.ShowVoid(PauseMenu.Name);
    }

    public override void LateUpdate()
        => _quiet = windows.Alive() && !windows.AnyShown && WindowController.Instance?.AnyOpen != true && _map?.IsOpen != true;
}
