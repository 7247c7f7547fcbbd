using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Character;

namespace Game.GlobalComponent.Qwest;

public static class Enemy
{
    /// <summary>What carries a <see cref="TargetController"/>.</summary>
    public enum EnemyType { Robot = 0, Vehicle = 1 }
}

/// <summary>
/// One gun of a robot or of the hero's side. So far only its fire switch, which the target scanner and the HUD's
/// fire buttons set; the shots come with the robot mission.
/// </summary>
public class WeaponLauncher : Behaviour
{
    public string IgnoreTarget = "";
    public float delay;
    [NonSerialized] public bool canFire;
    [NonSerialized] public Transform? currentTarget;
}

/// <summary>A robot's walk between its patrol points; the walking comes with the robot mission.</summary>
public class RobotEnemyAIPetrolling : Behaviour
{
    /// <summary>Stands still: no point to walk to.</summary>
    public void StopPetrolling() { }
}

/// <summary>
/// Sight: every 0.2 s of physics time it looks for the nearest collider of its target layers inside its view
/// cone, in plain sight and with one of its tags, and holds it as <see cref="currentTarget"/>. On the camera it is
/// what the crosshair locks on to.
/// </summary>
public class TargetController : Behaviour
{
    const float ScanInterval = 0.2f;
    const int MaxCandidates = 64;

    public bool autoFire;
    public Enemy.EnemyType enemyType;
    [NonSerialized] public Camera? camera;
    public float viewRadius;
    public float viewAngle;
    public string[] targetTags = [];
    public int targetMask;
    public int obstacleMask;
    [NonSerialized] public Transform? currentTarget;
    [NonSerialized] public Transform? currentEnemyTarget;
    public WeaponLauncher[] weaponsLauncher = [];
    [NonSerialized] public int closestTargetIndex;
    [NonSerialized] public List<Transform> visibleTargets = new();
    [NonSerialized] public List<Transform> visibleTargetsEnemy = new();
    [NonSerialized] public List<float> visibleTargetsDist = new();
    [NonSerialized] public Transform? target;
    [NonSerialized] public Vector3 dirToTarget;
    [NonSerialized] public float distToTarget;
    [NonSerialized] public Collider[] targetsInViewRadius = new Collider[MaxCandidates];
    [NonSerialized] public float delay = ScanInterval;
    public float minDistToTarget;

    protected override void Awake() => camera = Camera.Main;

    protected override void FixedUpdate()
    {
        if (delay > 0f)
        {
            delay -= Time.FixedDeltaTime;
            if (delay > 0f) return;
        }
        FindVisibleTargets();
        delay = ScanInterval;
    }

    /// <summary>The scan and the choice of the nearest candidate; allocates nothing.</summary>
    public void FindVisibleTargets()
    {
        visibleTargets.Clear();
        visibleTargetsDist.Clear();
        var origin = Transform.Position;
        var forward = Transform.Forward;
        // Zip points are triggers, so the scan sees triggers too; only tagged colliders count.
        int count = Physics.OverlapSphereNonAlloc(origin, viewRadius, targetsInViewRadius, targetMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            var candidate = targetsInViewRadius[i].Transform;
            var offset = candidate.Position - origin;
            float dist = offset.Length();
            var dir = dist <= 1e-5f ? Vector3.Zero : offset / dist;
            if (Vectors.Angle(forward, dir) >= viewAngle / 2f) continue;
            // The cheap tests first: the sight line is the scan's costly part.
            if (!HasTargetTag(candidate.GameObject)) continue;
            if (dist <= minDistToTarget) continue;
            if (Physics.Raycast(origin, dir, dist, obstacleMask, QueryTriggerInteraction.Ignore)) continue;
            visibleTargets.Add(candidate);
            visibleTargetsDist.Add(dist);
        }
        Choose();
    }

    bool HasTargetTag(GameObject go)
    {
        foreach (var tag in targetTags)
            if (go.CompareTag(tag)) return true;
        return false;
    }

    void Choose()
    {
        if (visibleTargets.Count == 0)
        {
            currentTarget = null;
            currentEnemyTarget = null;
            if (autoFire) SetFiring(false);
            return;
        }
        closestTargetIndex = 0;
        for (int i = 1; i < visibleTargetsDist.Count; i++)
            if (visibleTargetsDist[i] < visibleTargetsDist[closestTargetIndex]) closestTargetIndex = i;
        target = visibleTargets[closestTargetIndex];
        distToTarget = visibleTargetsDist[closestTargetIndex];
        dirToTarget = target.Position - Transform.Position;
        var aimPoint = target.GetComponent<HealthController>()?.bodyCenter;
        if (!aimPoint.IsAlive() && target.GetComponent<Player>() is { } hero && hero.bodyCenter.IsAlive()) aimPoint = hero.bodyCenter;
        if (target.GameObject.CompareTag("Enemy"))
        {
            currentEnemyTarget = target;
            // The enemy takes over: a lock left from an earlier scan would keep the crosshair on it.
            currentTarget = null;
        }
        else
        {
            currentTarget = aimPoint.IsAlive() ? aimPoint : target;
            currentEnemyTarget = null;
        }
        if (autoFire) SetFiring(true);
    }

    // A robot stands to shoot, facing its target, and walks its patrol again when it stops.
    void SetFiring(bool on)
    {
        if (enemyType == Enemy.EnemyType.Robot && GetComponent<RobotEnemyAIPetrolling>() is { } patrol)
        {
            patrol.Enabled = !on;
            if (on) patrol.StopPetrolling();
        }
        if (on && enemyType == Enemy.EnemyType.Robot && currentTarget.IsAlive())
        {
            var look = currentTarget!.Position - Transform.Position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-8f) Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up);
        }
        if (weaponsLauncher.Length > 0 && weaponsLauncher[0].IsAlive()) weaponsLauncher[0].canFire = on;
    }

    public void Shoot(int index)
    {
        if (index >= 0 && index < weaponsLauncher.Length && weaponsLauncher[index].IsAlive()) weaponsLauncher[index].canFire = true;
    }

    public void StopShooting(int index)
    {
        if (index >= 0 && index < weaponsLauncher.Length && weaponsLauncher[index].IsAlive()) weaponsLauncher[index].canFire = false;
    }

    /// <summary>Which side of the controller <paramref name="v"/> lies on: 1, −1 or 0.</summary>
    public float TargetDirection(Vector3 v)
    {
        float d = Vector3.Dot(Vector3.Cross(Transform.Forward, v), Transform.Up);
        return d > 0f ? 1f : d < 0f ? -1f : 0f;
    }

    public Vector3 DirFromAngle(float degrees, bool global)
    {
        if (!global) degrees += Transform.EulerAngles.Y;
        float a = degrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
