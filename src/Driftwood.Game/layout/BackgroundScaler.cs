using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Layout;

/// <summary>
/// Fits a background to the camera's height and keeps its shape; only when that leaves the sides of the screen
/// bare is the width stretched to cover them.
/// </summary>
public sealed class BackgroundScaler : Component
{

    public override void Start()
    {
        if (Camera.main is { } cam) Fill(transform, cam);
    }

    /// <summary>Fits the picture on <paramref name="t"/> to the camera; nothing without a sprite renderer.</summary>
    public static void Fill(Transform t, Camera cam)
    {
        if (t.GetComponent<SpriteRenderer>() is not { } r) return;
        t.localScale = Vector3.One;
        t.localPosition = Vector3.Zero;
        var s = ViewSize.Of(r);
        var view = ViewSize.Of(cam);
        float k = view.Y / s.Y;
        t.localScale = new Vector3(view.X > s.X * k ? view.X / s.X : k, k, 1f);
    }
}
