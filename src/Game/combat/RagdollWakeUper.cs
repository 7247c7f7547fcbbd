using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>
/// Gets a knocked-down body's ragdoll back on its feet: once the bones rest, the ragdoll's pose blends into the
/// get-up clip of the side it lies on, and after the clip the main body reappears where the ragdoll stands.
/// Pooled; it hangs on the ragdoll's hips beside its <see cref="RagdollStatus"/>.
/// </summary>
public class RagdollWakeUper : Behaviour, IInitable
{
    public sealed class BodyPart
    {
        public Transform Transform = null!;
        public Vector3 StoredPosition;
        public Quaternion StoredRotation;
    }

    // The layer table never changes: the number is looked up once for the process.
    public static readonly int BigDynamicLayerNumber = Layers.NameToLayer("BigDynamic");

    public const float getUpTransTime = 0.05f;
    public const float ForceWakeupTime = 10f;
    public const float PushRigidbodiesRadius = 10f;
    public const float PushForce = 500f;
    public const float PeriodicDamage = 10f;
    public const float ResistTimeout = 3f;
    const string GetUpFromBack = "GetUpFromBack";
    const string GetUpFromChest = "GetUpFromChest";
    const string UntweakableTag = "Untweakable";
    const int RayHitCapacity = 16;
    const int PushHitCapacity = 32;

    public float BlendTime = 0.5f;
    /// <summary>Ground layers the getting-up body is placed on.</summary>
    public int RayLayerMask;
    /// <summary>Carries the get-up controller the ragdoll's animator is given.</summary>
    public Animator? WakeUpAnimController;
    public float WakeUpFromChestAnimLength;
    public float WakeUpFromBackAnimationLength;
    public RagdollState CurrentState = RagdollState.Ragdolled;

    [NonSerialized] public float rdEndTime = -100f;
    [NonSerialized] public Vector3 rdHipPosition, rdHeadPosition, rdFeetPosition;
    [NonSerialized] public readonly List<BodyPart> bodyParts = new();
    [NonSerialized] public Animator? anim;
    [NonSerialized] public Transform? rootTransform;
    [NonSerialized] public GameObject? mainObject;
    [NonSerialized] public HitEntity? mainHitEntity;
    [NonSerialized] public Human? mainHuman;
    [NonSerialized] public float currentReplaceTime;
    [NonSerialized] public RagdollStatus? rdStatus;
    [NonSerialized] public float ragDollDestroyTime;
    [NonSerialized] public float knockdownTime, resistTime;

    [NonSerialized] int bodyPartCount;
    [NonSerialized] Transform? hipsBone, headBone, leftToe, rightToe;
    [NonSerialized] readonly List<Rigidbody> bodies = new();
    [NonSerialized] readonly RaycastHit[] rayHits = new RaycastHit[RayHitCapacity];
    [NonSerialized] readonly Collider[] pushHits = new Collider[PushHitCapacity];
    [NonSerialized] RagdollDrowning? addedDrowning;
    [NonSerialized] Routine? replaceRoutine;

    public HitEntity? OriginHitEntity => mainHitEntity;

    /// <summary>True when the main body is the hero.</summary>
    public bool IsPlayer() => mainHitEntity is Player;

    static int GetUpFromBackHash => Animator.StringToHash(GetUpFromBack);
    static int GetUpFromChestHash => Animator.StringToHash(GetUpFromChest);

    static PoolManager? Pool => FindObjectOfType<PoolManager>();

