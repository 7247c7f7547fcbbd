using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A box that cuts itself out of the navigation mesh while it is enabled and carving: paths planned meanwhile go
/// around it, and through again once it is gone. Polygons are cut exactly along the box's footprint, so a parked
/// car blocks only its own place on a long road polygon. Agents here have no local avoidance, so an obstacle that
/// does not carve has no effect.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    Vector3 _center, _size = Vector3.One;
    bool _carving, _carveOnlyStationary = true;

    // Settings apply at once, so a path planned right after raising an obstacle already avoids it.

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; Refresh(); } }

    /// <summary>Full side lengths of the box in the object's local space.</summary>
    public Vector3 Size { get => _size; set { _size = value; Refresh(); } }

    public bool Carving { get => _carving; set { _carving = value; Refresh(); } }

    /// <summary>Carve only after standing still for <see cref="CarvingTimeToStationary"/>; moving lifts the cut.</summary>
    public bool CarveOnlyStationary { get => _carveOnlyStationary; set { _carveOnlyStationary = value; Refresh(); } }

    /// <summary>Movement below this many metres does not re-cut the mesh.</summary>
    public float CarvingMoveThreshold { get; set; } = 0.1f;

    public float CarvingTimeToStationary { get; set; } = 0.5f;

    [NonSerialized] NavigationSystem? _system;
    [NonSerialized] NavMeshData? _appliedTo;
    [NonSerialized] readonly CarveShape _shape = new(), _applied = new();
    [NonSerialized] readonly Vector3[] _corners = new Vector3[8], _appliedCorners = new Vector3[8], _stillCorners = new Vector3[8];
    [NonSerialized] float _stillTime;
    [NonSerialized] bool _hasStill;

    /// <summary>Whether the mesh is currently cut by this obstacle.</summary>
    public bool IsCarving => _appliedTo != null;

    protected override void OnEnable()
    {
        _system = NavigationSystem.Of(EngineRuntime.RequireCurrent());
        _system.Register(this);
        _stillTime = 0f;
        _hasStill = false;
        Step(0f);
    }

    protected override void OnDisable()
    {
        Unapply();
        _system?.Unregister(this);
        _system = null;
    }

    void Refresh()
    {
        if (_system != null) Step(0f);
    }

    internal void Step(float dt)
    {
        var mesh = _system?.Mesh;
        ComputeCorners(_corners);
        if (CarveOnlyStationary)
        {
            if (!_hasStill || Displacement(_corners, _stillCorners) > CarvingMoveThreshold)
            {
                Array.Copy(_corners, _stillCorners, 8);
                _hasStill = true;
                _stillTime = 0f;
            }
            else _stillTime += dt;
        }
        bool want = Carving && mesh != null && (!CarveOnlyStationary || _stillTime >= CarvingTimeToStationary);
        if (!want || !ReferenceEquals(mesh, _appliedTo)) Unapply();
        if (!want) return;

        if (_appliedTo == null)
        {
            BuildShape(_corners, _shape, mesh!.AgentRadius);
            _applied.CopyFrom(_shape);
            Array.Copy(_corners, _appliedCorners, 8);
            mesh!.AddCarve(_applied);
            _appliedTo = mesh;
            return;
        }
        if (Displacement(_corners, _appliedCorners) <= CarvingMoveThreshold) return;
        // The mesh keeps the applied shape object; swap its contents and tell the mesh what it was before.
        _shape.CopyFrom(_applied);
        BuildShape(_corners, _applied, mesh!.AgentRadius);
        Array.Copy(_corners, _appliedCorners, 8);
        mesh!.MoveCarve(_applied, _shape);
    }

    internal void Unapply()
    {
        _appliedTo?.RemoveCarve(_applied);
        _appliedTo = null;
    }

    void ComputeCorners(Vector3[] into)
    {
        var t = Transform;
        var half = Size * 0.5f;
        int k = 0;
        for (int x = -1; x <= 1; x += 2)
            for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                    into[k++] = t.TransformPoint(Center + new Vector3(x * half.X, y * half.Y, z * half.Z));
    }

    static float Displacement(Vector3[] a, Vector3[] b)
    {
        float m = 0f;
        for (int i = 0; i < 8; i++) m = MathF.Max(m, Vector3.DistanceSquared(a[i], b[i]));
        return MathF.Sqrt(m);
    }

    /// <summary>The flat convex hull of the box's corners grown by the margin, and its height range.</summary>
    static void BuildShape(Vector3[] corners, CarveShape shape, float margin)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            pts[i] = new Vector2(corners[i].X, corners[i].Z);
            minY = MathF.Min(minY, corners[i].Y);
            maxY = MathF.Max(maxY, corners[i].Y);
        }
        // Monotone chain on 8 points, counter-clockwise.
        for (int i = 1; i < 8; i++)
        {
            var p = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = p;
        }
        Span<Vector2> hull = stackalloc Vector2[16];
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            while (n >= 2 && Turn(hull[n - 2], hull[n - 1], pts[i]) <= 1e-7f) n--;
            hull[n++] = pts[i];
        }
        for (int i = 6, lower = n + 1; i >= 0; i--)
        {
            while (n >= lower && Turn(hull[n - 2], hull[n - 1], pts[i]) <= 1e-7f) n--;
            hull[n++] = pts[i];
        }
        n--;
        shape.Count = Math.Min(n, 8);
        for (int i = 0; i < shape.Count; i++) shape.Points[i] = Grown(hull, shape.Count, i, margin);
        shape.MinY = minY;
        shape.MaxY = maxY;
        shape.UpdateBounds();
    }

    /// <summary>A hull corner pushed out so both its edges move out by the margin (a mitre, capped on sharp corners).</summary>
    static Vector2 Grown(ReadOnlySpan<Vector2> hull, int n, int i, float margin)
    {
        var p = hull[i];
        if (margin <= 0f || n < 3) return p;
        Vector2 e0 = Vector2.Normalize(p - hull[(i + n - 1) % n]), e1 = Vector2.Normalize(hull[(i + 1) % n] - p);
        // Outward normals of a counter-clockwise hull point to the right of its edges.
        Vector2 n0 = new(e0.Y, -e0.X), n1 = new(e1.Y, -e1.X);
        var mid = n0 + n1;
        float len = mid.Length();
        if (len < 1e-5f) return p + n0 * margin;
        mid /= len;
        float cos = MathF.Max(Vector2.Dot(mid, n0), 0.35f);
        return p + mid * (margin / cos);
    }

    static float Turn(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
