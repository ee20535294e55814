using Driftwood.Engine;

namespace Driftwood.Game.Persistence;

// Seam: the switchboard of the modal windows, as far as the player needs it (the lose window on death), until
// the windows land; its owner replaces this file. No scene builds one yet, so there is no Instance.
public sealed partial class SpecialUIController : Component
{
    private static readonly ContextLocal<SpecialUIController?> instanceLocal = new();
    public static SpecialUIController? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    /// <summary>Opens the window registered under <paramref name="menu_name"/>.</summary>
    public void ShowVoid(string menu_name) => Debug.LogWarning($"no window named '{menu_name}' is registered yet");
}
