/*
 * Cuts obstacle footprints out of the mesh and joins up what remains. A change to a shape goes
 * through Recarve, which finds the base polygons under its bounds, rebuilds each from the shapes
 * that cut it, and only then links the resulting pieces. The base polygons and their links are
 * read but not altered here; _carvedOf tells which of them are replaced by pieces. Pieces, carved
 * records and vertex buffers are recycled through stacks, so a piece number holds only until its
 * polygon is cut again.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>The flat footprint and height range an obstacle cuts out of the mesh.</summary>
internal sealed class CarveShape
{
    /// <summary>
    /// The Y of a point is world Z, and no more than eight points fit.
    /// </summary>
    public readonly Vector2[] Points = new Vector2[8];
    public int Count;
    public float MinY, MaxY;
    public float MinX, MinZ, MaxX, MaxZ;

    public ReadOnlySpan<Vector2> Span => new(Points, 0, Count);

    /// <summary>
    /// Must follow a change to the points, since the cell lookup and the quick rejections rely on
    /// these bounds; the height range is left alone.
    /// </summary>
    public void UpdateBounds()
    {
        MinX = MinZ = float.MaxValue;
        MaxX = MaxZ = float.MinValue;
        for (int i = 0; i < Count; i++)
        {
            MinX = MathF.Min(MinX, Points[i].X); MaxX = MathF.Max(MaxX, Points[i].X);
            MinZ = MathF.Min(MinZ, Points[i].Y); MaxZ = MathF.Max(MaxZ, Points[i].Y);
        }
    }

    public void CopyFrom(CarveShape other)
    {
        Array.Copy(other.Points, Points, 8);
        Count = other.Count;
        MinY = other.MinY; MaxY = other.MaxY;
        MinX = other.MinX; MinZ = other.MinZ; MaxX = other.MaxX; MaxZ = other.MaxZ;
    }
}

public sealed partial class NavMeshData
{
    sealed class Piece
    {
        public Vector3[] Verts = new Vector3[16];
        public int Count, Area, Base;
        public bool Alive;
        public readonly List<NavLink> Links = new();
        public Span<Vector3> Span => new(Verts, 0, Count);
    }

    /// <summary>
    /// The way from an uncarved neighbour into a piece, kept apart because the neighbour's own base
    /// links still lead to the whole polygon.
    /// </summary>
    struct Redirect
    {
        public int From;
        public NavLink Link;
    }

    sealed class Carved
    {
        public int Base;
        public readonly List<int> Pieces = new();
        public readonly List<Redirect> Redirects = new();
    }

    // Obstacles only step into an agent's height above the floor.
    const float CarveHeightAbove = 2f, CarveHeightBelow = 0.3f;

    /// <summary>
    /// Index into _carved for each base polygon, or -1 while it is whole.
    /// </summary>
    readonly int[] _carvedOf;
    readonly List<Carved> _carved = new();
    readonly Stack<int> _freeCarved = new();
    readonly List<Piece> _pieces = new();
    readonly Stack<int> _freePieces = new();
    readonly List<CarveShape> _shapes = new();
    readonly List<int> _affected = new();
    readonly List<int> _relink = new();
    Vector3[] _clipA = new Vector3[32], _clipB = new Vector3[32], _clipRest = new Vector3[32];
    readonly List<(int count, Vector3[] verts)> _work = new(), _nextOut = new();
    readonly Stack<Vector3[]> _workPool = new();

    internal int LivePieceCount => _pieces.Count - _freePieces.Count;

    /// <summary>Rises whenever an obstacle changes the carved mesh.</summary>
    public int CarveVersion { get; private set; }

    /// <summary>Starts cutting a shape out of the mesh.</summary>
    internal void AddCarve(CarveShape shape)
    {
        _shapes.Add(shape);
        Recarve(shape, null);
    }

    /// <summary>Replaces a present shape's footprint (the obstacle moved).</summary>
    internal void MoveCarve(CarveShape shape, CarveShape previous) => Recarve(shape, previous);

    internal void RemoveCarve(CarveShape shape)
    {
        // The shape leaves the list before the recut, so the polygons under it are rebuilt without
        // it; an absent shape changes nothing.
        if (!_shapes.Remove(shape)) return;
        Recarve(shape, null);
    }

    void Recarve(CarveShape shape, CarveShape? previous)
    {
        // A polygon counts as visited when its stamp equals _visit, so raising the number forgets
        // the earlier pass without clearing the array.
        if (++_visit == int.MaxValue) { Array.Clear(_visitStamp); _visit = 1; }
        _affected.Clear();
        CollectAffected(shape);
        // The old outline is collected too, so that polygons the obstacle has left are rebuilt
        // without it.
        if (previous != null) CollectAffected(previous);
        foreach (int p in _affected) CutPolygon(p);

        // Pieces of carved neighbours link into the changed polygons and must be linked again.
        _relink.Clear();
        // A new stamp is needed because the affected polygons still carry the one from collecting,
        // and AddRelink would skip them.
        ++_visit;
        foreach (int p in _affected) AddRelink(p);
        foreach (int p in _affected)
        {
            int s = _linkStart[p], e = s + _linkLen[p];
            for (int i = s; i < e; i++) AddRelink(_links[i].To);
        }
        // Linking waits until the cuts are done, because it looks up the neighbours' current
        // pieces.
        foreach (int p in _relink) LinkPieces(_carved[_carvedOf[p]]);
        CarveVersion++;
    }

    void AddRelink(int p)
    {
        if (_carvedOf[p] < 0 || _visitStamp[p] == _visit) return;
        _visitStamp[p] = _visit;
        _relink.Add(p);
    }

    void CollectAffected(CarveShape s)
    {
        foreach (int c in _grid.Cells(s.MinX, s.MinZ, s.MaxX, s.MaxZ))
            for (int i = _cellStart[c]; i < _cellStart[c + 1]; i++)
            {
                int p = _cellItems[i];
                if (_visitStamp[p] == _visit) continue;
                if (s.MaxX < _minX[p] || s.MinX > _maxX[p] || s.MaxZ < _minZ[p] || s.MinZ > _maxZ[p]) continue;
                _visitStamp[p] = _visit;
                _affected.Add(p);
            }
    }

    bool Cuts(CarveShape s, int p)
    {
        if (s.Count < 3) return false;
        if (s.MaxX <= _minX[p] || s.MinX >= _maxX[p] || s.MaxZ <= _minZ[p] || s.MinZ >= _maxZ[p]) return false;
        // Heights are judged against the whole polygon's range: a floor at 0 is cut by an obstacle
        // from 1 to 3, but not by one starting at 2.5 or ending at -0.5.
        if (s.MaxY < _minY[p] - CarveHeightBelow || s.MinY > _maxY[p] + CarveHeightAbove) return false;
        return NavGeometry.Overlaps(BaseVerts(p), s.Span);
    }

    /// <summary>Recomputes the pieces of one base polygon from every shape present.</summary>
    void CutPolygon(int p)
    {
        ReleaseCarved(p);
        bool any = false;
        foreach (var s in _shapes)
            if (Cuts(s, p)) { any = true; break; }
        if (!any) return;

        ClearWork(_work);
        var first = RentWork(_polyLen[p]);
        BaseVerts(p).CopyTo(first);
        _work.Add((_polyLen[p], first));
        foreach (var s in _shapes)
        {
            if (!Cuts(s, p)) continue;
            _nextOut.Clear();
            foreach (var (count, verts) in _work) Subtract(new ReadOnlySpan<Vector3>(verts, 0, count), s);
            ClearWork(_work);
            _work.AddRange(_nextOut);
            // A plain Clear and not ClearWork: the buffers now belong to _work and must not go
            // back to the pool.
            _nextOut.Clear();
        }

        // A slot is taken even when no piece is left, which keeps a fully covered polygon distinct
        // from an untouched one.
        int ci = _freeCarved.Count > 0 ? _freeCarved.Pop() : AddCarvedSlot();
        var carved = _carved[ci];
        carved.Base = p;
        carved.Pieces.Clear();
        carved.Redirects.Clear();
        foreach (var (count, verts) in _work)
        {
            int id = NewPiece();
            var piece = _pieces[id - _baseCount];
            if (piece.Verts.Length < count) piece.Verts = new Vector3[count];
            Array.Copy(verts, piece.Verts, count);
            piece.Count = count;
            piece.Area = _polyArea[p];
            piece.Base = p;
            carved.Pieces.Add(id);
        }
        ClearWork(_work);
        _carvedOf[p] = ci;
    }

    /// <summary>Adds the convex pieces of poly outside the shape to the next work set.</summary>
    void Subtract(ReadOnlySpan<Vector3> poly, CarveShape s)
    {
        if (!NavGeometry.Overlaps(poly, s.Span))
        {
            var keep = RentWork(poly.Length);
            poly.CopyTo(keep);
            _nextOut.Add((poly.Length, keep));
            return;
        }
        EnsureClip(poly.Length + 16);
        poly.CopyTo(_clipRest);
        int restCount = poly.Length;
        bool ccw = ShapeIsCcw(s);
        // Each edge splits off what lies outside it and passes the rest on. A 10 by 10 square with
        // a 2 by 2 box in its middle yields pieces of 40, 24, 24 and 8, which is 96 in all; the 4
        // left after the last edge is the hole and is dropped.
        for (int i = 0; i < s.Count && restCount >= 3; i++)
        {
            Vector2 a = s.Points[i], b = s.Points[(i + 1) % s.Count];
            if (!ccw) (a, b) = (b, a);
            var rest = new ReadOnlySpan<Vector3>(_clipRest, 0, restCount);
            // Right of a counter-clockwise edge is outside the shape: that part survives as a piece.
            int outside = NavGeometry.ClipHalfPlane(rest, _clipA, a, b, keepLeft: false);
            // Slivers with an area up to 1e-4 are dropped instead of becoming pieces.
            if (outside >= 3 && MathF.Abs(NavGeometry.SignedArea(new ReadOnlySpan<Vector3>(_clipA, 0, outside))) > 1e-4f)
            {
                var piece = RentWork(outside);
                Array.Copy(_clipA, piece, outside);
                _nextOut.Add((outside, piece));
            }
            int inside = NavGeometry.ClipHalfPlane(rest, _clipB, a, b, keepLeft: true);
            Array.Copy(_clipB, _clipRest, inside);
            restCount = inside;
        }
    }

    static bool ShapeIsCcw(CarveShape s)
    {
        float a = 0f;
        for (int i = 0, j = s.Count - 1; i < s.Count; j = i++)
            a += NavGeometry.Cross(s.Points[j].X, s.Points[j].Y, s.Points[i].X, s.Points[i].Y);
        return a > 0f;
    }

    void EnsureClip(int n)
    {
        // The three buffers grow together, so one length speaks for them. Growing discards their
        // contents, so it has to come before the polygon is copied in.
        if (_clipA.Length >= n) return;
        _clipA = new Vector3[n * 2]; _clipB = new Vector3[n * 2]; _clipRest = new Vector3[n * 2];
    }

    /// <summary>
    /// Only arrays of exactly 32 are pooled, which is how ClearWork recognises them; larger ones
    /// are made for one use.
    /// </summary>
    Vector3[] RentWork(int n) => n > 32 ? new Vector3[n] : _workPool.Count > 0 ? _workPool.Pop() : new Vector3[32];

    void ClearWork(List<(int count, Vector3[] verts)> list)
    {
        foreach (var (_, v) in list) if (v.Length == 32) _workPool.Push(v);
        list.Clear();
    }

    int AddCarvedSlot()
    {
        _carved.Add(new Carved());
        return _carved.Count - 1;
    }

    int NewPiece()
    {
        int idx;
        if (_freePieces.Count > 0) idx = _freePieces.Pop();
        else
        {
            _pieces.Add(new Piece());
            idx = _pieces.Count - 1;
            // Piece numbers follow the base polygons, so with 100 of those slot 3 is number 103,
            // and the search storage must reach that far.
            EnsureSearchCapacity(_baseCount + _pieces.Count);
        }
        var piece = _pieces[idx];
        piece.Alive = true;
        piece.Links.Clear();
        return _baseCount + idx;
    }

    void ReleaseCarved(int p)
    {
        int ci = _carvedOf[p];
        if (ci < 0) return;
        var carved = _carved[ci];
        foreach (int id in carved.Pieces)
        {
            var piece = _pieces[id - _baseCount];
            piece.Alive = false;
            piece.Links.Clear();
            _freePieces.Push(id - _baseCount);
        }
        carved.Pieces.Clear();
        carved.Redirects.Clear();
        _freeCarved.Push(ci);
        _carvedOf[p] = -1;
    }

    /// <summary>Links the pieces of one carved polygon to each other and to whatever lies across its old edges.</summary>
    void LinkPieces(Carved carved)
    {
        // Old links are emptied first because a polygon can be relinked without having been recut.
        carved.Redirects.Clear();
        int p = carved.Base;
        foreach (int id in carved.Pieces) _pieces[id - _baseCount].Links.Clear();
        foreach (int id in carved.Pieces)
        {
            var piece = _pieces[id - _baseCount];
            var v = piece.Span;
            for (int e = 0; e < v.Length; e++)
            {
                Vector3 a = v[e], b = v[(e + 1) % v.Length];
                foreach (int other in carved.Pieces)
                {
                    if (other == id) continue;
                    LinkAlong(piece, a, b, other, _pieces[other - _baseCount].Span);
                }
                int s = _linkStart[p], end = s + _linkLen[p];
                for (int i = s; i < end; i++)
                {
                    var l = _links[i];
                    // The base link runs the same way as the piece's edge, so its ends are swapped
                    // to look like a neighbour's edge facing it.
                    if (!NavGeometry.SharedSegment(a, b, l.B, l.A, out var p0, out var p1)) continue;
                    int nc = _carvedOf[l.To];
                    // A whole neighbour has no piece links to rebuild, so the way back is stored
                    // as a redirect with the ends swapped.
                    if (nc < 0)
                    {
                        piece.Links.Add(new NavLink { To = l.To, A = p0, B = p1 });
                        carved.Redirects.Add(new Redirect { From = l.To, Link = new NavLink { To = id, A = p1, B = p0 } });
                    }
                    else
                    {
                        // Only this side is linked; the carved neighbour adds the way back in its
                        // own call, which is why Recarve relinks it too.
                        foreach (int other in _carved[nc].Pieces)
                            LinkAlong(piece, p0, p1, other, _pieces[other - _baseCount].Span);
                    }
                }
            }
        }
    }

    static void LinkAlong(Piece piece, Vector3 a, Vector3 b, int other, ReadOnlySpan<Vector3> ov)
    {
        for (int f = 0; f < ov.Length; f++)
            if (NavGeometry.SharedSegment(a, b, ov[f], ov[(f + 1) % ov.Length], out var p0, out var p1))
                piece.Links.Add(new NavLink { To = other, A = p0, B = p1 });
    }
}
