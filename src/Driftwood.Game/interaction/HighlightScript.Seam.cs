using Driftwood.Engine;

namespace Driftwood.Game.Interaction;

// Seam: the outline highlight the world taps put on the tapped object, until it lands; its owner replaces this file.
public partial class HighlightScript : Component
{
    /// <summary>Tints the object; this stand-in draws nothing yet.</summary>
    public void Draw() { }
}
