namespace Engine.Navigation;

/// <summary>
/// A uniform grid over the xz plane: square cells from an origin, <see cref="Width"/> by <see cref="Height"/> of them.
/// It walks the cells a flat box covers, row by row, without allocating.
/// </summary>
internal readonly struct NavGrid(float originX, float originZ, float cell, int width, int height)
{
    public readonly float OriginX = originX, OriginZ = originZ, Cell = cell;
    public readonly int Width = width, Height = height;

    public int CellCount => Width * Height;

    public int ColumnOf(float x) => Math.Clamp((int)MathF.Floor((x - OriginX) / Cell), 0, Width - 1);
    public int RowOf(float z) => Math.Clamp((int)MathF.Floor((z - OriginZ) / Cell), 0, Height - 1);

    /// <summary>
    /// The cells the box from (<paramref name="minX"/>, <paramref name="minZ"/>) to (<paramref name="maxX"/>,
    /// <paramref name="maxZ"/>) touches, as indices row * width + column. A border belongs to the cell above it;
    /// what lies outside the grid falls to its edge cells; an inverted box touches none.
    /// </summary>
    public CellWalk Cells(float minX, float minZ, float maxX, float maxZ)
        => new(ColumnOf(minX), RowOf(minZ), ColumnOf(maxX), RowOf(maxZ), Width);
}

/// <summary>The cells of a box on a <see cref="NavGrid"/>, for <c>foreach</c>: a struct, so the walk allocates nothing.</summary>
internal struct CellWalk
{
    readonly int _x0, _x1, _z1, _width;
    int _x, _z;

    public CellWalk(int x0, int z0, int x1, int z1, int width)
    {
        _x0 = x0; _x1 = x1; _z1 = z1; _width = width;
        _x = x0 - 1;
        _z = x0 <= x1 ? z0 : z1 + 1;
    }

    public readonly CellWalk GetEnumerator() => this;

    public bool MoveNext()
    {
        if (++_x > _x1) { _x = _x0; _z++; }
        return _z <= _z1;
    }

    public readonly int Current => _z * _width + _x;
}
