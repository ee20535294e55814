using System.Text.Json;
using Driftwood.Desktop.Rendering;

namespace Driftwood.Desktop.App;

/// <summary>The window's own part of the state dump: whether the F3 frame figures are on screen, and whether the edges are smoothed.</summary>
internal sealed class RendererStateSource(Renderer renderer) : IGameStateSource
{
    public void Write(Utf8JsonWriter w)
    {
        w.WriteBoolean("frameOverlay", renderer.Overlay.Visible);
        w.WriteBoolean("edgeSmoothing", renderer.EdgesSmoothed);
    }
}
