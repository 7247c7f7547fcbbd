using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>Default of <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    const float FarAway = 1e7f;

    // Per-query state read by the cached filter delegates; queries run on the owner thread only.
    int _qMask;
    bool _qTriggers;
    Rigidbody? _qIgnoreBody;
    CastIgnore _qIgnore;
    RaycastHit[]? _qHits;
    int _qCount;
    int _qCapacity;
    Vector3 _qOrigin, _qDir;
    bool _qSkipStartOverlap;

    DynamicTree.SweepCastFilterPre _sweepPre = null!;
    DynamicTree.SweepCastFilterPost _sweepPostNearest = null!;
    DynamicTree.SweepCastFilterPost _sweepPostAll = null!;
    readonly List<Collider> _overlapResult = new();
    RaycastHit[] _allBuffer = new RaycastHit[16];

    void InitQueries()
    {
        _sweepPre = Accept;
        _sweepPostNearest = SweepNotAtStart;
        _sweepPostAll = RecordSweep;
    }

    bool Accept(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accept(cs.Owner);

    bool Accept(Collider c)
    {
        if ((_qMask & (1 << c._gameObject!.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        if (_qIgnoreBody != null && c._body == _qIgnoreBody) return false;
        if (_qIgnore.Skips(c.Transform)) return false;
        return true;
    }

    void Begin(int layerMask, QueryTriggerInteraction qti)
    {
        SyncForQuery();
        _qMask = layerMask;
        _qTriggers = qti == QueryTriggerInteraction.Collide || (qti == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _qIgnoreBody = null;
        _qIgnore = default;
    }

    static bool Normalize(ref Vector3 dir)
    {
        float len = dir.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        dir /= len;
        return true;
    }

    static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Min(maxDistance, FarAway) : FarAway;

    /// <summary>The nearest hit along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction qti)
        => Raycast(origin, direction, out hit, maxDistance, layerMask, default, qti);

    /// <summary>The nearest hit along a ray that is not part of the hierarchies <paramref name="ignore"/> names.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, in CastIgnore ignore, QueryTriggerInteraction qti)
    {
        hit = default;
        if (!Normalize(ref direction) || maxDistance < 0f) return false;
        Begin(layerMask, qti);
        _qIgnore = ignore;
        bool r = RaycastCore(origin, direction, Limit(maxDistance), out hit);
        _qIgnore = default;
        return r;
    }

    internal bool RaycastIgnoring(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hit)
    {
        _qMask = layerMask;
        _qTriggers = false;
        _qIgnoreBody = ignore;
        bool r = RaycastCore(origin, direction, maxDistance, out hit);
        _qIgnoreBody = null;
        return r;
    }

    bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!WalkRay(origin, direction, maxDistance, all: false, out var c, out var normal, out float lambda)) return false;
        hit.Collider = c;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        hit.Normal = FaceCaster(J.V(normal), direction);
        return true;
    }

    // The ray's walk of the broad phase's tree, in the tree's own order (the nearer child first), with a stack of
    // its own, each box met through the reciprocal of the direction, and the query's filter and the shape's test
    // made at the leaves directly. A node is skipped when the ray enters its box beyond the nearest hit so far,
    // also when that hit was found after the node was queued.
    int[] _walkNodes = new int[128];
    float[] _walkEnters = new float[128];

    // Boxes are met a little generously, so rounding never drops a hit that lies on a box's face.
    const float BoxSlack = 1e-4f;

    /// <summary>
    /// The nearest hit with λ in (0, <paramref name="maxDistance"/>) that the query's filter accepts, or with
    /// <paramref name="all"/> every such hit into the query's buffer (then the result is false).
    /// </summary>
    bool WalkRay(Vector3 origin, Vector3 direction, float maxDistance, bool all, out Collider? nearest, out JVector nearestNormal, out float nearestLambda)
    {
        nearest = null;
        nearestNormal = JVector.Zero;
        nearestLambda = maxDistance;
        var tree = World.DynamicTree;
        int root = tree.Root;
        if (root < 0) return false;
        var nodes = tree.Nodes;
        var o = J.V(origin);
        var d = J.V(direction);
        var slab = new Slab(origin, direction);
        float best = maxDistance;
        int top = 0;
        _walkNodes[0] = root;
        _walkEnters[0] = 0f;
        top = 1;
        while (top > 0)
        {
            top--;
            if (_walkEnters[top] > best) continue;
            ref readonly var node = ref nodes[_walkNodes[top]];
            var proxy = node.Proxy;
            if (proxy != null)
            {
                if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs) continue;
                var c = cs.Owner;
                if (!Accept(c)) continue;
                if (!shape.RayCast(o, d, out var normal, out float lambda)) continue;
                // A ray that starts inside (or on) a collider does not see that collider: the shape reports such a
                // start as a hit at 0, which would stop every shot fired from inside a body at its own skin.
                if (!(lambda > 0f) || !(lambda < best)) continue;
                if (all) { RecordRay(c, lambda, normal); continue; }
                best = lambda;
                nearest = c;
                nearestNormal = normal;
                nearestLambda = lambda;
                continue;
            }
            int left = node.Left, right = node.Right;
            bool hitLeft = slab.Enter(nodes[left].ExpandedBox, best, out float enterLeft);
            bool hitRight = slab.Enter(nodes[right].ExpandedBox, best, out float enterRight);
            if (top + 2 > _walkNodes.Length)
            {
                Array.Resize(ref _walkNodes, _walkNodes.Length * 2);
                Array.Resize(ref _walkEnters, _walkEnters.Length * 2);
            }
            // The nearer child goes on last, to come off first.
            if (hitLeft && hitRight)
            {
                if (enterLeft < enterRight)
                {
                    Push(ref top, right, enterRight);
                    Push(ref top, left, enterLeft);
                }
                else
                {
                    Push(ref top, left, enterLeft);
                    Push(ref top, right, enterRight);
                }
            }
            else if (hitLeft) Push(ref top, left, enterLeft);
            else if (hitRight) Push(ref top, right, enterRight);
        }
        return nearest != null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Push(ref int top, int node, float enter)
    {
        _walkNodes[top] = node;
        _walkEnters[top] = enter;
        top++;
    }

    /// <summary>A ray prepared for box tests: its origin and reciprocal direction, three axes at once.</summary>
    readonly struct Slab
    {
        // An axis the ray barely moves along (as the tree's own test counts it) gets a huge reciprocal of the
        // right sign, so a box's slab on that axis holds the whole ray or none of it, by where the ray runs.
        const float Flat = 1e30f;
        static readonly Vector128<float> Xyz = Vector128.Create(-1, -1, -1, 0).AsSingle();

        readonly Vector128<float> _origin, _inverse;

        public Slab(Vector3 origin, Vector3 direction)
        {
            _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
            _inverse = Vector128.Create(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z), 0f);
        }

        static float Inverse(float d) => d * d < 1e-24f ? (d < 0f ? -Flat : Flat) : 1f / d;

        /// <summary>Whether the ray meets the box within [0, <paramref name="limit"/>], and where it enters.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Enter(in TreeBox box, float limit, out float enter)
        {
            // The box is its corners' x, y, z and a spare lane each; the spare lanes take no part.
            ref float corners = ref Unsafe.As<TreeBox, float>(ref Unsafe.AsRef(in box));
            var t0 = (Vector128.LoadUnsafe(ref corners) - _origin) * _inverse;
            var t1 = (Vector128.LoadUnsafe(ref corners, 4) - _origin) * _inverse;
            var near = Vector128.ConditionalSelect(Xyz, Vector128.MinNative(t0, t1), Vector128<float>.Zero);
            var far = Vector128.ConditionalSelect(Xyz, Vector128.MaxNative(t0, t1), Vector128.Create(limit));
            near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
            near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
            far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
            far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
            enter = near.ToScalar();
            return enter <= far.ToScalar() + BoxSlack;
        }
    }

    // A mesh reports one hit per collider: the nearest of its triangles.
    void RecordRay(Collider c, float lambda, in JVector normal)
    {
        for (int i = 0; i < _qCount; i++)
        {
            if (_qHits![i].Collider != c) continue;
            if (lambda < _qHits[i].Distance) _qHits[i] = MakeRayHit(c, lambda, normal);
            return;
        }
        if (_qCount >= _qCapacity)
        {
            if (_qHits == _allBuffer) { Array.Resize(ref _allBuffer, _allBuffer.Length * 2); _qHits = _allBuffer; _qCapacity = _allBuffer.Length; }
            else return;
        }
        _qHits![_qCount++] = MakeRayHit(c, lambda, normal);
    }

    RaycastHit MakeRayHit(Collider c, float lambda, in JVector normal)
        => new() { Collider = c, Distance = lambda, Point = _qOrigin + _qDir * lambda, Normal = FaceCaster(J.V(normal), _qDir) };

    /// <summary>Triangle normals follow the winding; a hit's normal always faces back along the ray.</summary>
    static Vector3 FaceCaster(Vector3 normal, Vector3 direction) => Vector3.Dot(normal, direction) > 0f ? -normal : normal;

    /// <summary>Every collider the ray passes into <paramref name="results"/>, up to its length; returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction qti, bool sort)
    {
        if (!Normalize(ref direction) || results.Length == 0) return 0;
        Begin(layerMask, qti);
        _qHits = results; _qCount = 0; _qCapacity = results.Length;
        _qOrigin = origin; _qDir = direction;
        WalkRay(origin, direction, Limit(maxDistance), all: true, out _, out _, out _);
        int n = _qCount;
        _qHits = null;
        if (sort) SortByDistance(results, n);
        return n;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction qti, bool sort)
    {
        if (!Normalize(ref direction)) return [];
        Begin(layerMask, qti);
        _qHits = _allBuffer; _qCount = 0; _qCapacity = _allBuffer.Length;
        _qOrigin = origin; _qDir = direction;
        WalkRay(origin, direction, Limit(maxDistance), all: true, out _, out _, out _);
        var result = _allBuffer.AsSpan(0, _qCount).ToArray();
        _qHits = null;
        if (sort) SortByDistance(result, result.Length);
        return result;
    }

    public static void SortByDistance(RaycastHit[] hits, int count)
    {
        // Insertion sort: hit lists are short and this allocates nothing.
        for (int i = 1; i < count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    // Sweeps. Jitter's sweep normal points from the swept shape toward the obstacle: flipped to face the caster.
    // Colliders the shape overlaps at its start are not reported.

    bool SweepNotAtStart(DynamicTree.SweepCastResult r) => !_qSkipStartOverlap || r.Lambda > 0f;

    bool RecordSweep(DynamicTree.SweepCastResult r)
    {
        if (_qSkipStartOverlap && r.Lambda <= 0f) return false;
        var c = ((IColliderShape)r.Entity!).Owner;
        var hit = new RaycastHit { Collider = c, Distance = r.Lambda, Point = J.V(r.PointB), Normal = -J.V(r.Normal) };
        for (int i = 0; i < _qCount; i++)
        {
            if (_qHits![i].Collider != c) continue;
            if (r.Lambda < _qHits[i].Distance) _qHits[i] = hit;
            return false;
        }
        if (_qCount >= _qCapacity)
        {
            if (_qHits == _allBuffer) { Array.Resize(ref _allBuffer, _allBuffer.Length * 2); _qHits = _allBuffer; _qCapacity = _allBuffer.Length; }
            else return false;
        }
        _qHits![_qCount++] = hit;
        return false;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction qti)
        => SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, default, qti);

    /// <summary>The nearest sweep hit that is not part of the hierarchies <paramref name="ignore"/> names.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, in CastIgnore ignore, QueryTriggerInteraction qti)
    {
        hit = default;
        if (!Normalize(ref direction) || radius <= 0f) return false;
        Begin(layerMask, qti);
        _qSkipStartOverlap = true;
        _qIgnore = ignore;
        var p = J.V(origin); var d = J.V(direction);
        bool found = World.DynamicTree.SweepCastSphere(radius, p, d, Limit(maxDistance), _sweepPre, _sweepPostNearest, out var proxy, out _, out var pointB, out var normal, out float lambda);
        _qIgnore = default;
        if (!found) return false;
        hit = new RaycastHit { Collider = ((IColliderShape)proxy!).Owner, Distance = lambda, Point = J.V(pointB), Normal = -J.V(normal) };
        return true;
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction qti)
    {
        hit = default;
        if (!Normalize(ref direction) || radius <= 0f) return false;
        Begin(layerMask, qti);
        _qSkipStartOverlap = true;
        CapsulePose(point1, point2, out var q, out var center, out float half);
        var d = J.V(direction);
        if (!World.DynamicTree.SweepCastCapsule(radius, half, q, center, d, Limit(maxDistance), _sweepPre, _sweepPostNearest, out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = new RaycastHit { Collider = ((IColliderShape)proxy!).Owner, Distance = lambda, Point = J.V(pointB), Normal = -J.V(normal) };
        return true;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction qti)
    {
        if (!Normalize(ref direction) || radius <= 0f) return [];
        Begin(layerMask, qti);
        _qSkipStartOverlap = false;
        _qHits = _allBuffer; _qCount = 0; _qCapacity = _allBuffer.Length;
        var p = J.V(origin); var d = J.V(direction);
        World.DynamicTree.SweepCastSphere(radius, p, d, Limit(maxDistance), _sweepPre, _sweepPostAll, out _, out _, out _, out _, out _);
        return TakeAll();
    }

    public RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction qti)
    {
        if (!Normalize(ref direction) || radius <= 0f) return [];
        Begin(layerMask, qti);
        _qSkipStartOverlap = false;
        _qHits = _allBuffer; _qCount = 0; _qCapacity = _allBuffer.Length;
        CapsulePose(point1, point2, out var q, out var center, out float half);
        var d = J.V(direction);
        World.DynamicTree.SweepCastCapsule(radius, half, q, center, d, Limit(maxDistance), _sweepPre, _sweepPostAll, out _, out _, out _, out _, out _);
        return TakeAll();
    }

    RaycastHit[] TakeAll()
    {
        var result = _allBuffer.AsSpan(0, _qCount).ToArray();
        _qHits = null;
        SortByDistance(result, result.Length);
        return result;
    }

    static void CapsulePose(Vector3 p1, Vector3 p2, out JQuaternion q, out JVector center, out float halfLength)
    {
        var axis = p2 - p1;
        float len = axis.Length();
        halfLength = len * 0.5f;
        center = J.V((p1 + p2) * 0.5f);
        q = len > 1e-6f ? J.Q(Quaternions.FromToRotation(Vector3.UnitY, axis / len)) : JQuaternion.Identity;
    }

    // Overlaps walk the broad phase's tree themselves, in the order the tree's own box query lists its proxies (the
    // right child first; a leaf is met by its proxy's world box). At a leaf the query's filter comes first, then a
    // sphere's distance to the shape's bounds, then the exact test; a check stops at its first hit.
    int[] _overlapNodes = new int[128];

    int OverlapCore<T>(in T support, JQuaternion q, JVector p, JBoundingBox box, Collider[]? results, List<Collider>? list, bool stopAtFirst,
        Vector3 sphereCenter = default, float sphereReach = -1f)
        where T : struct, ISupportMappable
    {
        var tree = World.DynamicTree;
        int root = tree.Root;
        if (root < 0) return 0;
        var nodes = tree.Nodes;
        var treeBox = new TreeBox(box);
        int n = 0;
        int top = 0;
        _overlapNodes[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[_overlapNodes[--top]];
            var proxy = node.Proxy;
            if (proxy != null)
            {
                if (JBoundingBox.Disjoint(proxy.WorldBoundingBox, box)) continue;
                if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
                if (sphereReach >= 0f && !WithinReach(shape.WorldBoundingBox, sphereCenter, sphereReach)) continue;
                var c = ((IColliderShape)proxy).Owner;
                if (ContainsCollider(results, list, n, c)) continue;
                var body = shape.RigidBody;
                if (!NarrowPhase.Overlap(support, shape, q, body.Orientation, p, body.Position)) continue;
                if (stopAtFirst) return 1;
                if (list != null) list.Add(c);
                else if (results != null)
                {
                    if (n >= results.Length) return n;
                    results[n] = c;
                }
                n++;
                continue;
            }
            if (TreeBox.Disjoint(node.ExpandedBox, treeBox)) continue;
            if (top + 2 > _overlapNodes.Length) Array.Resize(ref _overlapNodes, _overlapNodes.Length * 2);
            // The left child goes on first, so the right comes off first, as the tree's own query lists them.
            _overlapNodes[top++] = node.Left;
            _overlapNodes[top++] = node.Right;
        }
        return n;
    }

    // A shape's world bounds hold the whole shape, so a sphere that misses them misses the shape; the slack keeps a
    // sphere that only touches them for the exact test.
    const float SphereBoundsSlack = 1e-3f;

    static bool WithinReach(in JBoundingBox box, Vector3 center, float reach)
    {
        var d = center - Vector3.Clamp(center, J.V(box.Min), J.V(box.Max));
        float r = reach + SphereBoundsSlack;
        return d.LengthSquared() <= r * r;
    }

    static bool ContainsCollider(Collider[]? results, List<Collider>? list, int n, Collider c)
    {
        if (list != null) { for (int i = 0; i < list.Count; i++) if (list[i] == c) return true; return false; }
        if (results != null) for (int i = 0; i < n; i++) if (results[i] == c) return true;
        return false;
    }

    int OverlapSphereCore(Vector3 center, float radius, Collider[]? results, List<Collider>? list, bool first)
    {
        var support = new SupportPrimitives.Sphere(radius);
        var p = J.V(center);
        var box = new JBoundingBox(J.V(center - new Vector3(radius)), J.V(center + new Vector3(radius)));
        return OverlapCore(support, JQuaternion.Identity, p, box, results, list, first, center, MathF.Abs(radius));
    }

    int OverlapBoxCore(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[]? results, List<Collider>? list, bool first)
    {
        var support = new SupportPrimitives.Box(J.V(Vector3.Abs(halfExtents)));
        var q = J.Q(orientation);
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var h = Vector3.Abs(halfExtents);
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        var box = new JBoundingBox(J.V(center - e), J.V(center + e));
        return OverlapCore(support, q, J.V(center), box, results, list, first);
    }

    int OverlapCapsuleCore(Vector3 p0, Vector3 p1, float radius, Collider[]? results, List<Collider>? list, bool first)
    {
        CapsulePose(p0, p1, out var q, out var center, out float half);
        var support = new SupportPrimitives.Capsule(radius, half);
        var r = new Vector3(radius);
        var box = new JBoundingBox(J.V(Vector3.Min(p0, p1) - r), J.V(Vector3.Max(p0, p1) + r));
        return OverlapCore(support, q, center, box, results, list, first);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction qti)
    {
        Begin(layerMask, qti);
        _overlapResult.Clear();
        OverlapSphereCore(center, radius, null, _overlapResult, false);
        return _overlapResult.ToArray();
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction qti)
    {
        Begin(layerMask, qti);
        return OverlapSphereCore(center, radius, results, null, false);
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction qti)
    {
        Begin(layerMask, qti);
        return OverlapSphereCore(center, radius, null, null, true) > 0;
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction qti)
    {
        Begin(layerMask, qti);
        _overlapResult.Clear();
        OverlapBoxCore(center, halfExtents, orientation, null, _overlapResult, false);
        return _overlapResult.ToArray();
    }

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask, QueryTriggerInteraction qti)
    {
        Begin(layerMask, qti);
        return OverlapBoxCore(center, halfExtents, orientation, results, null, false);
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction qti)
    {
        Begin(layerMask, qti);
        return OverlapBoxCore(center, halfExtents, orientation, null, null, true) > 0;
    }

    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, QueryTriggerInteraction qti)
    {
        Begin(layerMask, qti);
        _overlapResult.Clear();
        OverlapCapsuleCore(point0, point1, radius, null, _overlapResult, false);
        return _overlapResult.ToArray();
    }

    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask, QueryTriggerInteraction qti)
    {
        Begin(layerMask, qti);
        return OverlapCapsuleCore(point0, point1, radius, results, null, false);
    }

    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, QueryTriggerInteraction qti)
    {
        Begin(layerMask, qti);
        return OverlapCapsuleCore(point0, point1, radius, null, null, true) > 0;
    }
}
