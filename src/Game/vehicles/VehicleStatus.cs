using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Cameras;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The damageable side of a drivable vehicle: smoke by health, fire at the critical state burning 10 points a
/// second, and at death the driver killed, a wreck thrown up, an explosion and the vehicle back in the pool.
/// </summary>
public partial class VehicleStatus : HitEntity
{
    public enum SmokeState { None = 0, Low = 1, Medium = 2, Critical = 3 }

    /// <summary>A smoke effect for one smoke state.</summary>
    [Serializable]
    public sealed class Smoke
    {
        public SmokeState SmokeState;
        public GameObject? SmokeParticle;
    }

    /// <summary>Health fraction thresholds, in order: the first one the fraction exceeds gives the state.</summary>
    public static readonly (float Threshold, SmokeState State)[] SmokeRates =
        [(0.75f, SmokeState.None), (0.5f, SmokeState.Low), (0.25f, SmokeState.Medium), (0f, SmokeState.Critical)];

    public const float DeadVelocity = 250000f;
    public const float CorpseVelocityPower = 10f;
    public const float BurnDamage = 10f;
    public const float BurnPeriod = 1f;

    public bool IsArmored;
    public List<Collider> AdditionalColliders = new();
    public GameObject? DestroyReplace;
    public Vector3 DestroyOffset;
    public GameObject? SmokePoint;
    public List<Smoke> CarSmokes = new();
    public GameObject? Explosion;
    public float ReplacementDestroyTime = 5f;

    /// <summary>The vehicle this status belongs to; a blast pushes its body.</summary>
    [NonSerialized] public DrivableVehicle? rootDrivableVehicle;
    [NonSerialized] GameObject? vehicleObject;
    [NonSerialized] SmokeState currentSmokeState = SmokeState.None;
    [NonSerialized] GameObject? currentSmoke;
    [NonSerialized] ParticleSystem[] currentSmokeParticles = [];
    [NonSerialized] bool burned;
    [NonSerialized] Routine? burning;
    [NonSerialized] GameObject? destroyedReplace;
    [NonSerialized] readonly List<IgnoreCollision> ignoreCollisions = new();
    [NonSerialized] bool lookedUp;
    [NonSerialized] PoolEventProcessor.PoolEvent? onVehicleReturn;
    [NonSerialized] PoolEventProcessor.PoolEvent? removeIgnores;

    public SmokeState CurrentSmokeState => currentSmokeState;
    public bool IsBurning => burned;
    public GameObject? CurrentSmoke => currentSmoke;

    /// <summary>Health to the nearest tenth, halves to the even tenth (0.25 reads 0.2, 0.75 reads 0.8).</summary>
    public float HealthProcent => MathF.Round(Health.Current / Health.Max * 10f, MidpointRounding.ToEven) / 10f;

    protected override void Start() => Initialization(false);

    public override void Initialization(bool setUpHealth = true)
    {
        base.Initialization(setUpHealth);
        if (setUpHealth)
        {
            Health.Current = Health.Max;
            UpdateSmokeState();
        }
        Dead = false;
        if (!MainCollider.IsAlive()) MainCollider = GetComponent<Collider>();
    }

    /// <summary>The return callbacks are made with the copy, so its first switch-on allocates nothing.</summary>
    public override void PrepareCopy()
    {
        base.PrepareCopy();
        onVehicleReturn ??= ResetOnReturn;
        removeIgnores ??= _ => RemoveCameraIgnoreCollision();
    }

    protected override void OnEnable()
    {
        LookUpVehicle();
        if (vehicleObject != null)
            PoolManager.InstanceOrNull?.AddBeforeReturnEvent(vehicleObject, onVehicleReturn ??= ResetOnReturn);
    }

    void LookUpVehicle()
    {
        if (lookedUp) return;
        lookedUp = true;
        rootDrivableVehicle = GetComponentInParent<DrivableVehicle>(true);
        vehicleObject = rootDrivableVehicle?.GameObject;
    }

    void ResetOnReturn(GameObject _)
    {
        Dead = false;
        StopBurning();
        Health.Setup();
        EntityManager.Instance.Register(this);
        UpdateSmokeState();
    }

