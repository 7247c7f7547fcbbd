/*
 * Answers questions about the carved navigation mesh: the nearest mesh point, a path between two
 * points, the area along a line of corners, and a random point. A path runs in stages: FindNearest
 * snaps both ends to nodes, Search runs A* and leaves a parent and an opening per node,
 * BuildCorridor reads the parents back into a node list, and Funnel turns that list's openings
 * into corners. The stages hand over through scratch fields rather than return values, so they
 * must run in that order, and calls on one mesh must not overlap. Node numbers index the scratch
 * arrays, with base polygons first and obstacle pieces after them.
 */
using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>How far off the mesh a path's ends may lie and still be snapped onto it.</summary>
    public const float QueryHorizontal = 2f, QueryVertical = 3f;

    /// <summary>An agent's destination may lie further off: it heads for the nearest mesh point (a tap on a wall).</summary>
    public const float DestinationHorizontal = 10f, DestinationVertical = 5f;

    /// <summary>
    /// Search records, indexed by node. An entry counts only while its _searchStamp equals _search,
    /// so a new search needs no clearing of the arrays.
    /// </summary>
    float[] _g = [];
    int[] _parent = [], _searchStamp = [];
    bool[] _closed = [];
    /// <summary>
    /// _entry is the point where the best route so far steps into the node; _portalA and _portalB
    /// are the ends of the opening it came through.
    /// </summary>
    Vector3[] _entry = [], _portalA = [], _portalB = [];
    /// <summary>
    /// A binary min-heap in two parallel arrays: _heapKey[i] is the estimated total cost of going
    /// through _heapNode[i].
    /// </summary>
    int[] _heapNode = [];
    float[] _heapKey = [];
    int _heapCount, _search;
    readonly List<int> _corridor = new();
    Vector3[] _left = new Vector3[64], _right = new Vector3[64];
    readonly List<int> _randomNodes = new();
    readonly List<float> _randomWeights = new();

    /// <summary>
    /// Growing throws the old records away, so this may run only before a search starts. Capacity
    /// grows by at least half to keep reallocations rare as obstacles add pieces: from 100 entries,
    /// a need for 101 gives 166.
    /// </summary>
    void EnsureSearchCapacity(int n)
    {
        if (_g.Length >= n) return;
        int cap = Math.Max(n, _g.Length * 3 / 2 + 16);
        _g = new float[cap];
        _parent = new int[cap];
        _searchStamp = new int[cap];
        _closed = new bool[cap];
        _entry = new Vector3[cap];
        _portalA = new Vector3[cap];
        _portalB = new Vector3[cap];
        _heapNode = new int[cap * 4];
        _heapKey = new float[cap * 4];
        // The fresh stamps are all 0, and Search increments _search before using it, so no new
        // entry looks visited.
        _search = 0;
        // Unlike the search arrays this one is resized with its contents, because _visit carries
        // on counting from its present value.
        if (_visitStamp.Length < cap) Array.Resize(ref _visitStamp, cap);
    }

    /// <summary>Nearest point of the mesh within a sphere of maxDistance, among the areas in the mask.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = NavMeshHit.None(source);
        // Written as a negation so that NaN is refused along with negative distances.
        if (!(maxDistance >= 0f)) return false;
        if (!FindNearest(source, maxDistance, maxDistance, areaMask, out int node, out var point)) return false;
        float d = Vector3.Distance(point, source);
        // FindNearest limits flat distance and height separately, which is a cylinder. With
        // maxDistance 4, a point 3 m away flat and 3 m up passes there but is 4.24 m away, so the
        // sphere is enforced here.
        if (d > maxDistance) return false;
        hit = new NavMeshHit(point, Vector3.UnitY, d, 1 << NodeArea(node), true);
        return true;
    }

    /// <summary>
    /// Plans a path over the carved mesh: A* across polygons with area costs, then the funnel pulls the corridor
    /// into corners. An unreachable target gives a partial path to the reachable point nearest to it.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
        => CalculatePath(source, target, areaMask, path, out _);

    /// <summary>
    /// Plans a path for a body of the given radius: each opening the path passes is narrowed by the radius at both
    /// ends (to its middle when narrower than the body), so corners keep the body clear of the walls beside them.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, float radius, NavMeshPath path)
        => CalculatePath(source, target, areaMask, path, out _, radius: radius);

    /// <summary>
    /// Returns false only when an end cannot be snapped to the mesh; the path is then left cleared.
    /// An unreachable goal still returns true, with a partial status, and snappedTarget stays the
    /// snapped goal rather than the point where the path ends.
    /// </summary>
    internal bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path, out Vector3 snappedTarget,
        float targetHorizontal = QueryHorizontal, float targetVertical = QueryVertical, float radius = 0f)
    {
        path.Clear();
        snappedTarget = target;
        if (!FindNearest(source, QueryHorizontal, QueryVertical, areaMask, out int start, out var startPt)) return false;
        if (!FindNearest(target, targetHorizontal, targetVertical, areaMask, out int goal, out var goalPt)) return false;
        snappedTarget = goalPt;
        int reached = Search(start, startPt, goal, goalPt, areaMask);
        var endPt = reached == goal ? goalPt : NavGeometry.ClosestPoint(NodeVerts(reached), goalPt);
        BuildCorridor(reached);
        Funnel(startPt, endPt, path, radius);
        path.Status = reached == goal ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    // The search in progress.
    int _goal, _mask, _best;
    Vector3 _goalPt;
    /// <summary>
    /// _hScale is the lowest cost among the allowed areas, and _bestH the smallest remaining
    /// estimate seen, belonging to node _best.
    /// </summary>
    float _hScale, _bestH;

    /// <summary>
    /// Returns the goal when it is reached, else the node whose entry point came closest to it. The
    /// route is left in _parent, _portalA and _portalB until the next search.
    /// </summary>
    int Search(int start, Vector3 startPt, int goal, Vector3 goalPt, int areaMask)
    {
        EnsureSearchCapacity(NodeCapacity);
        // Before the counter runs out, the stamps are wiped and counting restarts at 1, so an old
        // stamp cannot match a new search.
        if (++_search == int.MaxValue) { Array.Clear(_searchStamp); _search = 1; }
        // Scaling straight distance by the cheapest allowed cost keeps the estimate from exceeding
        // the real remaining cost. With costs 1 and 3 allowed, 10 m to go is estimated as 10, not
        // 30.
        float hScale = float.MaxValue;
        for (int a = 0; a < MaxAreas; a++)
            if ((areaMask & (1 << a)) != 0) hScale = MathF.Min(hScale, _areaCosts[a]);
        if (hScale == float.MaxValue) hScale = 1f;
        (_goal, _goalPt, _mask, _hScale) = (goal, goalPt, areaMask, hScale);

        _heapCount = 0;
        // Parent -1 marks the start and ends the walk in BuildCorridor. Its opening is a dummy
        // that Funnel does not read.
        Open(start, 0f, -1, startPt, startPt, startPt);
        _bestH = Vector3.Distance(startPt, goalPt) * hScale;
        _best = start;
        Push(start, _bestH);
        while (_heapCount > 0)
        {
            int n = Pop();
            // A node is pushed again whenever a cheaper route to it turns up; the older, dearer
            // entries surface later and are dropped here.
            if (_closed[n]) continue;
            _closed[n] = true;
            if (n == goal) return goal;
            // Obstacle pieces carry their own link lists, while base polygons use a slice of the
            // shared _links array.
            if (n >= _baseCount)
            {
                foreach (var l in _pieces[n - _baseCount].Links) Relax(n, l);
                continue;
            }
            for (int i = _linkStart[n], e = i + _linkLen[n]; i < e; i++)
            {
                // The fixed links still name the whole neighbour. When that neighbour is carved,
                // its redirects starting from n are followed instead, so the search enters the
                // pieces and not the polygon they replace.
                int carved = _carvedOf[_links[i].To];
                if (carved < 0) { Relax(n, _links[i]); continue; }
                foreach (var r in _carved[carved].Redirects)
                    if (r.From == n) Relax(n, r.Link);
            }
        }
        return _best;
    }

    /// <summary>
    /// Tries to reach l.To through n, recording the route only if the node is new or the route is
    /// cheaper. Closed nodes are not reopened.
    /// </summary>
    void Relax(int n, in NavLink l)
    {
        int m = l.To;
        if ((_mask & (1 << NodeArea(m))) == 0) return;
        bool seen = _searchStamp[m] == _search;
        if (seen && _closed[m]) return;
        var from = _entry[n];
        var entry = PortalPoint(l.A, l.B, from, _goalPt);
        // The stretch from n's entry to this opening lies inside n, so it is charged at n's area
        // cost: 4 m across an area of cost 3 adds 12.
        float g = _g[n] + Vector3.Distance(from, entry) * _areaCosts[NodeArea(n)];
        float h;
        if (m == _goal)
        {
            // The last leg inside the goal polygon is added at once, so the goal's key is its full
            // cost and popping it can end the search.
            g += Vector3.Distance(entry, _goalPt) * _areaCosts[NodeArea(m)];
            h = 0f;
        }
        else h = Vector3.Distance(entry, _goalPt) * _hScale;
        if (seen && g >= _g[m]) return;
        Open(m, g, n, entry, l.A, l.B);
        Push(m, g + h);
        if (h < _bestH) { _bestH = h; _best = m; }
    }

    /// <summary>
    /// Overwrites the node's whole record. _closed must be reset because it may still hold true
    /// from an earlier search.
    /// </summary>
    void Open(int n, float g, int parent, Vector3 entry, Vector3 a, Vector3 b)
    {
        _searchStamp[n] = _search;
        _closed[n] = false;
        _g[n] = g;
        _parent[n] = parent;
        _entry[n] = entry;
        _portalA[n] = a;
        _portalB[n] = b;
    }

    /// <summary>Where the straight line from <paramref name="from"/> toward the goal crosses the opening, else its better end.</summary>
    static Vector3 PortalPoint(Vector3 a, Vector3 b, Vector3 from, Vector3 goal)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float dx = goal.X - from.X, dz = goal.Z - from.Z;
        // Works in the flat XZ plane. A value near zero means the line runs along the opening, or
        // one of them has no length, and the division below would be meaningless.
        float den = NavGeometry.Cross(dx, dz, ex, ez);
        if (MathF.Abs(den) > 1e-9f)
        {
            // t runs from 0 at a to 1 at b. Going from (0,0) to (0,10) through an opening from
            // (-1,5) to (3,5) gives t = 0.25, the point (0,5).
            float t = NavGeometry.Cross(dx, dz, from.X - a.X, from.Z - a.Z) / den;
            if (t > 0.02f && t < 0.98f) return a + (b - a) * t;
        }
        float ca = Vector3.Distance(from, a) + Vector3.Distance(a, goal);
        float cb = Vector3.Distance(from, b) + Vector3.Distance(b, goal);
        // Keep off the very corner so neighbouring openings stay distinguishable.
        return ca <= cb ? a + (b - a) * 0.02f : a + (b - a) * 0.98f;
    }

    void Push(int n, float key)
    {
        // The heap can outgrow the node count, since one node may be queued several times.
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapNode.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        // Parents with larger keys slide down into the gap, and the new entry is written once at
        // its final place.
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapNode[i] = n;
        _heapKey[i] = key;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry is lifted out and sunk from the root: keys 1, 4, 2, 9
    /// return 1 and become 2, 4, 9.
    /// </summary>
    int Pop()
    {
        int top = _heapNode[0];
        int lastNode = _heapNode[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= lastKey) break;
            _heapNode[i] = _heapNode[c];
            _heapKey[i] = _heapKey[c];
            i = c;
        }
        if (_heapCount > 0) { _heapNode[i] = lastNode; _heapKey[i] = lastKey; }
        return top;
    }

    /// <summary>
    /// Follows parents from the end back to the start, then reverses, so _corridor[0] is the start
    /// node and each later node's opening leads in from the one before.
    /// </summary>
    void BuildCorridor(int end)
    {
        _corridor.Clear();
        for (int n = end; n >= 0; n = _parent[n]) _corridor.Add(n);
        _corridor.Reverse();
    }

    /// <summary>String-pulls the corridor's openings into the path's corners.</summary>
    void Funnel(Vector3 start, Vector3 end, NavMeshPath path, float radius)
    {
        // A corridor of k nodes has k - 1 openings, plus the start and end points as openings of
        // no width. Three nodes give indices 0 to 3.
        int count = _corridor.Count + 1;
        if (_left.Length < count) { _left = new Vector3[count * 2]; _right = new Vector3[count * 2]; }
        _left[0] = _right[0] = start;
        for (int i = 1; i < _corridor.Count; i++)
        {
            int n = _corridor[i];
            // Leaving a counter-clockwise polygon across edge A→B, B is on the left.
            _left[i] = _portalB[n];
            _right[i] = _portalA[n];
            if (radius > 0f) Narrow(ref _left[i], ref _right[i], radius);
        }
        // The closing zero-width opening forces the funnel to settle any corner still needed
        // before the end point.
        _left[count - 1] = _right[count - 1] = end;

        path.Add(start);
        // The funnel is a wedge from apex through left and right. Each opening may only tighten
        // it; when one side would cross the other, the crossed side's point becomes a corner and
        // the new apex.
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < count; i++)
        {
            Vector3 l = _left[i], r = _right[i];
            if (NavGeometry.Side(apex, right, r) >= 0f)
            {
                // Right after a restart, right equals apex and gives no direction, so any point is
                // accepted as the new side.
                if (Same(apex, right) || NavGeometry.Side(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    path.Add(left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    // The loop's increment moves on from here, so scanning resumes at the opening
                    // after the new corner, and openings already seen are tested again from the
                    // new apex.
                    i = apexIndex;
                    continue;
                }
            }
            if (NavGeometry.Side(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || NavGeometry.Side(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.Add(right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.Add(end);
        path.DropStraightCorners();
    }

    /// <summary>
    /// Width is measured flat, but the ends move along the sloped span, so they stay on the
    /// opening. With radius 0.5, a 3 m opening keeps its middle 2 m, and one of 0.8 m shrinks to
    /// its midpoint.
    /// </summary>
    static void Narrow(ref Vector3 left, ref Vector3 right, float radius)
    {
        var span = right - left;
        float len = MathF.Sqrt(span.X * span.X + span.Z * span.Z);
        if (len <= 2f * radius)
        {
            left = right = (left + right) * 0.5f;
            return;
        }
        var step = span * (radius / len);
        left += step;
        right -= step;
    }

    static bool Same(Vector3 a, Vector3 b) => NavGeometry.DistXZSq(a, b) < 1e-10f;

    /// <summary>
    /// Walks along corners up to maxDistance. Stops early (true) where the line enters an area outside the mask;
    /// reaching the end of the corners is not an early stop. The hit reports the area there.
    /// </summary>
    public bool SamplePath(ReadOnlySpan<Vector3> corners, int areaMask, float maxDistance, out NavMeshHit hit)
    {
        // Spacing of the area samples along the corners: a smaller step notices thinner strips but
        // costs more mesh lookups.
        const float step = 0.5f;
        hit = NavMeshHit.None(corners.Length > 0 ? corners[0] : Vector3.Zero);
        if (corners.Length == 0) return false;
        float travelled = 0f;
        Vector3 at = corners[0];
        int area = AreaAt(at, areaMask);
        // AreaAt gives -1 off the mesh, which must be ruled out before shifting by it; being off
        // the mesh does not count as leaving the mask.
        if (area >= 0 && (areaMask & (1 << area)) == 0)
        {
            hit = new NavMeshHit(at, Vector3.UnitY, 0f, 1 << area, true);
            return true;
        }
        for (int i = 1; i < corners.Length; i++)
        {
            Vector3 a = corners[i - 1], b = corners[i];
            float len = Vector3.Distance(a, b);
            for (float s = 0f; s < len;)
            {
                float next = MathF.Min(len, s + step);
                float limit = maxDistance - travelled;
                // True when the remaining allowance ends within this step. With maxDistance 1.2 on
                // a 3 m segment, samples fall at 0.5, 1.0 and 1.2.
                bool last = next - s >= limit;
                if (last) next = s + limit;
                travelled += next - s;
                float prevS = s;
                s = next;
                at = a + (b - a) * (len > 0f ? s / len : 0f);
                int here = AreaAt(at, areaMask);
                // Over a gap in the mesh the last known area is kept for the final hit.
                if (here >= 0) area = here;
                if (here >= 0 && (areaMask & (1 << here)) == 0)
                {
                    // Close in on the border between the last allowed sample and this one.
                    float lo = prevS, hi = s;
                    // Ten halvings shrink a 0.5 m step to about 0.5 mm. hi stays on the disallowed
                    // side, so the reported point lies just inside the area that stopped the walk.
                    for (int k = 0; k < 10; k++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        int am = AreaAt(a + (b - a) * (mid / len), areaMask);
                        if (am >= 0 && (areaMask & (1 << am)) == 0) hi = mid; else lo = mid;
                    }
                    // The whole step was already counted, so the part beyond the border is taken
                    // back: with s at 2.5 and hi at 2.2, 0.3 is removed.
                    travelled -= s - hi;
                    at = a + (b - a) * (hi / len);
                    hit = new NavMeshHit(at, Vector3.UnitY, travelled, 1 << here, true);
                    return true;
                }
                if (last)
                {
                    hit = new NavMeshHit(at, Vector3.UnitY, travelled, area >= 0 ? 1 << area : 0, true);
                    return false;
                }
            }
        }
        hit = new NavMeshHit(at, Vector3.UnitY, travelled, area >= 0 ? 1 << area : 0, true);
        return false;
    }

    /// <summary>The area under a point; on an edge between areas, one the mask allows wins.</summary>
    int AreaAt(Vector3 p, int preferMask)
    {
        // The 1 cm search with the preferred mask comes first, so a point on a shared edge counts
        // as allowed. Only then is any area within 0.5 m accepted, and -1 means none was found.
        if (FindNearest(p, 0.01f, 1f, preferMask, out int node, out _)) return NodeArea(node);
        return FindNearest(p, 0.5f, 1f, NavMesh.AllAreas, out node, out _) ? NodeArea(node) : -1;
    }

    /// <summary>A point spread evenly over the mesh's surface within radius (flat) of centre, from the given random.</summary>
    public bool RandomPoint(Vector3 center, float radius, Random random, int areaMask, out NavMeshHit hit)
    {
        hit = NavMeshHit.None(center);
        _randomNodes.Clear();
        _randomWeights.Clear();
        if (_baseCount == 0 || !(radius > 0f)) return false;
        if (++_visit == int.MaxValue) { Array.Clear(_visitStamp); _visit = 1; }
        float total = 0f;
        foreach (int c in _grid.Cells(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius))
            for (int i = _cellStart[c]; i < _cellStart[c + 1]; i++)
            {
                int poly = _cellItems[i];
                // A polygon is listed in each grid cell its bounds touch. Counting it once matters
                // here, as a repeat would add its area again and skew the draw.
                if (_visitStamp[poly] == _visit) continue;
                _visitStamp[poly] = _visit;
                if (center.X + radius < _minX[poly] || center.X - radius > _maxX[poly] || center.Z + radius < _minZ[poly] || center.Z - radius > _maxZ[poly]) continue;
                if ((areaMask & (1 << _polyArea[poly])) == 0) continue;
                int carved = _carvedOf[poly];
                if (carved < 0) AddCandidate(poly, ref total);
                else foreach (int piece in _carved[carved].Pieces) AddCandidate(piece, ref total);
            }
        if (total <= 0f) return false;
        // Polygons are weighed by their full area, even the part outside the circle, so some draws
        // miss and are retried. After 64 misses the method gives up and returns false.
        for (int attempt = 0; attempt < 64; attempt++)
        {
            // The weights are running totals, so the first one not below pick selects the node.
            // Areas 2 and 6 give totals 2 and 8: a pick of 1 takes the first, a pick of 5 the
            // second.
            float pick = (float)random.NextDouble() * total;
            int k = 0;
            while (k < _randomWeights.Count - 1 && _randomWeights[k] < pick) k++;
            var p = PointIn(NodeVerts(_randomNodes[k]), random);
            // Points outside are redrawn rather than pulled in to the rim, which would crowd them
            // there.
            if (NavGeometry.DistXZSq(p, center) > radius * radius) continue;
            hit = new NavMeshHit(p, Vector3.UnitY, Vector3.Distance(p, center), 1 << NodeArea(_randomNodes[k]), true);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Nodes and running totals are added in step, so one index serves both lists.
    /// </summary>
    void AddCandidate(int n, ref float total)
    {
        total += MathF.Abs(NavGeometry.SignedArea(NodeVerts(n)));
        _randomNodes.Add(n);
        _randomWeights.Add(total);
    }

    /// <summary>
    /// Splits the polygon into a fan of triangles from v[0], picks one by area, then a point in it.
    /// This needs a convex polygon of at least three corners.
    /// </summary>
    static Vector3 PointIn(ReadOnlySpan<Vector3> v, Random random)
    {
        float total = MathF.Abs(NavGeometry.SignedArea(v));
        float pick = (float)random.NextDouble() * total;
        int tri = 1;
        // Stops at the last triangle without testing it, so rounding in the subtractions cannot
        // push tri past the end.
        for (; tri + 2 < v.Length; tri++)
        {
            float area = MathF.Abs(NavGeometry.Side(v[0], v[tri], v[tri + 1])) * 0.5f;
            if (pick <= area) break;
            pick -= area;
        }
        float r1 = (float)random.NextDouble(), r2 = (float)random.NextDouble();
        // Folds the far half of the parallelogram back onto the triangle, which keeps the spread
        // even: 0.9 and 0.6 become 0.1 and 0.4.
        if (r1 + r2 > 1f) { r1 = 1f - r1; r2 = 1f - r2; }
        return v[0] + (v[tri] - v[0]) * r1 + (v[tri + 1] - v[0]) * r2;
    }
}
