namespace Driftwood.Engine;

/// <summary>
/// Walks, in order, the unit cells of a 2D grid that the line p(t) = o + t·d crosses for t in [t0, t1]
/// (Amanatides and Woo). Only one axis steps at a time, so a line through a cell corner also visits
/// one of the two side cells.
/// </summary>
internal struct GridRay
{
    /// <summary>
    /// No walk visits more cells than this. A ray from a click far off the screen can carry NaN or values so
    /// large that adding a cell's width no longer changes them; without a bound such a walk never ends.
    /// </summary>
    public const int MaxCells = 1 << 16;

    private readonly int _stepX, _stepZ;
    private readonly float _deltaX, _deltaZ, _t1;
    private float _nextX, _nextZ;
    private int _left;
    private bool _started;

    public int X, Z;
    public float TEnter, TExit;

    /// <param name="cellsX">when given (with cellsZ), the first cell is kept inside [0, cellsX) × [0, cellsZ),
    /// so a start a rounding error outside the grid does not shift the walk by a cell</param>
    public GridRay(float ox, float oz, float dx, float dz, float t0, float t1, int cellsX = 0, int cellsZ = 0)
    {
        float px = ox + dx * t0, pz = oz + dz * t0;
        _left = CellsCrossed(ox, oz, dx, dz, t0, t1);
        X = _left > 0 ? (int)MathF.Floor(px) : 0;
        Z = _left > 0 ? (int)MathF.Floor(pz) : 0;
        if (cellsX > 0) X = Math.Clamp(X, 0, cellsX - 1);
        if (cellsZ > 0) Z = Math.Clamp(Z, 0, cellsZ - 1);
        _t1 = t1;
        _stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        _stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        _deltaX = _stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        _deltaZ = _stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        _nextX = _stepX > 0 ? t0 + (X + 1 - px) * _deltaX : _stepX < 0 ? t0 + (px - X) * _deltaX : float.PositiveInfinity;
        _nextZ = _stepZ > 0 ? t0 + (Z + 1 - pz) * _deltaZ : _stepZ < 0 ? t0 + (pz - Z) * _deltaZ : float.PositiveInfinity;
        TEnter = t0;
        TExit = MathF.Min(MathF.Min(_nextX, _nextZ), t1);
    }

    /// <summary>How many cells the segment touches, at most <see cref="MaxCells"/>; 0 when it is not a segment of real numbers.</summary>
    internal static int CellsCrossed(float ox, float oz, float dx, float dz, float t0, float t1)
    {
        if (!float.IsFinite(ox) || !float.IsFinite(oz) || !float.IsFinite(dx) || !float.IsFinite(dz)
            || !float.IsFinite(t0) || float.IsNaN(t1) || t1 < t0)
            return 0;
        // in double, so that the ends of a long ray neither overflow nor round onto one cell
        double End(double o, double d) => d == 0 ? o : o + d * t1;
        double x0 = Math.Floor(ox + (double)dx * t0), z0 = Math.Floor(oz + (double)dz * t0);
        // two cells of slack: the walk's float sums may put a boundary on the other side of the doubles' floor
        double n = Math.Abs(Math.Floor(End(ox, dx)) - x0) + Math.Abs(Math.Floor(End(oz, dz)) - z0) + 3;
        return double.IsFinite(n) && n < MaxCells ? (int)n : MaxCells;
    }

    public bool MoveNext()
    {
        if (_left <= 0) return false;
        bool first = !_started;
        _started = true;
        _left--;
        if (first) return true;
        if (TExit >= _t1) return false;
        TEnter = TExit;
        if (_nextX <= _nextZ) { X += _stepX; _nextX += _deltaX; }
        else { Z += _stepZ; _nextZ += _deltaZ; }
        TExit = MathF.Min(MathF.Min(_nextX, _nextZ), _t1);
        return true;
    }
}
