/*
 * Keeps a live list of the colliders inside a trigger volume for subclasses to act on. Activate
 * enables the trigger, fills the list from an overlap query and starts the visual effect; from
 * then on the trigger callbacks add and remove entries. Deactivate empties the list and stops the
 * visual; it is called from FixedUpdate when the duration has run out or, for an area without one,
 * from OnDisable. Both ways into the list use the same layer mask, ignore list and duplicate
 * check.
 */
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// A trigger volume that lists the colliders inside it (on chosen layers, minus ignored ones) while it is active,
/// for a fixed time after <see cref="Activate()"/> or, without a duration, while it is enabled; it starts and
/// stops its visual effect with itself.
/// </summary>
public class EffectArea : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    const string LogTag = "Effects";
    /// <summary>Below this duration the area has no time limit.</summary>
    public const float NoDuration = 0.001f;
    const float FallbackRadius = 1f;

    public bool DebugLog;
    public Collider? TriggerCollider;
    public float EffectDuration;
    public int AffectedLayers;
    public BaseFX? VisualEffects;
    [NonSerialized] public List<Collider> affectedColliders = new();
    public bool effectIsActive;
    public Collider[]? ignoreColliders;
    public float activationTime;
    [NonSerialized] public HitEntity? areaInitiator;

    public bool IsActive => effectIsActive;

    protected override void Awake()
    {
        if (TriggerCollider == null) TriggerCollider = GetComponent<Collider>();
        if (TriggerCollider != null)
        {
            TriggerCollider.IsTrigger = true;
            TriggerCollider.Enabled = false;
        }
        if (VisualEffects != null)
        {
            // The visual gets the duration of the area; 0 also turns off its automatic stop, which
            // leaves the end to Deactivate.
            VisualEffects.EffectDuration = EffectDuration;
            VisualEffects.StartEffect();
        }
    }

    protected override void OnEnable()
    {
        if (EffectDuration < NoDuration) Activate();
    }

    protected override void OnDisable()
    {
        if (EffectDuration < NoDuration) Deactivate();
    }

    protected override void FixedUpdate()
    {
        // A duration of exactly 0 skips the clock. With 5, an area activated at 12 s ends on the
        // first fixed step at or after 17 s.
        if (effectIsActive && EffectDuration != 0f && Time.Elapsed - activationTime >= EffectDuration) Deactivate();
    }

    public virtual void Activate()
    {
        // A call on a running area does not push its end back.
        if (effectIsActive) return;
        effectIsActive = true;
        activationTime = Time.Elapsed;
        if (TriggerCollider != null) TriggerCollider.Enabled = true;
        UpdateAffectedColliders(CheckTrigger(TriggerCollider), false);
        // Comes after the list is filled, because the debug log reads affectedColliders.
        StartEffect();
        VisualEffects?.StartEffect();
    }

    public virtual void Activate(HitEntity? initiator)
    {
        // Set before the start so that StartEffect can already use it; on a running area the
        // initiator changes but the clock does not.
        areaInitiator = initiator;
        Activate();
    }

    public virtual void Deactivate()
    {
        if (!effectIsActive) return;
        if (TriggerCollider != null) TriggerCollider.Enabled = false;
        // Emptied before StopEffect, so an override of that finds no colliders here.
        affectedColliders.Clear();
        effectIsActive = false;
        StopEffect();
        VisualEffects?.StopEffect();
    }

    public virtual void StartEffect()
    {
        if (!DebugLog) return;
        for (int i = 0; i < affectedColliders.Count; i++) Log.Info(LogTag, $"{Name}: affects {affectedColliders[i].Name}");
    }

    public virtual void StopEffect() { }

    /// <summary>
    /// The ignore list is tested only when a collider is added; one already listed stays, so set it
    /// before Activate.
    /// </summary>
    public void SetIgnorable(Collider[]? colliders) => ignoreColliders = colliders;

    public void UpdateAffectedColliders(Collider? collider, bool remove)
    {
        if (collider == null) return;
        if (remove)
        {
            affectedColliders.Remove(collider);
            return;
        }
        if (ignoreColliders != null && Array.IndexOf(ignoreColliders, collider) >= 0) return;
        // The overlap query and OnTriggerEnter can both report the same collider; keeping one
        // entry lets a single Remove on exit clear it.
        if (!affectedColliders.Contains(collider)) affectedColliders.Add(collider);
    }

    public void UpdateAffectedColliders(Collider[] colliders, bool remove)
    {
        for (int i = 0; i < colliders.Length; i++) UpdateAffectedColliders(colliders[i], remove);
    }

    public virtual void OnTriggerEnter(Collider other)
    {
        if (InLayers(other)) UpdateAffectedColliders(other, false);
    }

    public virtual void OnTriggerExit(Collider other)
    {
        if (InLayers(other)) UpdateAffectedColliders(other, true);
    }

    /// <summary>
    /// AffectedLayers holds one bit per layer: 40 is 8 + 32, so layers 3 and 5 pass.
    /// </summary>
    bool InLayers(Collider c) => (AffectedLayers & (1 << c.GameObject.Layer)) != 0;

    /// <summary>What already overlaps the area's volume when it activates, so it counts at once.</summary>
    public virtual Collider[] CheckTrigger(Collider? sensorCollider)
    {
        var at = Transform.Position;
        switch (sensorCollider)
        {
            case SphereCollider sphere:
                return Own(Physics.OverlapSphere(at + sphere.Center, sphere.Radius, AffectedLayers, QueryTriggerInteraction.Ignore));
            case BoxCollider box:
                return Own(Physics.OverlapBox(at + box.Center, box.Bounds.Extents, box.Transform.Rotation, AffectedLayers, QueryTriggerInteraction.Ignore));
            case CapsuleCollider capsule:
                var axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                // Distance from the centre to the middle of each end cap: height 2 and radius 0.5
                // give 0.5, and the caps add the remaining 0.5 at either end.
                var offset = axis * (capsule.Height / 2f - capsule.Radius);
                var centre = at + capsule.Center;
                return Own(Physics.OverlapCapsule(centre - offset, centre + offset, capsule.Radius, AffectedLayers, QueryTriggerInteraction.Ignore));
            default:
                return Own(Physics.OverlapSphere(at, FallbackRadius, AffectedLayers, QueryTriggerInteraction.Ignore));
        }
    }

    /// <summary>Leaves the area's own trigger out of what it finds.</summary>
    Collider[] Own(Collider[] found)
    {
        int i = TriggerCollider == null ? -1 : Array.IndexOf(found, TriggerCollider);
        // Nothing to leave out, so the same array is returned; otherwise the parts before and
        // after index i are joined in a new one.
        if (i < 0) return found;
        var rest = new Collider[found.Length - 1];
        Array.Copy(found, 0, rest, 0, i);
        Array.Copy(found, i + 1, rest, i, found.Length - i - 1);
        return rest;
    }
}
