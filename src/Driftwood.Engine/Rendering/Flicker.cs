namespace Driftwood.Engine;

/// <summary>
/// The unsteady burning of a flame: a sum of three unrelated waves of the game clock, so it never visibly repeats,
/// the same at the same time and place (screenshots of a counted run do not change), and never beyond its bounds.
/// The world shader works out the same waves for the flames' shapes.
/// </summary>
public static class Flicker
{
    /// <summary>A wave in -1..1 at <paramref name="time"/> for a flame whose own offset is <paramref name="phase"/>.</summary>
    public static float Wave(float time, float phase)
    {
        float t = time + phase;
        float w = 0.5f * MathF.Sin(t * 7.3f) + 0.3f * MathF.Sin(t * 12.9f + 1.7f) + 0.2f * MathF.Sin(t * 23.1f + 4.1f);
        return float.IsFinite(w) ? Math.Clamp(w, -1f, 1f) : 0f;
    }

    /// <summary>A scale about 1 that wavers by at most <paramref name="amount"/> (held within 0..1) either way.</summary>
    public static float Scale(float time, float phase, float amount)
        => 1f + Math.Clamp(float.IsFinite(amount) ? amount : 0f, 0f, 1f) * Wave(time, phase);

    /// <summary>A flame's own offset from where it stands, so two fires side by side do not flicker in step.</summary>
    public static float PhaseAt(System.Numerics.Vector3 p) => p.X * 1.37f + p.Z * 2.11f;
}
