using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>A training dummy that sums raw damage over a window and logs it; it never takes damage itself.</summary>
public class DPSMeter : HitEntity
{
    public float time = 10f;
    public float curDmg;
    public float timer;
    public bool TimerStarted;

    protected override void FixedUpdate()
    {
        if (!TimerStarted) return;
        if (timer < time)
        {
            timer += Time.FixedDeltaTime;
            return;
        }
        Log.Info("Combat", "Total damage: " + curDmg.ToString(CultureInfo.InvariantCulture)
            + " DPS: " + (curDmg / time).ToString(CultureInfo.InvariantCulture));
        curDmg = 0f;
        timer = 0f;
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        curDmg += damage;
        TimerStarted = true;
    }
}