    /// <summary>Whoever sits at the wheel; none when empty.</summary>
    public HitEntity? GetVehicleDriver() => rootDrivableVehicle.IsAlive() ? rootDrivableVehicle!.CurrentDriver : null;

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        var interactions = PlayerInteractionsManager.Instance;
        bool heroVehicle = interactions != null && interactions.inVehicle && interactions.LastDrivableVehicle == rootDrivableVehicle;
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        if (!heroVehicle)
        {
            UpdateSmokeState();
            if (currentSmokeState == SmokeState.Critical) IgniteCar();
            var driver = GetVehicleDriver();
            if (owner is Player && driver != null) FactionsManager.Instance.PlayerAttackHuman(driver);
            return;
        }
        if (interactions!.Player is { IsTransformer: true }) return;
        UpdateSmokeState();
        if (currentSmokeState == SmokeState.Critical) IgniteCar();
    }

    public override void SpecifficEffect(Vector3 hitPos) => SparksHitEffect.Instance?.Emit(hitPos);

    /// <summary>Adds health, updates the smoke and puts a fire out.</summary>
    public void Repair(float amount)
    {
        Health.Change(amount);
        UpdateSmokeState();
        if (!burned) return;
        AttachedController()?.EnableEngine();
        StopBurning();
    }

    VehicleController? AttachedController() => rootDrivableVehicle.IsAlive() ? rootDrivableVehicle!.AttachedController : null;

    public void IgniteCar()
    {
        if (!GameObject.ActiveInHierarchy || burned) return;
        burned = true;
        AttachedController()?.DisableEngine();
        burning = StartRoutine(Burning());
    }

    IEnumerator Burning()
    {
        var wait = new WaitForSeconds(BurnPeriod);
        while (true)
        {
            OnHit(DamageType.Instant, null, BurnDamage, Transform.Position, Transform.Up, 0f);
            yield return wait;
        }
    }

    void StopBurning()
    {
        if (burning != null) StopRoutine(burning);
        burning = null;
        burned = false;
    }

    protected override void OnDisable()
    {
        // A deactivated object's routines end; so does its fire.
        if (burning != null) StopRoutine(burning);
        burning = null;
    }

    public static SmokeState CalculateSmokeState(float fraction, SmokeState current)
    {
        foreach (var (threshold, state) in SmokeRates)
            if (fraction > threshold) return state;
        return current;
    }

    public SmokeState CalculateSmokeState(float fraction) => CalculateSmokeState(fraction, currentSmokeState);

    public GameObject? GetCurrentSmoke(SmokeState state)
    {
        foreach (var smoke in CarSmokes)
            if (smoke.SmokeState == state) return smoke.SmokeParticle;
        return null;
    }

    public void UpdateSmokeState()
    {
        if (!SmokePoint.IsAlive()) return;
        var state = CalculateSmokeState(HealthProcent);
        if (state == currentSmokeState) return;
        currentSmokeState = state;
        ReturnSmoke();
        var template = GetCurrentSmoke(state);
        if (template == null) return;
        currentSmoke = PoolManager.Instance.GetFromPool(template);
        currentSmoke.Transform.SetParent(SmokePoint!.Transform, false);
        currentSmoke.Transform.LocalPosition = Vector3.Zero;
        currentSmoke.Transform.LocalEulerAngles = Vector3.Zero;
        currentSmokeParticles = currentSmoke.GetComponentsInChildren<ParticleSystem>(true);
        foreach (var p in currentSmokeParticles) p.Play();
    }

    void ReturnSmoke()
    {
        if (currentSmoke == null) return;
        foreach (var p in currentSmokeParticles) if (p.IsAlive()) p.Stop();
        PoolManager.Instance.ReturnToPool(currentSmoke);
        currentSmoke = null;
        currentSmokeParticles = [];
    }

    /// <summary>The camera sees through the vehicle while it is driven: its markers are on exactly then.</summary>
    public void SetCameraIgnoreCollision()
    {
        LookUpVehicle();
        AddIgnore(GameObject);
        foreach (var c in AdditionalColliders) if (c.IsAlive()) AddIgnore(c.GameObject);
        if (vehicleObject != null) PoolManager.InstanceOrNull?.AddBeforeReturnEvent(vehicleObject, removeIgnores ??= _ => RemoveCameraIgnoreCollision());
    }

    // A marker is made once per object and then switched on and off, so getting in and out makes nothing new.
    void AddIgnore(GameObject go)
    {
        var marker = go.GetComponent<IgnoreCollision>() ?? go.AddComponent<IgnoreCollision>();
        marker.Enabled = true;
        ignoreCollisions.Add(marker);
    }

    public void RemoveCameraIgnoreCollision()
    {
        foreach (var marker in ignoreCollisions) if (marker.IsAlive()) marker.Enabled = false;
        ignoreCollisions.Clear();
    }
}
