namespace Driftwood.Engine;

/// <summary>
/// When a thing is drawn with its far stand-in (<see cref="MeshRenderer.farMesh"/>): once a world unit covers
/// fewer than <see cref="PixelsPerUnit"/> pixels of the screen, so the switch follows the window's height and
/// the view's angle rather than a fixed distance. The choice lags a little either side of the switching distance,
/// so a thing standing on it does not flip between its two looks every frame.
/// </summary>
public static class FarDetail
{
    /// <summary>Screen pixels per world unit below which the far stand-in is drawn.</summary>
    public const float PixelsPerUnit = 24f;

    /// <summary>Share of the switching distance by which the choice lags behind the distance.</summary>
    public const float Lag = 0.08f;

    /// <summary>Distance from the eye at which a world unit covers <see cref="PixelsPerUnit"/> pixels.</summary>
    public static float SwitchDistance(float fieldOfViewDegrees, float screenHeight)
    {
        float tan = MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * Mathf.Deg2Rad / 2f);
        return MathF.Max(screenHeight, 1f) / (2f * tan) / PixelsPerUnit;
    }

    /// <summary>Whether a thing at <paramref name="distance"/> is drawn far, given how it was drawn last frame.</summary>
    public static bool IsFar(float distance, float switchDistance, bool wasFar)
        => distance > switchDistance * (wasFar ? 1f - Lag : 1f + Lag);
}
