using System.Numerics;

namespace Engine.Navigation;

/// <summary>A walkable opening from one polygon into another, A→B in the direction of the owner's edge.</summary>
internal struct NavLink
{
    public int To;
    public Vector3 A, B;
}

/// <summary>
/// A built navigation mesh: convex walkable polygons with an area each, linked where their edges meet, and a
/// grid for finding the polygon under a point. Obstacles carve polygons into pieces while they are present;
/// every query sees the carved mesh. Built by <see cref="NavMeshBuilder"/>; handed to the game through
/// <see cref="NavigationSystem.Mesh"/>.
/// </summary>
public sealed partial class NavMeshData
{
    public const int MaxAreas = 32;

    readonly string?[] _areaNames = new string?[MaxAreas];
    readonly float[] _areaCosts = new float[MaxAreas];

    // Base polygons, fixed after the build.
    readonly int _baseCount;
    readonly Vector3[] _verts;
    readonly int[] _polyStart, _polyLen, _polyArea;
    readonly float[] _minX, _minZ, _maxX, _maxZ, _minY, _maxY;
    readonly int[] _linkStart, _linkLen;
    readonly NavLink[] _links;

    // The polygon grid.
    readonly NavGrid _grid;
    readonly int[] _cellStart, _cellItems;

    // Query scratch; the mesh is used from the game thread only.
    int[] _visitStamp;
    int _visit;

    internal NavMeshData(string?[] areaNames, float[] areaCosts, List<Vector3> verts, List<int> polyStart, List<int> polyLen,
        List<int> polyArea, List<NavLink>[] links)
    {
        Array.Copy(areaNames, _areaNames, MaxAreas);
        Array.Copy(areaCosts, _areaCosts, MaxAreas);
        _baseCount = polyStart.Count;
        _verts = verts.ToArray();
        _polyStart = polyStart.ToArray();
        _polyLen = polyLen.ToArray();
        _polyArea = polyArea.ToArray();
        int n = _baseCount;
        _minX = new float[n]; _minZ = new float[n]; _maxX = new float[n]; _maxZ = new float[n]; _minY = new float[n]; _maxY = new float[n];
        for (int p = 0; p < n; p++) ComputeBounds(p);

        _linkStart = new int[n];
        _linkLen = new int[n];
        int total = 0;
        foreach (var l in links) total += l.Count;
        _links = new NavLink[total];
        int k = 0;
        for (int p = 0; p < n; p++)
        {
            _linkStart[p] = k;
            _linkLen[p] = links[p].Count;
            foreach (var l in links[p]) _links[k++] = l;
        }

        (_grid, _cellStart, _cellItems) = BuildGrid();
        _visitStamp = new int[n];
        _carvedOf = new int[n];
        Array.Fill(_carvedOf, -1);
        EnsureSearchCapacity(n);
    }

