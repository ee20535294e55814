using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Layout;

/// <summary>What the layout components measure: the view of a flat camera and the size of a picture in the world.</summary>
public static class ViewSize
{
    /// <summary>The camera's view in world units: W = aspect x 2 x orthographic size, H = 2 x orthographic size.</summary>
    public static Vector2 Of(Camera cam) => new(cam.aspect * 2f * cam.orthographicSize, 2f * cam.orthographicSize);

    /// <summary>A sprite renderer's size at its object's present scale.</summary>
    public static Vector2 Of(SpriteRenderer r)
    {
        var s = r.transform.lossyScale;
        return new Vector2(r.size.X * MathF.Abs(s.X), r.size.Y * MathF.Abs(s.Y));
    }

    public static float Left(SpriteRenderer r) => r.transform.position.X - Of(r).X / 2f;

    public static float Right(SpriteRenderer r) => r.transform.position.X + Of(r).X / 2f;
}
