using Driftwood.Engine;

namespace Driftwood.Game.Inventory;

// Seam: only what the window base needs until the window controller itself lands; its owner replaces this file.
public sealed partial class WindowController : Component
{
    /// <summary>The window under the pointer, kept up to date by the windows themselves.</summary>
    public static OwerlayWindow? mouse_over_it;
}
