/*
 * Gives the rest of the engine a static way into physics: nearly all members forward their
 * arguments to PhysicsSystem.Active, which is looked up anew on each use, so no state is kept
 * here. The little logic it has of its own is the choice of defaults, the turning of "ignore" into
 * "collide" for layers, and Linecast, which converts a segment into a ray. Rays, sweeps and the
 * Check methods default to DefaultRaycastLayers, while the Overlap methods default to AllLayers.
 * Queries with no explicit trigger choice pass UseGlobal.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Queries and settings of the current runtime's physics. Every query takes a layer mask and whether to report
/// triggers; every hit carries the collider (and through it body and object), point, normal, distance and the
/// trigger flag. Ray and sweep normals face the caster.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Sets all 32 bits and clears the one for Layers.IgnoreRaycast. An index of 3, for instance,
    /// would give ~8, or -9: each layer but number 3.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    /// <summary>
    /// All 32 bits set (-1 as an int), so it also covers the layer that DefaultRaycastLayers leaves
    /// out.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// A property and not a cached field, so a call made after Active changes reaches the new
    /// system.
    /// </summary>
    static PhysicsSystem S => PhysicsSystem.Active;

    /// <summary>
    /// Reads and writes the system that is active at that moment.
    /// </summary>
    public static Vector3 Gravity { get => S.Gravity; set => S.Gravity = value; }

    public static bool QueriesHitTriggers { get => S.QueriesHitTriggers; set => S.QueriesHitTriggers = value; }

    /// <summary>Builds the physics a switched-off tree makes at its first switch-on, ahead (see <see cref="PhysicsSystem.Prepare"/>).</summary>
    public static void Prepare(GameObject root) => S.Prepare(root);

    // Layer collision matrix

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => S.SetLayerCollision(layer1, layer2, !ignore);
    /// <summary>
    /// The system stores whether layers collide and this API asks whether they are ignored, so the
    /// value is negated here as it is in the setter: ignore = true stores false.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !S.LayersCollide(layer1, layer2);

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => S._layerMasks[layer];

    /// <summary>
    /// Passed on without negation, unlike the layer version, because the system keeps collider
    /// pairs as ignored pairs.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => S.SetIgnoreCollision(a, b, ignore);
    public static bool GetIgnoreCollision(Collider a, Collider b) => S.IsIgnored(a, b);

    // Rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(origin, direction, out _, maxDistance, layerMask, qti);

    /// <summary>
    /// The direction goes through as given; nothing is normalised at this level.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(origin, direction, out hit, maxDistance, layerMask, qti);

    /// <summary>
    /// Unpacks the ray into origin and direction and otherwise equals the overload above.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, qti);

    /// <summary>
    /// The nearest hit that is not part of the hierarchies <paramref name="ignore"/> names (a shooter and its
    /// ragdoll). Allocates nothing. Like every ray, it does not see a collider it starts inside.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, in CastIgnore ignore, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore, qti);

    /// <summary>
    /// Distance and mask have no defaults here, since C# wants optional parameters after the
    /// required ones and ignore is required. Pass float.PositiveInfinity and DefaultRaycastLayers
    /// to get the usual behaviour.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, in CastIgnore ignore, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, ignore, qti);

    /// <summary>Every collider along the ray, one hit each; sorted nearest first when <paramref name="sort"/>.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal, bool sort = false)
        => S.RaycastAll(origin, direction, maxDistance, layerMask, qti, sort);

    /// <summary>Like <see cref="RaycastAll"/> into a caller's buffer; hits beyond its length are dropped.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal, bool sort = false)
        => S.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, qti, sort);

    /// <summary>
    /// Drops the hit and leaves the length check to the overload below.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, qti);

    /// <summary>
    /// Casts a ray of exactly the segment's length, so colliders past the end are not reported.
    /// From (0,0,0) to (0,3,4), the length is 5, the direction (0, 0.6, 0.8) and the maximum
    /// distance 5.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        // A segment this short has no usable direction, and a zero length would make the division
        // below yield NaN. It counts as no hit, even when the point lies inside a collider.
        if (len <= 1e-9f) { hit = default; return false; }
        return S.Raycast(start, d / len, out hit, len, layerMask, qti);
    }

    /// <summary>
    /// Calls a static method, so unlike the queries it does not read the active system. The count
    /// lets a partly filled buffer be sorted, such as one from RaycastNonAlloc.
    /// </summary>
    public static void SortByDistance(RaycastHit[] hits, int count) => PhysicsSystem.SortByDistance(hits, count);

    // Sweeps

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, qti);

    /// <summary>The nearest sweep hit outside the hierarchies <paramref name="ignore"/> names; allocates nothing.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, in CastIgnore ignore, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, ignore, qti);

    /// <summary>
    /// There is no sort option as in RaycastAll, so callers that depend on order should pass the
    /// result to SortByDistance.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.SphereCastAll(origin, radius, direction, maxDistance, layerMask, qti);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, qti);

    /// <summary>
    /// Has no sort option either; sort the result before relying on its order.
    /// </summary>
    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.CapsuleCastAll(point1, point2, radius, direction, maxDistance, layerMask, qti);

    // Overlaps

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.OverlapSphere(position, radius, layerMask, qti);

    /// <summary>
    /// Writes into the caller's array in place of returning a new one; the return value, not the
    /// array's length, tells how much of it to read.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.OverlapSphereNonAlloc(position, radius, results, layerMask, qti);

    /// <summary>
    /// The default mask is narrower than that of OverlapSphere: with defaults, a collider on the
    /// IgnoreRaycast layer can be found by OverlapSphere and still leave this false.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.CheckSphere(position, radius, layerMask, qti);

    /// <summary>
    /// The orientation is required here so that the two-argument overload below stays the one for
    /// unrotated boxes.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.OverlapBox(center, halfExtents, orientation, layerMask, qti);

    /// <summary>
    /// Supplying the identity rotation selects the longer overload, which then adds its own
    /// defaults: all layers and the global trigger setting.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// The buffer comes before the orientation, and the orientation has no default: pass
    /// Quaternion.Identity for an unrotated box.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, qti);

    /// <summary>
    /// Leaves out the IgnoreRaycast layer by default, whereas OverlapBox includes it; pass the same
    /// mask to both when their answers must agree.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.CheckBox(center, halfExtents, orientation, layerMask, qti);

    /// <summary>
    /// Includes all layers by default, as the other overlaps do.
    /// </summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.OverlapCapsule(point0, point1, radius, layerMask, qti);

    /// <summary>
    /// The buffer follows the radius, so the argument order differs from OverlapCapsule from the
    /// fourth place on.
    /// </summary>
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.OverlapCapsuleNonAlloc(point0, point1, radius, results, layerMask, qti);

    /// <summary>
    /// As with the other Check methods, the default mask skips the IgnoreRaycast layer.
    /// </summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction qti = QueryTriggerInteraction.UseGlobal)
        => S.CheckCapsule(start, end, radius, layerMask, qti);
}
