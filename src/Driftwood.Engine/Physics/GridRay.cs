namespace Driftwood.Engine;

/// <summary>
/// Walks, in order, the unit cells of a 2D grid that the line p(t) = o + t·d crosses for t in [t0, t1]
/// (Amanatides and Woo). Only one axis steps at a time, so a line through a cell corner also visits
/// one of the two side cells.
/// </summary>
internal struct GridRay
{
    private readonly int _stepX, _stepZ;
    private readonly float _deltaX, _deltaZ, _t1;
    private float _nextX, _nextZ;
    private bool _started;

    public int X, Z;
    public float TEnter, TExit;

    /// <param name="cellsX">when given (with cellsZ), the first cell is kept inside [0, cellsX) × [0, cellsZ),
    /// so a start a rounding error outside the grid does not shift the walk by a cell</param>
    public GridRay(float ox, float oz, float dx, float dz, float t0, float t1, int cellsX = 0, int cellsZ = 0)
    {
        float px = ox + dx * t0, pz = oz + dz * t0;
        X = (int)MathF.Floor(px);
        Z = (int)MathF.Floor(pz);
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
        _started = false;
    }

    public bool MoveNext()
    {
        if (!_started) { _started = true; return true; }
        if (TExit >= _t1) return false;
        TEnter = TExit;
        if (_nextX <= _nextZ) { X += _stepX; _nextX += _deltaX; }
        else { Z += _stepZ; _nextZ += _deltaZ; }
        TExit = MathF.Min(MathF.Min(_nextX, _nextZ), _t1);
        return true;
    }
}