    /// <summary>Starts a ragdoll that may get up: the main body stays hidden until then.</summary>
    public void Init(GameObject rootObject, float maxHp, float currentHp, Defence newDefence, Faction newFaction)
    {
        // Above the controller: the controller's own object carries only the clips it hands over.
        anim = Transform.Parent?.GameObject.GetComponentInParent<Animator>(true);
        if (anim != null)
        {
            anim.RuntimeAnimatorController = WakeUpAnimController?.RuntimeAnimatorController;
            anim.Rebind();
            anim.Enabled = false;
            rootTransform = anim.Transform;
        }
        else
        {
            Log.Warning("Ragdoll", $"{Name}: the ragdoll has no animator to get up with");
            rootTransform = Transform.Root;
        }

        mainObject = rootObject;
        mainHitEntity = rootObject.GetComponent<HitEntity>();
        mainHuman = mainHitEntity as Human;
        ragDollDestroyTime = mainHuman != null ? mainHuman.DestroyTime : 0f;

        CurrentState = RagdollState.Ragdolled;
        rdStatus = GetComponent<RagdollStatus>();
        if (rdStatus != null)
        {
            rdStatus.Init(maxHp, currentHp, newDefence, rootTransform.GameObject, newFaction);
            rdStatus.StartRestCheck();
        }
        knockdownTime = Time.Elapsed;
        resistTime = Time.Elapsed;
        RebuildBodyParts();
    }

    void RebuildBodyParts()
    {
        bodyPartCount = 0;
        AddBodyParts(rootTransform!);
        hipsBone = RagdollBones.Find(rootTransform, "Hips");
        headBone = RagdollBones.Find(rootTransform, "Head");
        leftToe = RagdollBones.Find(rootTransform, "LeftToeBase");
        rightToe = RagdollBones.Find(rootTransform, "RightToeBase");
        bodies.Clear();
        rootTransform!.GameObject.GetComponentsInChildren(bodies, true);
    }

    void AddBodyParts(Transform t)
    {
        if (t.GameObject.CompareTag(UntweakableTag) || t == Transform) return;
        if (bodyPartCount == bodyParts.Count) bodyParts.Add(new BodyPart());
        bodyParts[bodyPartCount++].Transform = t;
        for (int i = 0; i < t.ChildCount; i++) AddBodyParts(t.GetChild(i));
    }

    /// <summary>True: begin getting up (only while lying). False: back down (only while the get-up clip plays).</summary>
    public void SetRagdollWakeUpStatus(bool wakeUp)
    {
        if (wakeUp) BeginGettingUp();
        else BackDown();
    }

    void BeginGettingUp()
    {
        if (CurrentState != RagdollState.Ragdolled || rootTransform == null) return;
        rdEndTime = Time.Elapsed;
        if (anim != null) anim.Enabled = true;
        CurrentState = RagdollState.BlendToAnim;
        // The clip moves the bones from now on: the bodies follow it.
        SetBodiesKinematic(true);
        for (int i = 0; i < bodyPartCount; i++)
        {
            var part = bodyParts[i];
            part.StoredPosition = part.Transform.Position;
            part.StoredRotation = part.Transform.Rotation;
        }
        rdFeetPosition = FeetPosition();
        rdHeadPosition = headBone?.Position ?? rootTransform.Position;
        rdHipPosition = hipsBone?.Position ?? rootTransform.Position;
        bool onBack = hipsBone != null && hipsBone.Forward.Y > 0f;
        currentReplaceTime = onBack ? WakeUpFromBackAnimationLength : WakeUpFromChestAnimLength;
        anim?.SetBool(onBack ? GetUpFromBackHash : GetUpFromChestHash, true);
        knockdownTime = Time.Elapsed;
    }

    Vector3 FeetPosition()
    {
        if (leftToe != null && rightToe != null) return (leftToe.Position + rightToe.Position) * 0.5f;
        return (leftToe ?? rightToe)?.Position ?? rootTransform!.Position;
    }

    void BackDown()
    {
        if (CurrentState != RagdollState.Animated) return;
        StopAllRoutines();
        replaceRoutine = null;
        rdStatus?.StartRestCheck();
        if (anim != null) anim.Enabled = false;
        CurrentState = RagdollState.Ragdolled;
        SetBodiesKinematic(false);
    }

