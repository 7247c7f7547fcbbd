using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// The jittered line of a laser gun's shot, from the muzzle to where the last pellet went. The line is taken from
/// the pool once and kept between shots; it is only emptied when its time is up.
/// </summary>
public class LaserTracer : Behaviour
{
    const float NoShotLength = 100f;
    const float TinyLength = 0.00001f;

    public LineRenderer? LaserPrefab;
    public float SegmentLength = 5f;
    public float LaserScatter = 0.2f;
    public float LifeTime = 0.5f;
    [NonSerialized] public RangedWeapon? currentRangedWeapon;
    [NonSerialized] public LineRenderer? currentLaser;
    [NonSerialized] public float lastLaserTime = float.NegativeInfinity;
    [NonSerialized] public Random Random = GameRandom.Create();
    [NonSerialized] Weapon.AttackEvent? attackHandler;

    protected override void Awake()
    {
        currentRangedWeapon = GetComponent<RangedWeapon>();
        if (currentRangedWeapon == null) return;
        attackHandler ??= AttackEvent;
        currentRangedWeapon.AfterAttackEvent += attackHandler;
    }

    public void AttackEvent(Weapon weapon)
    {
        ShootLaser();
        lastLaserTime = Time.Elapsed;
    }

    public virtual void ShootLaser()
    {
        if (!GameObject.ActiveInHierarchy || !Enabled || currentRangedWeapon?.Muzzle == null) return;
        LineFromMuzzle(currentRangedWeapon.Muzzle, ref currentLaser);
    }

    protected override void Update() => StepLine(currentLaser);

    protected void StepLine(LineRenderer? line)
    {
        if (line.IsAlive() && Time.Elapsed > lastLaserTime + LifeTime) line!.PositionCount = 0;
    }

    protected override void OnDisable() => ReleaseLine(ref currentLaser);

    protected static void ReleaseLine(ref LineRenderer? line)
    {
        if (!line.IsAlive()) { line = null; return; }
        line!.PositionCount = 0;
        PoolManager.InstanceOrNull?.ReturnToPool(line);
        line = null;
    }

    /// <summary>The line from the muzzle to the last pellet's end, a point every segment pushed a little aside.</summary>
    public void LineFromMuzzle(Transform muzzle, ref LineRenderer? line)
    {
        var weapon = currentRangedWeapon!;
        var d = weapon.LastHitDirectionVector;
        float dl = d.Length();
        var dir = dl <= TinyLength ? Vector3.Zero : d / dl;
        if (!line.IsAlive())
        {
            if (LaserPrefab == null) return;
            line = PoolManager.Instance.GetFromPool(LaserPrefab);
        }
        var from = muzzle.Position;
        float length = weapon.LastHitPosition == Vector3.Zero ? NoShotLength : Vector3.Distance(from, weapon.LastHitPosition);
        // A segment of 0 or less would never reach the end: such a line is drawn straight.
        int middle = SegmentLength > 0f ? Math.Max(0, (int)MathF.Ceiling(length / SegmentLength) - 1) : 0;
        var l = line!;
        l.PositionCount = middle + 2;
        l.SetPosition(0, from);
        var right = muzzle.Right;
        var up = muzzle.Up;
        for (int i = 1; i <= middle; i++)
        {
            float u = ((float)Random.NextDouble() * 2f - 1f) * LaserScatter;
            float v = ((float)Random.NextDouble() * 2f - 1f) * LaserScatter;
            l.SetPosition(i, from + dir * (i * SegmentLength) + right * u + up * v);
        }
        l.SetPosition(middle + 1, from + dir * length);
    }
}

/// <summary>The fire eyes' two lines, one from each eye.</summary>
public class FireEyesTracer : LaserTracer
{
    [NonSerialized] public LineRenderer? secondLaser;

    public override void ShootLaser()
    {
        if (!GameObject.ActiveInHierarchy || !Enabled || currentRangedWeapon == null) return;
        base.ShootLaser();
        if (currentRangedWeapon is FireEyes { SecondMuzzle: { } second }) LineFromMuzzle(second, ref secondLaser);
    }

    protected override void Update()
    {
        if (!secondLaser.IsAlive()) return;
        base.Update();
        StepLine(secondLaser);
    }

    protected override void OnDisable()
    {
        if (!secondLaser.IsAlive()) return;
        base.OnDisable();
        ReleaseLine(ref secondLaser);
    }
}
