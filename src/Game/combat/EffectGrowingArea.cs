/*
 * Drives the radius of a sphere trigger over time. Awake picks the starting radius, each physics
 * step adds to it while the effect is active, and Activate puts it back to the start, so a reused
 * area grows afresh.
 */
using Engine;

namespace Game.Combat;

/// <summary>An effect area whose sphere trigger starts at the minimum or maximum radius and grows at a fixed rate.</summary>
public class EffectGrowingArea : EffectArea
{
    public bool DebugLog_EGArea;
    public float MinRadius = 1f;
    public float MaxRadius = 1f;
    public float GrowPerSecond;
    public bool StartFromMin = true;
    public float defaultRadius;
    public float currRadius;
    [NonSerialized] public SphereCollider? sphereTriggerCollider;

    protected override void Awake()
    {
        base.Awake();
        defaultRadius = StartFromMin ? MinRadius : MaxRadius;
        sphereTriggerCollider = TriggerCollider as SphereCollider;
        currRadius = defaultRadius;
        SetAreaRadius(currRadius);
    }

    public void SetAreaRadius(float radius)
    {
        if (sphereTriggerCollider != null) sphereTriggerCollider.Radius = radius;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (effectIsActive) AutoChangeSize();
    }

    void AutoChangeSize()
    {
        // The range is tested before the step, so the last step can end just past a bound; growth
        // then stops until Activate resets the radius. A negative rate shrinks the area instead.
        if (GrowPerSecond == 0f || currRadius < MinRadius || currRadius > MaxRadius) return;
        currRadius += GrowPerSecond * Time.FixedDeltaTime;
        SetAreaRadius(currRadius);
    }

    public override void Activate()
    {
        base.Activate();
        currRadius = defaultRadius;
        SetAreaRadius(currRadius);
    }
}
