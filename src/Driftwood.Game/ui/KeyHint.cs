using Driftwood.Engine;

namespace Driftwood.Game.UI;

/// <summary>
/// A label that shows the key of an action and follows the player's bindings; the badge it sits on goes away
/// while the action has no key.
/// </summary>
public sealed class KeyHint : Component
{
    public GameAction action;
    public Text label = null!;
    public GameObject? badge;

    public static KeyHint Bind(Text label, GameAction action, GameObject? badge = null)
    {
        var hint = label.gameObject.AddComponent<KeyHint>();
        hint.label = label;
        hint.action = action;
        hint.badge = badge;
        // Listened for from here rather than from Awake: a hint on a hidden button (the map's, until the player
        // carries one) has not woken, and must follow the keys all the same.
        KeyBindings.Changed += hint.Refresh;
        hint.Refresh();
        return hint;
    }

    public override void OnDestroy() => KeyBindings.Changed -= Refresh;

    private void Refresh()
    {
        if (IsDestroyed || !label.Alive())
        {
            KeyBindings.Changed -= Refresh;
            return;
        }
        var key = KeyBindings.Hint(action);
        label.text = key;
        badge?.SetActive(key.Length > 0);
    }
}
