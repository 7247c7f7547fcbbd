using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Traffic;

/// <summary>
/// The gunner of a police tank its autopilot drives: while the hero is wanted it turns the turret and the barrel
/// toward the hero and fires the main gun when the hero is near and in front of the launcher.
/// </summary>
public class AutoPilotGunController : TankGunController
{
    public const float FireDistance = 15f;
    public const float FireAngle = 35f;

    public Autopilot? m_AutoPilot;
    /// <summary>The relation tables; the scene's when none is set.</summary>
    public RelationManager? m_RelationManager;

    [NonSerialized] public float inputSteer;
    [NonSerialized] bool isInit;

    public bool IsInit => isInit;

    /// <summary>Takes the gun when the autopilot drives a tank with a seated driver; otherwise the turret stays idle.</summary>
    public void Setup()
    {
        if (m_AutoPilot?.Vehicle is not DrivableTank tank) return;
        var dummy = m_AutoPilot.Root?.GetComponentInChildren<DummyDriver>();
        if (dummy?.DriverStatus == null) return;
        Init(tank, dummy.DriverStatus);
    }

    public override void Init(DrivableTank tank, HitEntity? owner)
    {
        if (isInit) return;
        base.Init(tank, owner);
        isInit = true;
    }

    public override void DeInit()
    {
        if (!isInit) return;
        isInit = false;
        base.DeInit();
    }

    protected override void FixedUpdate()
    {
        if (!isInit || m_AutoPilot == null || m_AutoPilot.DriverExit || m_AutoPilot.DriverWasKilled) return;
        if (PoliceValue() >= 0f) return;
        var target = Autopilot.ChaseTarget(out var hero);
        if (target == null) return;
        bool onFoot = !(PlayerInteractionsManager.Instance?.IsDrivingAVehicle() ?? false);
        if (onFoot && hero.IsAlive() && hero!.CurrentRagdoll.IsAlive()) return;
        var at = target.Position;
        MoveBarrel(at);
        Shooting(at);
    }

    float PoliceValue()
    {
        var tables = m_RelationManager ?? FactionsManager.InstanceOrNull?.m_RelationManager;
        return tables?.GetPlayerRelations(Faction.Police).RelationValue ?? 0f;
    }

    /// <summary>Turns the turret toward <paramref name="p"/> by torque and eases the barrel onto it within its pitch limits.</summary>
    public void MoveBarrel(Vector3 p)
    {
        if (Tower == null) return;
        var q = Tower.InverseTransformPoint(p);
        float len = q.Length();
        inputSteer = len > 0f ? q.X / len : 0f;
        float torque = MathF.Abs(inputSteer) * RotationTorque;
        rigidBody?.AddRelativeTorque(new Vector3(0f, inputSteer > 0f ? torque : -torque, 0f), ForceMode.Force);
        if (MainGun == null) return;
        var look = p - MainGun.Position;
        if (look.LengthSquared() > 0f)
            MainGun.Rotation = Quaternion.Slerp(MainGun.Rotation, Quaternions.LookRotation(look, Vectors.Up), Time.DeltaTime * MainGunSlerpSpeed);
        float a = MainGun.LocalEulerAngles.X;
        if (a > 0f && a < 180f) MainGun.LocalEulerAngles = new Vector3(MathF.Min(a, MinElevationLimit), 0f, 0f);
        else if (a > 180f && a < 360f) MainGun.LocalEulerAngles = new Vector3(MathF.Max(a - 360f, -MaxElevationLimit), 0f, 0f);
    }

    /// <summary>Fires along the launcher when <paramref name="p"/> is within reach and in front of it.</summary>
    public void Shooting(Vector3 p)
    {
        if (!tankWeapon.IsAlive() || driver == null) return;
        var launcher = tankWeapon!.Transform;
        if (!InReach(p - launcher.Position, launcher.Forward)) return;
        tankWeapon.Attack(driver, launcher.Forward);
    }

    /// <summary>Closer than the fire distance and within the fire angle of <paramref name="forward"/>.</summary>
    public static bool InReach(Vector3 d, Vector3 forward)
    {
        if (d.LengthSquared() >= FireDistance * FireDistance) return false;
        float lengths = d.Length() * forward.Length();
        if (lengths < 1e-15f) return true;
        float cos = Math.Clamp(Vector3.Dot(d, forward) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI) < FireAngle;
    }
}
