using System.Numerics;

namespace Engine.Rendering;

/// <summary>A run of whole triangles in a mesh's triangle list (first triangle, triangle count).</summary>
public readonly record struct TriangleRange(int Start, int Count);

/// <summary>
/// A run of a mesh's triangles with bounds of its own, culled on its own: one material's share of merged geometry,
/// so a merged mesh of several materials is drawn exactly where each material's own mesh would be.
/// </summary>
public sealed class MeshPart
{
    /// <summary>First triangle and triangle count.</summary>
    public int Start, Count;
    /// <summary>In the mesh's space.</summary>
    public Bounds Bounds;
    /// <summary>The part's triangles by facing, or null (always drawn whole).</summary>
    public FacingGroups? Facing;
    /// <summary>
    /// The palette slots its triangles pick (bit n: slot n), all unless set: a palette renderer leaves a part out of
    /// a pass that draws none of its slots (the blended pass draws only the see-through ones).
    /// </summary>
    public uint Slots = uint.MaxValue;
}

/// <summary>
/// A mesh's triangles laid out by the way they face, so a view skips the ones turned away from its eye with a few
/// comparisons per group instead of the driver transforming and discarding them one by one (on a software
/// rasteriser that costs per vertex, and about half of a merged city faces away from any eye). Triangles sharing a
/// plane direction form a group sorted by how far along it their plane lies, nearest-facing first: from any eye the
/// triangles that may face it are one run at the end of each group. Triangles of rarer directions stay together and
/// are always drawn. The test is conservative: a triangle is left out only when the eye is behind its plane.
/// </summary>
public sealed class FacingGroups
{
    // A group holds at least this many triangles, else its triangles are always drawn.
    public const int MinGroupTriangles = 16;
    public const int MaxGroups = 24;
    // Directions within about a milliradian share a group; the test widens by how far each strays.
    const float DirectionCell = 1024f;
    // Plane offsets are compared in steps of a tenth of a millimetre (keeps a quad's two triangles together), and
    // a triangle within a millimetre of edge-on is always drawn.
    const float OffsetStep = 1e-4f;
    const float Margin = 1e-3f;

    struct Group
    {
        public Vector3 Normal;
        public int Start, Count;
        public float Deviation;
        public Vector3 Centre;
        public float Radius;
    }

    readonly Group[] _groups;
    // Per grouped triangle, in list order: its plane offset along the group's normal, descending within a group.
    readonly float[] _offsets;
    readonly int _restStart, _restCount;
    // The first triangle of the arranged run (offsets are indexed from it).
    readonly int _first;

    public int GroupCount => _groups.Length;

    /// <summary>Upper bound of the ranges <see cref="VisibleRanges"/> writes.</summary>
    public int MaxRanges => _groups.Length + 1;

    FacingGroups(Group[] groups, float[] offsets, int restStart, int restCount, int first)
    {
        _first = first;
        _groups = groups;
        _offsets = offsets;
        _restStart = restStart;
        _restCount = restCount;
    }

