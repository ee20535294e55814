using System.Numerics;

namespace Driftwood.Engine;

public sealed partial class EventSystem
{
    /// <summary>What is under a screen point: the top-most UI graphic that catches the pointer, else the world object the main camera's ray hits.</summary>
    public bool Raycast(Vector2 screen, out RaycastResult result)
        => RaycastUI(screen, out result) || RaycastWorld(screen, out result);

    /// <summary>
    /// The top-most graphic under a screen point that catches the pointer: canvases from the highest order down,
    /// then graphics from the last drawn back. Groups that block no raycasts and clips are respected.
    /// </summary>
    public bool RaycastUI(Vector2 screen, out RaycastResult result)
    {
        result = default;
        for (int ci = _drawOrder.Count - 1; ci >= 0; ci--)
        {
            var canvas = _drawOrder[ci];
            var list = canvas.Graphics;
            for (int gi = list.Count - 1; gi >= 0; gi--)
            {
                var g = list[gi];
                if (!g.raycastTarget || !g.rectTransform.GroupBlocksRaycasts || !g.isActiveAndEnabled || !g.Raycast(screen)) continue;
                result = new RaycastResult { gameObject = g.gameObject, graphic = g, canvas = canvas, screenPosition = screen };
                return true;
            }
        }
        return false;
    }
}
