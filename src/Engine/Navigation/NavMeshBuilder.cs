/*
 * Turns polygons handed over one at a time into the input for a NavMeshData. Each accepted polygon
 * is cleaned, wound one way and appended to flat lists, with its vertex range and area number in
 * three parallel lists. Build then enters the polygon bounds in a coarse grid, tests edges only
 * between polygons that share a cell, and records a link for each stretch two edges have in
 * common. An area must be defined before a polygon uses it, because adding one checks the area at
 * once.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Collects the walkable polygons the city hands over (convex, world space, one area each) and builds a
/// <see cref="NavMeshData"/>: polygons whose edges lie on one another become neighbours, also where a long edge
/// meets several short ones. Areas 0–3 are built in ("Walkable", "Not Walkable", "Jump", "Water"); the city adds
/// its own with <see cref="DefineArea"/>. Polygons of "Not Walkable" are left out of the mesh.
/// </summary>
public sealed class NavMeshBuilder
{
    public const int Walkable = 0, NotWalkable = 1, Jump = 2, Water = 3;

    internal static readonly string[] BuiltInAreas = ["Walkable", "Not Walkable", "Jump", "Water"];

    readonly string?[] _areaNames = new string?[NavMeshData.MaxAreas];
    readonly float[] _areaCosts = new float[NavMeshData.MaxAreas];
    readonly List<Vector3> _verts = new();
    /// <summary>
    /// Polygon p owns the vertices from _start[p] up to _start[p] + _len[p] in _verts, so the three
    /// lists must grow together.
    /// </summary>
    readonly List<int> _start = new(), _len = new(), _area = new();
    /// <summary>
    /// Counts polygons as submitted, skipped and refused ones included, so the index in an error
    /// message follows the caller's order and not PolygonCount.
    /// </summary>
    int _submitted;

    public NavMeshBuilder()
    {
        for (int i = 0; i < BuiltInAreas.Length; i++) _areaNames[i] = BuiltInAreas[i];
        Array.Fill(_areaCosts, 1f);
        _areaCosts[Jump] = 2f;
    }

    public int PolygonCount => _start.Count;

    /// <summary>How far obstacles' cuts reach beyond their boxes, so the bodies of agents keep clear of them.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>The number of a named area, making a new one with the given cost when the name is new.</summary>
    public int DefineArea(string name, float cost = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Written as a negated comparison so that NaN is refused too.
        if (!(cost >= 1f)) throw new ArgumentOutOfRangeException(nameof(cost), $"Area \"{name}\": a cost must be 1 or more");
        // A known name keeps its number and only takes the new cost, which also lets callers
        // reprice the built-in areas.
        for (int i = 0; i < NavMeshData.MaxAreas; i++)
            if (_areaNames[i] == name) { _areaCosts[i] = cost; return i; }
        for (int i = BuiltInAreas.Length; i < NavMeshData.MaxAreas; i++)
        {
            if (_areaNames[i] != null) continue;
            _areaNames[i] = name;
            _areaCosts[i] = cost;
            return i;
        }
        throw new InvalidOperationException($"No room for area \"{name}\": a mesh has at most {NavMeshData.MaxAreas} areas");
    }

    public void AddPolygon(ReadOnlySpan<Vector3> vertices, string areaName) => AddPolygon(vertices, AreaOf(areaName));

    /// <summary>Adds one convex polygon; either winding is accepted, collinear points are dropped.</summary>
    public void AddPolygon(ReadOnlySpan<Vector3> vertices, int area)
    {
        int index = _submitted++;
        if ((uint)area >= NavMeshData.MaxAreas || _areaNames[area] == null)
            throw new ArgumentException($"Polygon {index}: area {area} is not defined");
        // Leaves before the vertices are looked at, so a bad outline in this area raises no error.
        if (area == NotWalkable) return;
        Span<Vector3> v = vertices.Length <= 64 ? stackalloc Vector3[vertices.Length] : new Vector3[vertices.Length];
        int n = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Polygon {index}: vertex {i} is not a finite point");
            // Compares squared distances: 1e-8 means that a point closer than 0.0001 on the ground
            // plane to the last one kept is dropped.
            if (n > 0 && NavGeometry.DistXZSq(v[n - 1], p) < 1e-8f) continue;
            v[n++] = p;
        }
        if (n > 1 && NavGeometry.DistXZSq(v[n - 1], v[0]) < 1e-8f) n--;
        v = v[..n];
        float signedArea = n >= 3 ? NavGeometry.SignedArea(v) : 0f;
        // Fewer than three remaining vertices count as zero area and are refused here as well.
        if (MathF.Abs(signedArea) < 1e-6f) throw new ArgumentException($"Polygon {index} has no area");
        // One winding for stored polygons lets the turn test below read a negative value as a
        // dent, and makes touching edges of neighbours run in opposite directions.
        if (signedArea < 0f) v.Reverse();

        int start = _verts.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 prev = v[(i + n - 1) % n], cur = v[i], next = v[(i + 1) % n];
            float turn = NavGeometry.Side(prev, cur, next);
            if (turn < -1e-5f)
            {
                // Takes back the vertices already appended for this polygon, so a caller that
                // catches the error can go on adding. The reported vertex number counts after
                // duplicates were dropped and the order was possibly reversed.
                _verts.RemoveRange(start, _verts.Count - start);
                throw new ArgumentException($"Polygon {index} is not convex at vertex {i}");
            }
            if (MathF.Abs(turn) <= 1e-5f) continue;
            _verts.Add(cur);
        }
        _start.Add(start);
        _len.Add(_verts.Count - start);
        _area.Add(area);
    }

    /// <summary>Adds each triangle of an indexed list as its own polygon.</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, int area)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes");
        Span<Vector3> tri = stackalloc Vector3[3];
        for (int i = 0; i < indices.Length; i += 3)
        {
            tri[0] = vertices[indices[i]];
            tri[1] = vertices[indices[i + 1]];
            tri[2] = vertices[indices[i + 2]];
            AddPolygon(tri, area);
        }
    }

    int AreaOf(string name)
    {
        for (int i = 0; i < NavMeshData.MaxAreas; i++)
            if (_areaNames[i] == name) return i;
        throw new ArgumentException($"Area \"{name}\" is not defined");
    }

    public NavMeshData Build()
    {
        int n = _start.Count;
        var links = new List<NavLink>[n];
        for (int p = 0; p < n; p++) links[p] = new List<NavLink>();

        // Candidates through a coarse grid of polygon bounds.
        var minX = new float[n]; var minZ = new float[n]; var maxX = new float[n]; var maxZ = new float[n];
        float gx0 = float.MaxValue, gz0 = float.MaxValue, gx1 = float.MinValue, gz1 = float.MinValue;
        for (int p = 0; p < n; p++)
        {
            minX[p] = minZ[p] = float.MaxValue;
            maxX[p] = maxZ[p] = float.MinValue;
            for (int i = 0; i < _len[p]; i++)
            {
                var q = _verts[_start[p] + i];
                minX[p] = MathF.Min(minX[p], q.X); maxX[p] = MathF.Max(maxX[p], q.X);
                minZ[p] = MathF.Min(minZ[p], q.Z); maxZ[p] = MathF.Max(maxZ[p], q.Z);
            }
            gx0 = MathF.Min(gx0, minX[p]); gz0 = MathF.Min(gz0, minZ[p]);
            gx1 = MathF.Max(gx1, maxX[p]); gz1 = MathF.Max(gz1, maxZ[p]);
        }
        if (n > 0)
        {
            // Aims at about four polygons per cell: 400 polygons over 100 by 100 give sqrt(10000 /
            // 400) * 2 = 10. Spans count as at least 1, so a very narrow mesh does not yield a
            // zero size.
            float cell = Math.Clamp(MathF.Sqrt(MathF.Max(gx1 - gx0, 1f) * MathF.Max(gz1 - gz0, 1f) / n) * 2f, 1f, 128f);
            var grid = new NavGrid(gx0, gz0, cell,
                (int)MathF.Ceiling(MathF.Max(gx1 - gx0, 1f) / cell) + 1, (int)MathF.Ceiling(MathF.Max(gz1 - gz0, 1f) / cell) + 1);
            var cells = new Dictionary<int, List<int>>();
            // Bounds are widened by this much so that edges meeting within the weld tolerance, but
            // on either side of a cell border, still share a cell.
            const float pad = NavGeometry.WeldEpsilon;
            for (int p = 0; p < n; p++)
                foreach (int key in grid.Cells(minX[p] - pad, minZ[p] - pad, maxX[p] + pad, maxZ[p] + pad))
                {
                    if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
                    if (list.Count == 0 || list[^1] != p) list.Add(p);
                }
            var seen = new int[n];
            // seen[q] holds the last p that q was tested against, which avoids clearing between
            // polygons; -1 is needed because 0 is a real polygon.
            Array.Fill(seen, -1);
            for (int p = 0; p < n; p++)
                foreach (int key in grid.Cells(minX[p] - pad, minZ[p] - pad, maxX[p] + pad, maxZ[p] + pad))
                    foreach (int q in cells[key])
                    {
                        if (q == p || seen[q] == p) continue;
                        seen[q] = p;
                        if (minX[q] > maxX[p] + pad || maxX[q] < minX[p] - pad || minZ[q] > maxZ[p] + pad || maxZ[q] < minZ[p] - pad) continue;
                        LinkEdges(p, q, links[p]);
                    }
        }
        if (!(AgentRadius >= 0f)) throw new InvalidOperationException("The agent radius must be 0 or more");
        return new NavMeshData(_areaNames, _areaCosts, _verts, _start, _len, _area, links) { AgentRadius = AgentRadius };
    }

    /// <summary>
    /// Fills p's side only; q gets its links when Build reaches it with the roles swapped. One edge
    /// may yield several links: a long edge along three short ones gets three, each limited to the
    /// shared stretch.
    /// </summary>
    void LinkEdges(int p, int q, List<NavLink> into)
    {
        int sp = _start[p], np = _len[p], sq = _start[q], nq = _len[q];
        for (int i = 0; i < np; i++)
        {
            Vector3 a = _verts[sp + i], b = _verts[sp + (i + 1) % np];
            for (int j = 0; j < nq; j++)
            {
                Vector3 c = _verts[sq + j], d = _verts[sq + (j + 1) % nq];
                if (NavGeometry.SharedSegment(a, b, c, d, out var p0, out var p1))
                    into.Add(new NavLink { To = q, A = p0, B = p1 });
            }
        }
    }
}