    /// <summary>
    /// Reorders the triangles <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1 of
    /// the mesh by facing and returns their layout, or null (mesh untouched) when no direction is shared by enough
    /// of them. Vertices stay as they are; the caller marks the mesh changed if it was drawn before.
    /// </summary>
    public static FacingGroups? Arrange(Mesh mesh, int first, int count)
    {
        var all = mesh.Triangles;
        if (first < 0 || count < 0 || (first + count) * 3 > all.Length) throw new ArgumentOutOfRangeException(nameof(count), "The triangles lie outside the mesh");
        var verts = mesh.Vertices;
        if (count < MinGroupTriangles) return null;
        var tris = all.AsSpan(first * 3, count * 3).ToArray();
        var normals = new Vector3[count];
        var cells = new Dictionary<(int, int, int), int>();
        var cellOf = new int[count];
        var cellList = new List<(int, int, int)>();
        var cellCounts = new List<int>();
        for (int t = 0; t < count; t++)
        {
            var a = verts[tris[t * 3]];
            // Left-handed, clockwise front: (b - a) x (c - a) points to the front side.
            var n = Vector3.Cross(verts[tris[t * 3 + 1]] - a, verts[tris[t * 3 + 2]] - a);
            float len = n.Length();
            if (!(len > 1e-12f)) { cellOf[t] = -1; continue; }
            n /= len;
            normals[t] = n;
            var key = ((int)MathF.Round(n.X * DirectionCell), (int)MathF.Round(n.Y * DirectionCell), (int)MathF.Round(n.Z * DirectionCell));
            if (!cells.TryGetValue(key, out int c))
            {
                cells[key] = c = cellList.Count;
                cellList.Add(key);
                cellCounts.Add(0);
            }
            cellCounts[c]++;
            cellOf[t] = c;
        }
        // The largest directions become groups, in the order they first appear.
        var chosen = new List<int>();
        for (int c = 0; c < cellCounts.Count; c++) if (cellCounts[c] >= MinGroupTriangles) chosen.Add(c);
        if (chosen.Count == 0) return null;
        if (chosen.Count > MaxGroups)
        {
            chosen.Sort((x, y) => cellCounts[y] != cellCounts[x] ? cellCounts[y].CompareTo(cellCounts[x]) : x.CompareTo(y));
            chosen.RemoveRange(MaxGroups, chosen.Count - MaxGroups);
            chosen.Sort();
        }
        var groupOfCell = new int[cellCounts.Count];
        Array.Fill(groupOfCell, -1);
        for (int g = 0; g < chosen.Count; g++) groupOfCell[chosen[g]] = g;

        var members = new List<int>[chosen.Count];
        for (int g = 0; g < members.Length; g++) members[g] = new List<int>(cellCounts[chosen[g]]);
        var rest = new List<int>();
        for (int t = 0; t < count; t++)
        {
            int g = cellOf[t] >= 0 ? groupOfCell[cellOf[t]] : -1;
            if (g >= 0) members[g].Add(t); else rest.Add(t);
        }

        var groups = new Group[chosen.Count];
        var newTris = new int[count * 3];
        var offsets = new float[count - rest.Count];
        int at = 0;
        for (int g = 0; g < groups.Length; g++)
        {
            var list = members[g];
            var sum = Vector3.Zero;
            foreach (int t in list) sum += normals[t];
            var n = Vector3.Normalize(sum);
            float deviation = 0f;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            var keyed = new (float key, int t)[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                int t = list[i];
                deviation = MathF.Max(deviation, (normals[t] - n).Length());
                for (int k = 0; k < 3; k++)
                {
                    var v = verts[tris[t * 3 + k]];
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                keyed[i] = (MathF.Round(Vector3.Dot(n, verts[tris[t * 3]]) / OffsetStep) * OffsetStep, t);
            }
            // Descending offset, then list order: the run facing an eye is a suffix, nearest planes first.
            Array.Sort(keyed, (x, y) => x.key != y.key ? y.key.CompareTo(x.key) : x.t.CompareTo(y.t));
            groups[g] = new Group
            {
                Normal = n,
                Start = at,
                Count = list.Count,
                Deviation = deviation,
                Centre = (min + max) * 0.5f,
                Radius = (max - min).Length() * 0.5f,
            };
            foreach (var (key, t) in keyed)
            {
                offsets[at] = key;
                newTris[at * 3] = tris[t * 3];
                newTris[at * 3 + 1] = tris[t * 3 + 1];
                newTris[at * 3 + 2] = tris[t * 3 + 2];
                at++;
            }
        }
        int restStart = at;
        foreach (int t in rest)
        {
            newTris[at * 3] = tris[t * 3];
            newTris[at * 3 + 1] = tris[t * 3 + 1];
            newTris[at * 3 + 2] = tris[t * 3 + 2];
            at++;
        }
        newTris.CopyTo(all, first * 3);
        for (int g = 0; g < groups.Length; g++) groups[g].Start += first;
        return new FacingGroups(groups, offsets, restStart + first, rest.Count, first);
    }

    /// <summary>
    /// Writes the runs of triangles that may face an eye at <paramref name="eye"/> (in the mesh's space, seen
    /// through a perspective projection) and returns how many; touching runs are joined.
    /// </summary>
    public int VisibleRanges(Vector3 eye, Span<TriangleRange> ranges)
    {
        int n = 0;
        for (int g = 0; g < _groups.Length; g++)
        {
            ref readonly var group = ref _groups[g];
            // A triangle faces the eye when the eye is in front of its plane; the normal may stray from the
            // group's by its deviation, which moves the test by at most that much per metre of distance.
            float slack = group.Deviation * (Vector3.Distance(eye, group.Centre) + group.Radius) + OffsetStep + Margin;
            float limit = Vector3.Dot(group.Normal, eye) + slack;
            int first = FirstBelow(group.Start, group.Count, limit);
            Add(ranges, ref n, first, group.Start + group.Count - first);
        }
        Add(ranges, ref n, _restStart, _restCount);
        return n;
    }

    // The first index in [start, start + count) whose offset is below the limit (offsets descend), or the end.
    int FirstBelow(int start, int count, float limit)
    {
        int lo = start, hi = start + count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_offsets[mid - _first] < limit) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    static void Add(Span<TriangleRange> ranges, ref int n, int start, int count)
    {
        if (count <= 0) return;
        if (n > 0 && ranges[n - 1].Start + ranges[n - 1].Count == start)
        {
            ranges[n - 1] = new TriangleRange(ranges[n - 1].Start, ranges[n - 1].Count + count);
            return;
        }
        ranges[n++] = new TriangleRange(start, count);
    }
}
