using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

// The key page: a row for each action with its keys. A click on the keys waits for the next key pressed and gives
// it to the action. A key another action has is not taken at once: the page names that action and offers to swap
// the two keys or to cancel, as most games do. Esc cancels a wait instead of closing the window, and can itself be
// given to no other action, so it always closes windows.
public sealed partial class SettingsPages
{
    private const float KeyRowHeight = 38, KeysTop = 110, KeysBottom = 166;

    public readonly Dictionary<GameAction, Text> key_labels = new();
    public readonly Dictionary<GameAction, Button> key_buttons = new();
    public Text? key_status;
    public Button? swap_button;
    public Button? cancel_button;
    public Button? reset_button;

    /// <summary>The action waiting for its new key, if any.</summary>
    public GameAction? Capturing { get; private set; }
    /// <summary>The key pressed for <see cref="Capturing"/> that another action has, while the player decides.</summary>
    public KeyCode? ConflictKey { get; private set; }
    public GameAction? ConflictWith { get; private set; }

    private int _captureFrame;
    private Func<string>? _status;

    /// <summary>The English names of the actions, which are also their rows in the localisation table.</summary>
    public static string ActionName(GameAction action) => action switch
    {
        GameAction.WalkForward => "Walk up",
        GameAction.WalkBack => "Walk down",
        GameAction.WalkLeft => "Walk left",
        GameAction.WalkRight => "Walk right",
        GameAction.Act => "Pick up or act",
        GameAction.Backpack => "Backpack",
        GameAction.Craft => "Crafting",
        GameAction.Map => "Island Map",
        GameAction.ZoomIn => "Zoom in",
        GameAction.ZoomOut => "Zoom out",
        GameAction.CloseWindow => "Close window or pause",
        _ => action.ToString(),
    };

    /// <summary>A text of the table in the display language.</summary>
    private static string Say(string english) => LanguageManager.IsChinese ? Translator.In(Languages.Cn, english) : english;

    private void BuildKeys(RectTransform page)
    {
        var content = ScrollBody(page, KeysTop, KeysBottom);
        float y = 0;
        foreach (var action in KeyBindings.Actions)
        {
            var row = At(action.ToString(), content.transform, 0, y, Width - 24, KeyRowHeight);
            var caption = Label(At("Caption", row.transform, 28, 0, 270, KeyRowHeight), ActionName(action), 16, TextAnchor.MiddleLeft, TextColor, bold: true);
            Localised(caption, ActionName(action));
            var (button, label) = PillButton(row.transform, "Keys", 300, 1, 210, ButtonColor, KeyBindings.Describe(action));
            var a = action;
            button.onClick.AddListener(() => BeginCapture(a));
            key_buttons[action] = button;
            key_labels[action] = label;
            y += KeyRowHeight;
        }
        content.sizeDelta = new Vector2(0, y);

        key_status = Label(At("Status", page.transform, 20, Height - KeysBottom + 6, Width - 40, 40), "", 15, TextAnchor.MiddleCenter,
            ModalFrame.AccentColor, bold: true);
        key_status.horizontalOverflow = HorizontalWrapMode.Wrap;
        swap_button = ModalFrame.Button(page, "Swap", Width / 2 - 80, Height - 114, 140, GoodButtonColor, Translator.In(Languages.Cn, "Swap"), "Swap",
            SwapKeys).button;
        cancel_button = ModalFrame.Button(page, "CancelKey", Width / 2 + 80, Height - 114, 140, ModalFrame.VideoButtonColor,
            Translator.In(Languages.Cn, "Cancel"), "Cancel", CancelCapture).button;
        reset_button = ModalFrame.Button(page, "ResetKeys", 150, Height - 54, 230, ButtonColor, Translator.In(Languages.Cn, "Reset to defaults"),
            "Reset to defaults", ResetKeys).button;
        RefreshKeys();
    }

    /// <summary>The next key pressed goes to <paramref name="action"/>.</summary>
    public void BeginCapture(GameAction action)
    {
        Capturing = action;
        ConflictKey = null;
        ConflictWith = null;
        _captureFrame = Context.Time.frameCount;
        _status = () => Say("Press a key for \"{0}\" (Esc cancels)").Replace("{0}", Say(ActionName(action)));
        RefreshKeys();
    }

    public void CancelCapture()
    {
        if (Capturing is null && _status is null) return;
        Capturing = null;
        ConflictKey = null;
        ConflictWith = null;
        _status = null;
        RefreshKeys();
    }

    /// <summary>Gives the key that another action had, that action getting this one's key in return.</summary>
    public void SwapKeys()
    {
        if (Capturing is not { } action || ConflictKey is not { } key) return;
        KeyBindings.Swap(action, key);
        Capturing = null;
        ConflictKey = null;
        ConflictWith = null;
        _status = null;
        RefreshKeys();
    }

    public void ResetKeys()
    {
        KeyBindings.ResetToDefaults();
        Capturing = null;
        ConflictKey = null;
        ConflictWith = null;
        _status = () => Say("Default keys restored");
        RefreshKeys();
    }

    /// <summary>The key pressed this frame while an action waits for one: read after the switchboard's own Esc.</summary>
    private void ReadCapturedKey()
    {
        if (Capturing is not { } action || Context.Time.frameCount == _captureFrame) return;
        var input = Context.Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            CancelCapture();
            return;
        }
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            if (key == KeyCode.None || !input.GetKeyDown(key)) continue;
            Offer(action, key);
            return;
        }
    }

    /// <summary>What a key pressed for <paramref name="action"/> does: bound, reserved, or a conflict to settle.</summary>
    public void Offer(GameAction action, KeyCode key)
    {
        var (outcome, other) = KeyBindings.Rebind(action, key);
        var name = KeyBindings.KeyName(key);
        switch (outcome)
        {
            case RebindOutcome.Bound:
                Capturing = null;
                ConflictKey = null;
                ConflictWith = null;
                _status = null;
                break;
            case RebindOutcome.Reserved:
                ConflictKey = null;
                ConflictWith = null;
                _status = () => Say("{0} is kept for the window (Esc, F3, F11); press another key").Replace("{0}", name);
                break;
            case RebindOutcome.Conflict:
                ConflictKey = key;
                ConflictWith = other;
                _status = () => Say("{0} is already used for \"{1}\": swap the two keys?").Replace("{0}", name)
                    .Replace("{1}", Say(ActionName(other!.Value)));
                break;
        }
        RefreshKeys();
    }

    /// <summary>Writes every row's keys, the waiting row's prompt and the status line again.</summary>
    public void RefreshKeys()
    {
        foreach (var (action, label) in key_labels)
        {
            bool waiting = Capturing == action;
            label.text = waiting ? Say("Press a key…") : KeyBindings.Describe(action);
            if (key_buttons[action].GetComponent<Image>() is { } image)
                image.color = waiting ? ModalFrame.AccentColor with { a = 0.85f } : ButtonColor;
        }
        if (key_status is not null) key_status.text = _status?.Invoke() ?? "";
        swap_button?.gameObject.SetActive(ConflictKey is not null);
        cancel_button?.gameObject.SetActive(Capturing is not null);
    }
}