    void ComputeBounds(int p)
    {
        var v = BaseVerts(p);
        float x0 = float.MaxValue, z0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in v)
        {
            x0 = MathF.Min(x0, q.X); x1 = MathF.Max(x1, q.X);
            z0 = MathF.Min(z0, q.Z); z1 = MathF.Max(z1, q.Z);
            y0 = MathF.Min(y0, q.Y); y1 = MathF.Max(y1, q.Y);
        }
        _minX[p] = x0; _maxX[p] = x1; _minZ[p] = z0; _maxZ[p] = z1; _minY[p] = y0; _maxY[p] = y1;
    }

    (NavGrid, int[], int[]) BuildGrid()
    {
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        for (int p = 0; p < _baseCount; p++)
        {
            x0 = MathF.Min(x0, _minX[p]); z0 = MathF.Min(z0, _minZ[p]);
            x1 = MathF.Max(x1, _maxX[p]); z1 = MathF.Max(z1, _maxZ[p]);
        }
        if (_baseCount == 0) { x0 = z0 = 0f; x1 = z1 = 1f; }
        float w = MathF.Max(x1 - x0, 1f), h = MathF.Max(z1 - z0, 1f);
        // About two polygons per cell on a city-like mesh.
        float cell = Math.Clamp(MathF.Sqrt(w * h / MathF.Max(_baseCount, 1)) * 1.4f, 1f, 64f);
        var grid = new NavGrid(x0, z0, cell, Math.Max(1, (int)MathF.Ceiling(w / cell)), Math.Max(1, (int)MathF.Ceiling(h / cell)));
        int cells = grid.CellCount;
        var start = new int[cells + 1];
        for (int p = 0; p < _baseCount; p++)
            foreach (int c in PolygonCells(grid, p)) start[c + 1]++;
        for (int c = 0; c < cells; c++) start[c + 1] += start[c];
        var fill = (int[])start.Clone();
        var items = new int[start[cells]];
        for (int p = 0; p < _baseCount; p++)
            foreach (int c in PolygonCells(grid, p)) items[fill[c]++] = p;
        return (grid, start, items);
    }

    CellWalk PolygonCells(NavGrid grid, int p) => grid.Cells(_minX[p], _minZ[p], _maxX[p], _maxZ[p]);

    // Areas

    /// <summary>The area number of a name, or −1 when the mesh has no such area.</summary>
    public int GetAreaFromName(string name)
    {
        for (int i = 0; i < MaxAreas; i++)
            if (_areaNames[i] == name) return i;
        return -1;
    }

    public string? GetAreaName(int area) => (uint)area < MaxAreas ? _areaNames[area] : null;

    public float GetAreaCost(int area) => (uint)area < MaxAreas ? _areaCosts[area] : 1f;

    /// <summary>Path cost per metre across an area; at least 1 keeps the search's estimate honest.</summary>
    public void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= MaxAreas) throw new ArgumentOutOfRangeException(nameof(area));
        if (!(cost >= 1f)) throw new ArgumentOutOfRangeException(nameof(cost), "An area cost must be 1 or more");
        _areaCosts[area] = cost;
    }

    /// <summary>Margin added round every obstacle's footprint when it carves.</summary>
    public float AgentRadius { get; internal init; }

    /// <summary>Base polygons the builder made (pieces cut by obstacles are not counted).</summary>
    public int PolygonCount => _baseCount;

    // Nodes: base polygons are 0.._baseCount-1, obstacle pieces follow.

    internal ReadOnlySpan<Vector3> BaseVerts(int p) => new(_verts, _polyStart[p], _polyLen[p]);

    internal ReadOnlySpan<Vector3> NodeVerts(int n)
        => n < _baseCount ? BaseVerts(n) : _pieces[n - _baseCount].Span;

    internal int NodeArea(int n) => n < _baseCount ? _polyArea[n] : _pieces[n - _baseCount].Area;

    internal bool NodeAlive(int n) => n < _baseCount ? _carvedOf[n] < 0 : (n - _baseCount < _pieces.Count && _pieces[n - _baseCount].Alive);

    internal int NodeCapacity => _baseCount + _pieces.Count;

    // Nearest polygon

    /// <summary>
    /// The node nearest to <paramref name="p"/> whose closest point lies within <paramref name="horizontal"/> metres
    /// flat and <paramref name="vertical"/> metres in height, among the areas in the mask.
    /// </summary>
    internal bool FindNearest(Vector3 p, float horizontal, float vertical, int areaMask, out int node, out Vector3 point)
    {
        node = -1;
        point = p;
        float best = float.MaxValue;
        if (++_visit == int.MaxValue) { Array.Clear(_visitStamp); _visit = 1; }
        if (_baseCount == 0) return false;
        float h2 = horizontal * horizontal;
        foreach (int c in _grid.Cells(p.X - horizontal, p.Z - horizontal, p.X + horizontal, p.Z + horizontal))
            for (int i = _cellStart[c]; i < _cellStart[c + 1]; i++)
            {
                int poly = _cellItems[i];
                if (_visitStamp[poly] == _visit) continue;
                _visitStamp[poly] = _visit;
                if (p.X + horizontal < _minX[poly] || p.X - horizontal > _maxX[poly] || p.Z + horizontal < _minZ[poly] || p.Z - horizontal > _maxZ[poly]) continue;
                if (p.Y + vertical < _minY[poly] || p.Y - vertical > _maxY[poly]) continue;
                if ((areaMask & (1 << _polyArea[poly])) == 0) continue;
                int carved = _carvedOf[poly];
                if (carved < 0) Consider(poly, p, h2, vertical, ref best, ref node, ref point);
                else
                    foreach (int piece in _carved[carved].Pieces) Consider(piece, p, h2, vertical, ref best, ref node, ref point);
            }
        return node >= 0;
    }

    void Consider(int n, Vector3 p, float h2, float vertical, ref float best, ref int node, ref Vector3 point)
    {
        var q = NavGeometry.ClosestPoint(NodeVerts(n), p);
        float dxz = NavGeometry.DistXZSq(q, p);
        float dy = q.Y - p.Y;
        if (dxz > h2 || MathF.Abs(dy) > vertical) return;
        float d = dxz + dy * dy;
        if (d < best) { best = d; node = n; point = q; }
    }

    /// <summary>Whether the point lies over node n (flat test).</summary>
    internal bool NodeContains(int n, Vector3 p) => NavGeometry.Contains(NodeVerts(n), p.X, p.Z);
}
