/*
 * Finds the world object under a screen point with a ray from the main camera; Raycast turns to it
 * only when no UI graphic was hit.
 */
using System.Numerics;

namespace Driftwood.Engine;

public sealed partial class EventSystem
{
    /// <summary>The collider the main camera's ray through a screen point hits first, as a pointer target.</summary>
    public bool RaycastWorld(Vector2 screen, out RaycastResult result)
    {
        result = default;
        var cam = Camera.main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(screen);
        // A layer must be in both masks to be hit, and the far clip plane limits the ray's length.
        if (!_ctx.Physics.Raycast(ray, out var hit, cam.farClipPlane, worldEventMask & cam.cullingMask) || hit.collider is null)
            return false;
        result = new RaycastResult
        {
            gameObject = hit.collider.gameObject,
            collider = hit.collider,
            worldPosition = hit.point,
            worldNormal = hit.normal,
            distance = hit.distance,
            screenPosition = screen,
        };
        return true;
    }
}
