using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

// A trigger without a body (a zip point, a stop box, water) pairs only with shapes on bodies, and most of a city's lie
// far from every body. Each step first marks the ones whose bounds some body's shape reaches, through a grid of their
// bounds, and only those ask the broad phase; the rest would have found nothing that can touch them.
public sealed partial class PhysicsSystem
{
    const float TriggerCellSize = 16f;
    // Triggers spanning more cells than this (a lake) are asked every step instead of filling the grid.
    const int MaxTriggerCells = 64;
    // A body's shape as wide as this many cells marks every trigger rather than walking the grid.
    const int MaxBodyCells = 256;
    // Bounds that only touch still go to the exact test, as the overlap query's do.
    const float TriggerBoundsSlack = 1e-3f;

    struct StaticTriggerShape
    {
        public Collider Owner;
        public RigidBodyShape Shape;
        public JBoundingBox Box;
    }

    StaticTriggerShape[] _staticTriggerShapes = new StaticTriggerShape[64];
    int _staticTriggerCount = -1;
    // Rises whenever a body-less trigger is added, taken away, moved or reshaped; the index is checked against the
    // triggers only then.
    int _staticTriggersVersion;
    int _indexedVersion = -1;
    // Cell key to where its run of shape indices starts in _cellItems and how long it is.
    readonly Dictionary<long, (int Start, int Count)> _triggerCells = new();
    int[] _cellItems = new int[64];
    readonly List<int> _wideTriggers = new();
    readonly Dictionary<long, int> _cellFill = new();

    /// <summary>A body-less trigger with shapes is in the index: any change to it has the index checked again.</summary>
    void StaticTriggerChanged(Collider c)
    {
        if (c.IsTrigger && c._body == null && c._shapes.Count > 0) _staticTriggersVersion++;
    }

    /// <summary>Marks, for this step, each body-less trigger whose bounds a body's shape reaches.</summary>
    void MarkStaticTriggersNearBodies()
    {
        if (_indexedVersion != _staticTriggersVersion)
        {
            if (!StaticTriggerIndexCurrent()) BuildStaticTriggerIndex();
            _indexedVersion = _staticTriggersVersion;
        }
        int step = _triggerStep;
        foreach (int i in _wideTriggers) _staticTriggerShapes[i].Owner._nearBodyStep = step;
        if (_triggerCells.Count == 0) return;
        for (int b = 0; b < _bodies.Count; b++)
        {
            var jb = _bodies[b]._jb;
            if (jb == null) continue;
            var shapes = jb.Shapes;
            for (int s = 0; s < shapes.Count; s++)
                if (!MarkNear(shapes[s].WorldBoundingBox, step))
                {
                    for (int i = 0; i < _staticTriggerCount; i++) _staticTriggerShapes[i].Owner._nearBodyStep = step;
                    return;
                }
        }
    }

    /// <summary>False when the box is too wide to walk the grid for.</summary>
    bool MarkNear(in JBoundingBox box, int step)
    {
        int x0 = Cell(box.Min.X - TriggerBoundsSlack), x1 = Cell(box.Max.X + TriggerBoundsSlack);
        int z0 = Cell(box.Min.Z - TriggerBoundsSlack), z1 = Cell(box.Max.Z + TriggerBoundsSlack);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxBodyCells) return false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_triggerCells.TryGetValue(CellKey(x, z), out var run)) continue;
                for (int k = 0; k < run.Count; k++)
                {
                    ref var e = ref _staticTriggerShapes[_cellItems[run.Start + k]];
                    if (e.Owner._nearBodyStep != step && Near(e.Box, box)) e.Owner._nearBodyStep = step;
                }
            }
        return true;
    }

    static bool Near(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X + TriggerBoundsSlack && b.Min.X <= a.Max.X + TriggerBoundsSlack
        && a.Min.Y <= b.Max.Y + TriggerBoundsSlack && b.Min.Y <= a.Max.Y + TriggerBoundsSlack
        && a.Min.Z <= b.Max.Z + TriggerBoundsSlack && b.Min.Z <= a.Max.Z + TriggerBoundsSlack;

    static int Cell(float v)
    {
        float c = MathF.Floor(v / TriggerCellSize);
        // Far off or not a number: one cell at the edge keeps the walk short.
        if (float.IsNaN(c)) return 0;
        return c >= int.MaxValue / 2 ? int.MaxValue / 2 : c <= int.MinValue / 2 ? int.MinValue / 2 : (int)c;
    }

    static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>The index holds the body-less triggers' shapes in their order, where they are now.</summary>
    bool StaticTriggerIndexCurrent()
    {
        int k = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t._body != null) continue;
            var shapes = t._shapes;
            for (int s = 0; s < shapes.Count; s++, k++)
            {
                if (k >= _staticTriggerCount) return false;
                ref var e = ref _staticTriggerShapes[k];
                var shape = shapes[s];
                if (e.Owner != t || e.Shape != shape) return false;
                var box = shape.WorldBoundingBox;
                if (box.Min != e.Box.Min || box.Max != e.Box.Max) return false;
            }
        }
        return k == _staticTriggerCount;
    }

    void BuildStaticTriggerIndex()
    {
        int n = 0;
        foreach (var t in _triggers)
        {
            if (t._body != null) continue;
            foreach (var shape in t._shapes)
            {
                if (n == _staticTriggerShapes.Length) Array.Resize(ref _staticTriggerShapes, n * 2);
                _staticTriggerShapes[n++] = new StaticTriggerShape { Owner = t, Shape = shape, Box = shape.WorldBoundingBox };
            }
        }
        _staticTriggerCount = n;
        _triggerCells.Clear();
        _cellFill.Clear();
        _wideTriggers.Clear();
        int items = 0;
        // Two passes: count each cell's shapes, then lay the runs out one after another.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                ref var e = ref _staticTriggerShapes[i];
                int x0 = Cell(e.Box.Min.X), x1 = Cell(e.Box.Max.X), z0 = Cell(e.Box.Min.Z), z1 = Cell(e.Box.Max.Z);
                if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxTriggerCells)
                {
                    if (pass == 0) _wideTriggers.Add(i);
                    continue;
                }
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        long key = CellKey(x, z);
                        if (pass == 0)
                        {
                            _cellFill[key] = _cellFill.GetValueOrDefault(key) + 1;
                            items++;
                            continue;
                        }
                        var run = _triggerCells[key];
                        _cellItems[run.Start + run.Count] = i;
                        _triggerCells[key] = (run.Start, run.Count + 1);
                    }
            }
            if (pass > 0) break;
            if (_cellItems.Length < items) _cellItems = new int[Math.Max(items, _cellItems.Length * 2)];
            int start = 0;
            foreach (var (key, count) in _cellFill)
            {
                _triggerCells[key] = (start, 0);
                start += count;
            }
        }
    }
}
