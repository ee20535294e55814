/*
 * Sets the sprite's local scale to the ratio of camera view to picture size on each chosen axis,
 * once at start and again whenever Fill is called.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Layout;

/// <summary>Stretches a picture to the camera's full width, full height or both.</summary>
public sealed class Scaler : Component
{
    public bool FillWidth;
    public bool FillHeight;
    private Camera? cam;

    public override void Start() => Fill();

    public void Fill(bool width, bool height)
    {
        FillWidth = width;
        FillHeight = height;
        Fill();
    }

    public void Fill()
    {
        cam ??= Camera.main;
        if (cam is null || GetComponent<SpriteRenderer>() is not { } r) return;
        var t = transform;
        var scale = t.localScale;
        var pos = t.localPosition;
        // The ratio below replaces the scale instead of multiplying it, so the picture is measured
        // with this axis at 1.
        if (FillWidth) { scale.X = 1f; pos.X = 0f; }
        if (FillHeight) { scale.Y = 1f; pos.Y = 0f; }
        t.localScale = scale;
        t.localPosition = pos;
        var s = ViewSize.Of(r);
        var view = ViewSize.Of(cam);
        // A view 16 wide over a picture 4 wide gives X scale 4; an axis not filled ends at 1.
        t.localScale = new Vector3(FillWidth ? view.X / s.X : 1f, FillHeight ? view.Y / s.Y : 1f, scale.Z);
    }
}
