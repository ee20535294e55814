namespace Driftwood.Desktop.Rendering;

public sealed partial class Renderer
{
    private void DrawCanvases() { }
}
