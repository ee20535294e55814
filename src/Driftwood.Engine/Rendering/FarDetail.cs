namespace Driftwood.Engine;

/// <summary>
/// When a thing is drawn with its far stand-in (<see cref="MeshRenderer.farMesh"/>): once a world unit covers
/// fewer than <see cref="PixelsPerUnit"/> pixels of the screen, so the switch follows the window's height and
/// the view's angle rather than a fixed distance; a view holding more scenery than its budget switches a little
/// nearer. The choice lags a little either side of the switching distance, so a thing standing on it does not flip
/// between its two looks every frame.
/// </summary>
public static class FarDetail
{
    /// <summary>Screen pixels per world unit below which the far stand-in is drawn.</summary>
    public const float PixelsPerUnit = 24f;

    /// <summary>Share of the switching distance by which the choice lags behind the distance.</summary>
    public const float Lag = 0.08f;

    /// <summary>Distance from the eye at which a world unit covers <see cref="PixelsPerUnit"/> pixels.</summary>
    public static float SwitchDistance(float fieldOfViewDegrees, float screenHeight)
        => SwitchDistance(fieldOfViewDegrees, screenHeight, PixelsPerUnit);

    /// <summary>
    /// Where a view crowded past its budget switches its chunks (by their middles) to the far stand-ins: at
    /// <paramref name="budgetDistance"/>, but never nearer than where a unit covers <see cref="CrowdedPixelsPerUnit"/>
    /// pixels; infinity for a view within its budget.
    /// </summary>
    public static float CrowdedSwitchDistance(float fieldOfViewDegrees, float screenHeight, float budgetDistance)
        => float.IsPositiveInfinity(budgetDistance) ? budgetDistance
            : MathF.Max(budgetDistance, SwitchDistance(fieldOfViewDegrees, screenHeight, CrowdedPixelsPerUnit));

    /// <summary>
    /// Triangles of merged scenery a view draws in full before the rest takes its far stand-ins: a dense forest
    /// then sends fewer triangles, while the shipped islands (under 20,000 in view at their landings, at either
    /// end of the zoom) keep their full look.
    /// </summary>
    public const int NearTriangleBudget = 30_000;

    /// <summary>
    /// However crowded the view, a thing a world unit of which covers more pixels than this keeps its full look:
    /// the budget moves the switch nearer, from <see cref="PixelsPerUnit"/> up to this, never onto the trees
    /// round the player.
    /// </summary>
    public const float CrowdedPixelsPerUnit = 40f;

    /// <summary>
    /// In a view crowded past its budget, screen pixels per world unit below which a chunk's trees are drawn as
    /// cards (<see cref="Card"/>): a tree is then a dozen pixels tall or less, too small to show it is flat.
    /// </summary>
    public const float CardPixelsPerUnit = 30f;

    /// <summary>
    /// How much further than what the view centres on (the player, on an island) cards begin: from the widest zoom
    /// every tree is small, yet the ones round the player keep their look, and cards fill only the upper part of the view.
    /// </summary>
    public const float CardsPastFocus = 1.1f;

    /// <summary>
    /// Where a view draws its chunks' cards: where a unit covers <see cref="CardPixelsPerUnit"/> pixels and past
    /// <see cref="CardsPastFocus"/> times the distance of what the view centres on (<paramref name="focusDistance"/>),
    /// and only in a view crowded past its budget (<paramref name="budgetDistance"/> finite); infinity otherwise.
    /// </summary>
    public static float CardSwitchDistance(float fieldOfViewDegrees, float screenHeight, float budgetDistance, float focusDistance)
        => float.IsPositiveInfinity(budgetDistance) ? budgetDistance
            : MathF.Max(MathF.Max(budgetDistance, focusDistance * CardsPastFocus), SwitchDistance(fieldOfViewDegrees, screenHeight, CardPixelsPerUnit));

    /// <summary>
    /// Where a view draws its chunks' trees from their pictures (<see cref="CardPictures"/>): wherever a unit covers
    /// fewer than <see cref="CrowdedPixelsPerUnit"/> pixels in a view crowded past its budget, however far the budget
    /// itself would keep the full look, since the pictures, seen from about the pitch each chunk is seen from, look
    /// as the trees do and cost a fraction of any stand-in; infinity in a view within its budget.
    /// </summary>
    public static float PictureSwitchDistance(float fieldOfViewDegrees, float screenHeight, float budgetDistance)
        => float.IsPositiveInfinity(budgetDistance) ? budgetDistance
            : SwitchDistance(fieldOfViewDegrees, screenHeight, CrowdedPixelsPerUnit);

    /// <summary>Distance from the eye at which a world unit covers <paramref name="pixelsPerUnit"/> pixels.</summary>
    public static float SwitchDistance(float fieldOfViewDegrees, float screenHeight, float pixelsPerUnit)
    {
        float tan = MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * Mathf.Deg2Rad / 2f);
        return MathF.Max(screenHeight, 1f) / (2f * tan) / pixelsPerUnit;
    }

    /// <summary>
    /// The distance from which on the chunks of a view (nearest first, with their distances and triangles) are
    /// drawn far to keep the nearer ones within <paramref name="budget"/>: the distance of the first chunk that
    /// would go over it, or infinity when all of them fit.
    /// </summary>
    public static float BudgetDistance(IReadOnlyList<(float distance, int triangles)> nearFirst, int budget)
    {
        long sum = 0;
        for (int i = 0; i < nearFirst.Count; i++)
        {
            sum += nearFirst[i].triangles;
            if (sum > budget) return nearFirst[i].distance;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// How far the budget's distance moves in one frame towards where the view now puts it: a tenth of the way in,
    /// and out by at most <see cref="Lag"/> / 4 of itself, so walking through a wood does not swing it about
    /// (the lag of each chunk's own choice does the rest); once past <paramref name="reach"/>, nothing is held back.
    /// </summary>
    public static float EaseBudgetDistance(float current, float target, float reach)
    {
        if (target < current) return float.IsPositiveInfinity(current) ? target : current + (target - current) * 0.1f;
        float next = MathF.Min(target, current * (1f + Lag / 4f));
        return next > reach ? float.PositiveInfinity : next;
    }

    /// <summary>Whether a thing at <paramref name="distance"/> is drawn far, given how it was drawn last frame.</summary>
    public static bool IsFar(float distance, float switchDistance, bool wasFar)
        => distance > switchDistance * (wasFar ? 1f - Lag : 1f + Lag);
}