    void SetBodiesKinematic(bool kinematic)
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsAlive()) bodies[i].IsKinematic = kinematic;
    }

    protected override void LateUpdate()
    {
        if (CurrentState != RagdollState.BlendToAnim || rootTransform == null) return;
        float now = Time.Elapsed;
        if (now <= rdEndTime + getUpTransTime) PlaceRoot();
        float b = Mathf.Clamp01(1f - (now - rdEndTime - getUpTransTime) / BlendTime);
        for (int i = 0; i < bodyPartCount; i++)
        {
            var part = bodyParts[i];
            var t = part.Transform;
            if (t == rootTransform) continue;
            if (t == hipsBone) t.Position = Vector3.Lerp(t.Position, part.StoredPosition, b);
            t.Rotation = Quaternion.Slerp(t.Rotation, part.StoredRotation, b);
        }
        if (b > 0f) return;
        var e = rootTransform.Rotation.EulerAngles();
        rootTransform.Rotation = Quaternions.Euler(0f, e.Y, 0f);
        anim?.SetBool(GetUpFromBackHash, false);
        anim?.SetBool(GetUpFromChestHash, false);
        CurrentState = RagdollState.Animated;
        replaceRoutine = StartRoutine(ReplaceAfterClip(currentReplaceTime));
    }

    /// <summary>Puts the animated body where the ragdoll lies: the hips on the ragdoll's hips, on the ground, turned its way.</summary>
    void PlaceRoot()
    {
        var root = rootTransform!;
        if (hipsBone != null) root.Position += rdHipPosition - hipsBone.Position;
        var p = root.Position;
        // Nothing below (off the map's edge): the body keeps its height.
        if (GroundHeight(p, out float ground)) root.Position = new Vector3(p.X, ground, p.Z);
        var animated = Flat((headBone?.Position ?? p) - AnimatedFeet());
        var lying = Flat(rdHeadPosition - rdFeetPosition);
        if (animated.LengthSquared() > 1e-6f && lying.LengthSquared() > 1e-6f)
            root.Rotation = Quaternions.FromToRotation(Vector3.Normalize(animated), Vector3.Normalize(lying)) * root.Rotation;
    }

    Vector3 AnimatedFeet() => FeetPosition();

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    bool GroundHeight(Vector3 at, out float height)
    {
        height = 0f;
        int n = Physics.RaycastNonAlloc(at + new Vector3(0f, 0.2f, 0f), -Vectors.Up, rayHits, float.PositiveInfinity, RayLayerMask, QueryTriggerInteraction.Ignore);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var c = rayHits[i].Collider;
            if (c != null && c.Transform.IsChildOf(rootTransform!)) continue;
            if (found && rayHits[i].Point.Y <= height) continue;
            height = rayHits[i].Point.Y;
            found = true;
        }
        return found;
    }

    IEnumerator ReplaceAfterClip(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        replaceRoutine = null;
        DeInitRagdoll(false, true, false);
    }

    /// <summary>
    /// Ends the ragdoll once. Alive, the main body stands where the ragdoll stands with the ragdoll's health; dead,
    /// the ragdoll stays as the body until its destroy time.
    /// </summary>
    public void DeInitRagdoll(bool mainObjectDead, bool callOnDieEvent, bool instantly)
    {
        if (mainObject == null) return;
        var main = mainObject;
        var root = rootTransform!;
        var at = (mainObjectDead || instantly) && hipsBone != null ? hipsBone.Position : root.Position;
        main.Transform.SetPositionAndRotation(at, root.Rotation);

        if (anim != null)
        {
            anim.RuntimeAnimatorController = null;
            anim.Enabled = false;
        }
        float health = rdStatus?.Health.Current ?? mainHitEntity?.Health.Current ?? 0f;
        rdStatus?.DeInit();
        StopAllRoutines();
        replaceRoutine = null;

        // A drowned body keeps floating: its floating stays on the hips when the controller goes.
        if (mainObjectDead) addedDrowning = null;
        if (mainObjectDead) EndDead(root.GameObject, callOnDieEvent);
        else EndAlive(root.GameObject, health);

        mainObject = null;
        mainHitEntity = null;
        mainHuman = null;
        CurrentState = RagdollState.Ragdolled;
        var bone = Transform.Parent;
        if (bone != null) SetupRagdollMark(bone.GameObject);
        var pool = Pool;
        if (pool == null || !pool.ReturnToPool(GameObject)) GameObject.SetActive(false);
    }

    void EndDead(GameObject ragdoll, bool callOnDieEvent)
    {
        var human = mainHuman;
        if (callOnDieEvent) mainHitEntity?.OnDieEventCaller();
        if (ragDollDestroyTime <= 0f) return;
        if (human is Player) human!.DestroyRagdollTime = Time.Elapsed + ragDollDestroyTime;
        else Pool?.ReturnToPoolWithDelay(ragdoll, ragDollDestroyTime);
    }

    void EndAlive(GameObject ragdoll, float health)
    {
        var human = mainHuman;
        // The hero keeps one health: its own is the one that counts.
        if (mainHitEntity != null && human is not Player) mainHitEntity.Health.Current = health;
        if (human != null)
        {
            human.ClearCurrentRagdoll();
            if (human is Player hero) StandHeroUp(hero);
            human.CheckReloadOnWakeUp();
        }
        else Pool?.ReturnToPool(ragdoll);
        mainObject!.SetActive(true);
    }

    static void StandHeroUp(Player hero)
    {
        var camera = PlayerCamera.instance;
        if (camera != null)
        {
            camera.target = hero.Transform;
            if ((int)CameraTransition.Ground < camera.cameraStates.Length) camera.SwitchState(CameraTransition.Ground);
        }
        hero.ResetRotation();
        hero.Enabled = true;
        hero.animController?.ResetCollisionNormal();
    }

    /// <summary>The hero's ragdoll still moving after 10 s frees itself: heavy things around are pushed off, it hurts, and its joints straighten.</summary>
    public void TryWakeup()
    {
        if (!IsPlayer()) return;
        float now = Time.Elapsed;
        if (now - knockdownTime <= ForceWakeupTime) return;
        var position = Transform.Position;
        int n = Physics.OverlapSphereNonAlloc(position, PushRigidbodiesRadius, pushHits, 1 << BigDynamicLayerNumber, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = pushHits[i];
            var body = c.AttachedRigidbody ?? c.GetComponentInParent<Rigidbody>();
            body?.AddExplosionForce(PushForce, position, PushRigidbodiesRadius);
        }
        rdStatus?.OnHit(DamageType.Instant, null, PeriodicDamage, position, Vector3.Zero, 0f);
        if (now - resistTime <= ResistTimeout) return;
        for (int i = 0; i < bodyPartCount; i++)
        {
            var t = bodyParts[i].Transform;
            if (t.GameObject.GetComponent<Rigidbody>() != null) t.LocalRotation = Quaternion.Slerp(t.LocalRotation, Quaternion.Identity, 0.5f);
        }
        resistTime = now;
    }

    /// <summary>An NPC's ragdoll in water falls back down and floats at <paramref name="waterDepth"/>.</summary>
    public void Drowning(float waterDepth)
    {
        if (!IsPlayer()) SetRagdollWakeUpStatus(false);
        var hips = Transform.Parent?.GameObject;
        if (hips == null) return;
        var floating = hips.GetComponent<RagdollDrowning>();
        if (floating == null) addedDrowning = floating = hips.AddComponent<RagdollDrowning>();
        floating.Init(hips.GetComponent<Rigidbody>(), waterDepth);
    }

    /// <summary>A hit on the ragdoll: an NPC getting up falls again; the hero's hit has already gone through its own health.</summary>
    public void OnHealthChange(float amount)
    {
        if (!IsPlayer()) SetRagdollWakeUpStatus(false);
    }

    public static void SetupRagdollMark(GameObject obj)
    {
        if (obj.GetComponent<RagdollMark>() == null) obj.AddComponent<RagdollMark>();
    }

    public void Init() { }

    /// <summary>Back in the pool: the floating this controller added goes with it.</summary>
    public void DeInit()
    {
        if (addedDrowning.IsAlive()) Destroy(addedDrowning!);
        addedDrowning = null;
    }
}
