using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Character;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Weapons;

/// <summary>
/// A firearm: a cartridge of ready bullets, spare bullets in an ammunition container (the player's) or a loose
/// count, a timed reload, and shots as rays through the shared <see cref="TargetManager"/>. One shot spends one
/// bullet whatever its pellets, and a pellet allocates nothing: the ray result, the flash and the tracer are shared.
/// </summary>
public class RangedWeapon : Weapon
{
    public const float SaveAmmoTime = 5.0f;
    public const int TimeToDisableBigGunModel = 1;
    public const string MuzzleName = "Muzzle";
    /// <summary>
    /// Widest angle, degrees, between the muzzle and the way to the aim point at which a gun in the hands fires: a
    /// shot started while the arms still come up from the idle pose waits until the muzzle points the right way.
    /// </summary>
    public const float AimedAngle = 30f;
    const float TinyLength = 0.00001f;
    static readonly float cosAimedAngle = MathF.Cos(AimedAngle * Mathf.Deg2Rad);

    public List<GameObject> BulletUI = new();
    public RangedWeaponType RangedWeaponType;
    public bool BigGun;
    public ShotSFXType ShotSfx = ShotSFXType.Gun;
    public GameObject? Tracer;
    public AudioClip? RechargeSound;
    public int ShotgunBulletsCount = 8;
    public float RechargeDelay = 1f;
    public float ScatterAngle;
    public float FireKickPower;
    public bool IsFiniteAmmo = true;
    public float ShootAlarmRange = 10f;
    public Transform? Muzzle;
    public bool IgnoreMuzzleDirection;
    [NonSerialized] public bool IsRecharging;
    [NonSerialized] public JointAmmoContainer? AmmoContainer;
    public float RangedFireDistanceNPC = 15f;
    public int AmmoCartridgeCapacity = 1;
    public int AmmoOutOfCartridgeCount;
    public int ammoInCartridgeCount;
    /// <summary>Above 0, a shot of the player costs stamina instead of a cartridge.</summary>
    public float EnergyCost;
    [NonSerialized] public Vector3 LastHitDirectionVector;
    [NonSerialized] public Vector3 LastHitPosition;
    [NonSerialized] public float LastGetStateTime = float.NegativeInfinity;
    static readonly int charactetLayerNumber = Layers.NameToLayer("Character");
    static readonly int characterLayerMask = charactetLayerNumber >= 0 ? 1 << charactetLayerNumber : 0;
    [NonSerialized] public float rechargeStartTime;
    [NonSerialized] public float saveAmmoTimer = SaveAmmoTime;
    [NonSerialized] public bool scatterCalculateFromMuzzle;
    [NonSerialized] public Player? player;
    [NonSerialized] public float maxScatterRadius;
    [NonSerialized] public AttackEvent? AmmoChangedEvent;
    [NonSerialized] public AttackEvent? RechargeStartedEvent;
    [NonSerialized] public AttackEvent? RechargeSuccessfullEvent;
    [NonSerialized] public AttackEvent? AfterAttackEvent;
    /// <summary>Raised once when the cartridge and the spare bullets have both run out; again only after a refill.</summary>
    [NonSerialized] public AttackEvent? OutOfAmmoEvent;
    [NonSerialized] public string weaponName = "";
    /// <summary>Scatter draws; seeded so a run can be replayed.</summary>
    [NonSerialized] public Random Random = GameRandom.Create();

    // The running reload: the frame clock's time it ends at, and the frame it began in (it ends in a later one).
    [NonSerialized] bool rechargeRunning;
    [NonSerialized] float rechargeDueTime;
    [NonSerialized] int rechargeStartFrame;
    [NonSerialized] bool outOfAmmoRaised;

    protected override void Start()
    {
        ApplyBaseDefaults();
        maxScatterRadius = MathF.Tan(ScatterAngle * 0.017453292f);
        if (Muzzle == null) Muzzle = Transform.Find(MuzzleName);
        Archetype = WeaponArchetype.Ranged;
        if (WeaponObjects.Count == 0) WeaponObjects = [GameObject];
    }

    protected override void OnEnable() => weaponName = GameObject.Name;

    // A reload cut short by putting the gun away moves nothing; left set, the flag would block every later reload.
    protected override void OnDisable()
    {
        if (!IsRecharging) return;
        IsRecharging = false;
        rechargeRunning = false;
    }

    // A gun destroyed with its holder (a hero replaced by a copy) gives its cartridge back, or those bullets are lost.
    protected override void OnDestroy()
    {
        if (IsFiniteAmmo && ammoInCartridgeCount > 0 && AmmoContainer.IsAlive()) Discharge();
    }

    public override void Init()
    {
        base.Init();
        player = WeaponOwner as Player;
        if (player != null) AmmoContainer = AmmoManager.Instance?.GetContainer(AmmoType);
        if (AmmoInCartridgeCount <= 0) RechargeFinish();
    }

    public override void DeInit()
    {
        AmmoChangedEvent = null;
        RechargeStartedEvent = null;
        Discharge();
    }

    /// <summary>The cartridge goes back to the store, so the bullets survive a weapon change.</summary>
    public void Discharge()
    {
        if (IsFiniteAmmo)
        {
            Spare += ammoInCartridgeCount;
            if (IsDefaultHero && EnergyCost <= 0f) AmmoContainer?.SaveAmmo();
        }
        ammoInCartridgeCount = 0;
    }

    bool IsDefaultHero => player != null && player == PlayerManager.Instance?.DefaulPlayer;

    /// <summary>The spare bullets: the container's count, else the loose count.</summary>
    int Spare
    {
        get => AmmoContainer != null ? AmmoContainer.AmmoCount : AmmoOutOfCartridgeCount;
        set
        {
            if (AmmoContainer != null) AmmoContainer.AmmoCount = value;
            else AmmoOutOfCartridgeCount = value;
        }
    }

    public virtual int AmmoInCartridgeCount
    {
        get => player != null && EnergyCost > 0f ? (int)(player.stats.stamina.Current / EnergyCost) : ammoInCartridgeCount;
        set => ammoInCartridgeCount = value;
    }

    public virtual bool IsCartridgeEmpty => AmmoInCartridgeCount <= 0;

    public virtual int AmmoCount => AmmoInCartridgeCount + Spare;

    /// <summary>"7 / 30" with finite ammunition, else the cartridge alone. Reading it changes nothing.</summary>
    public virtual string AmmoCountText => IsFiniteAmmo ? AmmoInCartridgeCount + " / " + Spare : AmmoInCartridgeCount.ToString();

    /// <summary>
    /// Raises <see cref="OutOfAmmoEvent"/> once when a weapon that can run dry has: the panel is asked for once,
    /// not on every read of the counter. A lent weapon (infinite ammunition) and a stamina gun never run dry.
    /// </summary>
    public virtual void CheckOutOfAmmo()
    {
        bool dry = IsFiniteAmmo && EnergyCost <= 0f && Spare <= 0 && AmmoInCartridgeCount <= 0;
        if (!dry)
        {
            outOfAmmoRaised = false;
            return;
        }
        if (outOfAmmoRaised || OutOfAmmoEvent == null) return;
        outOfAmmoRaised = true;
        OutOfAmmoEvent?.Invoke(this);
    }

    /// <summary>What the weapon can do now; the holder asks every update.</summary>
    public virtual RangedAttackState GetRangedAttackState()
    {
        LastGetStateTime = Time.Elapsed;
        if (FriendInLineOfFire(requireHuman: false)) return RangedAttackState.ShootInFriendly;
        if (Time.Elapsed - lastAttackTime < AttackDelay) return RangedAttackState.Idle;
        if (IsRecharging) return RangedAttackState.Recharge;
        if (AmmoInCartridgeCount > 0) return RangedAttackState.Shoot;
        CheckRecharge();
        return IsRecharging && EnergyCost == 0f ? RangedAttackState.Recharge : RangedAttackState.Idle;
    }

    /// <summary>
    /// The friendly-fire ray: from the camera through the crosshair for the player, else from the muzzle along the
    /// owner's forward, on the Character layer only. It looks through the owner and its ragdoll, which a camera
    /// pushed close would otherwise see first.
    /// </summary>
    protected bool FriendInLineOfFire(bool requireHuman)
    {
        var owner = WeaponOwner;
        if (!owner.IsAlive()) return false;
        Vector3 origin, dir;
        var targets = TargetManager.Instance;
        if (player != null && targets != null && targets.Camera.IsAlive())
        {
            var ray = targets.GetCameraScreenPointToRay();
            origin = ray.Origin;
            dir = ray.Direction;
        }
        else
        {
            origin = Muzzle != null ? Muzzle.Position : Transform.Position;
            dir = owner!.Transform.Forward;
        }
        float len = dir.Length();
        if (len <= TinyLength) return false;
        var ignore = new CastIgnore(owner!.Transform, (owner as Human)?.CurrentRagdoll?.Transform);
        if (!Physics.Raycast(origin, dir / len, out var hit, AttackDistance, characterLayerMask, ignore, QueryTriggerInteraction.Ignore)) return false;
        var go = hit.GameObject!;
        var entity = HitTargets.Resolve(go.GetComponent<HitEntity>());
        if (entity == null || (requireHuman && go.GetComponent<Human>() == null && entity is not Human)) return false;
        var factions = FactionsManager.InstanceOrNull;
        return factions != null && factions.GetRelations(entity.Faction, owner.Faction) == Relations.Friendly;
    }

    public virtual void ChangeAmmo(int amount)
    {
        if (amount <= 0)
        {
            if (player != null && EnergyCost != 0f) player.stats.stamina.Change(-EnergyCost);
            else ammoInCartridgeCount += amount;
        }
        else Spare += amount;
        AmmoChangedEvent?.Invoke(this);
        CheckOutOfAmmo();
    }

    public bool PrepareAttack()
    {
        if (GetRangedAttackState() != RangedAttackState.Shoot) return false;
        lastAttackTime = Time.Elapsed;
        ChangeAmmo(-1);
        PerformAttackEvent?.Invoke(this);
        return true;
    }

    public override void Attack(HitEntity owner) => PrepareAttack();

    public override void Attack(HitEntity owner, Vector3 direction)
    {
        if (!PrepareAttack()) return;
        var targets = TargetManager.Instance;
        if (targets == null) return;
        int pellets = RangedWeaponType == RangedWeaponType.Shotgun ? ShotgunBulletsCount : 1;
        for (int i = 0; i < pellets; i++) FirePellet(targets, owner, direction);
    }

    void FirePellet(TargetManager targets, HitEntity owner, Vector3 direction)
    {
        var d = direction + ScatterVector;
        var result = Muzzle != null
            ? targets.ShootFromAt(owner, Muzzle.Position, Normalized(d), AttackDistance)
            : targets.ShootAt(owner, d, AttackDistance);
        if (result.TargetType == TargetType.Enemy && result.HitEntity != null)
        {
            InflictDamageEvent?.Invoke(this, owner, result.HitEntity, result.HitPosition, result.HitVector, DefenceIgnorence);
            PlayHitSound(result.HitPosition);
        }
        MakeShootTrace(d, result.RayLength);
        LastHitDirectionVector = d;
        LastHitPosition = result.HitPosition;
        AfterAttackEvent?.Invoke(this);
        OnShootAlarm(owner, result.HitEntity);
    }

    protected static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len <= TinyLength ? Vector3.Zero : v / len;
    }

    public override void Attack(HitEntity owner, HitEntity victim)
    {
        if (victim == null) return;
        Attack(owner, DirectionTo(owner, victim));
    }

    /// <summary>From the muzzle to the victim's shoot point; from the owner to the victim without a muzzle.</summary>
    public Vector3 DirectionTo(HitEntity owner, HitEntity victim) => Muzzle != null
        ? Normalized(victim.Transform.Position + victim.NPCShootVectorOffset - Muzzle.Position)
        : victim.Transform.Position - owner.Transform.Position;

    /// <summary>
    /// True when the muzzle points within <see cref="AimedAngle"/> of the direction, or when the way the muzzle
    /// points does not matter (no muzzle, <see cref="IgnoreMuzzleDirection"/>, no direction).
    /// </summary>
    public bool IsAimedAlong(Vector3 direction)
    {
        if (Muzzle == null || IgnoreMuzzleDirection) return true;
        float len = direction.Length();
        if (len <= TinyLength) return true;
        return Vector3.Dot(Muzzle.Forward, direction / len) >= cosAimedAngle;
    }

    public Vector3 ScatterVector => GetScatterVector();

    /// <summary>A point in the scatter cone at unit distance, drawn toward its centre.</summary>
    public Vector3 GetScatterVector()
    {
        if (ScatterAngle == 0f) return Vector3.Zero;
        float r = (float)Random.NextDouble();
        float theta = (float)Random.NextDouble() * 360f * Mathf.Deg2Rad;
        float a = r * r * maxScatterRadius;
        if (player != null) a *= player.stats.GetPlayerStat(StatsList.ScatterBullets);
        var axes = Muzzle ?? WeaponOwner?.Transform ?? Transform;
        return axes.Up * (a * MathF.Sin(theta)) + axes.Right * (a * MathF.Cos(theta));
    }

    public void SetScatterCalculateFromMuzzle() => scatterCalculateFromMuzzle = true;

    public void MakeShootTrace(Vector3 direction, float traceLength)
    {
        if (Tracer == null || Muzzle == null) return;
        WeaponManager.Instance?.StartTraceSfx(Muzzle, Tracer, direction, traceLength);
    }

    public void OnShootAlarm(HitEntity? owner, HitEntity? victim)
    {
        if (player == null || ShootAlarmRange <= 0f || !owner.IsAlive()) return;
        var from = Muzzle != null ? Muzzle.Position : Transform.Position;
        EntityManager.Instance.OverallAlarm(WeaponOwner, victim, from, ShootAlarmRange);
    }

    /// <summary>Starts a reload when there is room and something to load; offers help when the store is dry.</summary>
    public void CheckRecharge()
    {
        int spare = Spare;
        if (!IsRecharging && (spare > 0 || !IsFiniteAmmo) && AmmoInCartridgeCount < AmmoCartridgeCapacity) RechargeCall();
        if (spare > 0 || !IsFiniteAmmo || player == null || !player.CheckIsPlayerWeapon()) return;
        var helper = HelpfullAdsManager.Instance;
        if (helper.IsAlive()) helper!.OfferAssistance(EnergyCost != 0f ? HelpfullAdsType.Stamina : HelpfullAdsType.Ammo, null);
    }

    /// <summary>Starts a reload that ends RechargeDelay seconds of game time later; timed by the weapon's own frames, so a reload allocates nothing.</summary>
    public void RechargeCall()
    {
        if (!GameObject.ActiveInHierarchy) return;
        RechargeStart();
        var clock = EngineRuntime.RequireCurrent().Clock;
        rechargeRunning = true;
        rechargeDueTime = clock.FrameElapsed + RechargeDelay;
        rechargeStartFrame = clock.FrameCount;
    }

    void ProceedRecharge()
    {
        if (!rechargeRunning || Time.FrameCount <= rechargeStartFrame || Time.Elapsed < rechargeDueTime) return;
        rechargeRunning = false;
        RechargeFinish();
    }

    void RechargeStart()
    {
        IsRecharging = true;
        rechargeStartTime = Time.Elapsed;
        RechargeStartedEvent?.Invoke(this);
        if (BigGun) SetWeaponObjects(true);
    }

    /// <summary>Fills the cartridge from the spare bullets (or at once, with infinite ammunition).</summary>
    public virtual void RechargeFinish()
    {
        IsRecharging = false;
        if (IsFiniteAmmo)
        {
            int moved = Math.Clamp(Spare, 0, Math.Max(0, AmmoCartridgeCapacity - ammoInCartridgeCount));
            ammoInCartridgeCount += moved;
            Spare -= moved;
        }
        else ammoInCartridgeCount = AmmoCartridgeCapacity;
        AmmoChangedEvent?.Invoke(this);
        RechargeSuccessfullEvent?.Invoke(this);
        if (IsDefaultHero && EnergyCost <= 0f) AmmoContainer?.SaveAmmo(ammoInCartridgeCount);
        CheckOutOfAmmo();
    }

    /// <summary>Reload progress: above 1 once the reload is over.</summary>
    public float GetRechargeStatus() => (Time.Elapsed - rechargeStartTime) / RechargeDelay;

    public void PlayRechargeSound(AudioSource? audioSource) => PlaySound(audioSource, RechargeSound);

    protected override void Update()
    {
        ProceedRecharge();
        if (BigGun && !IsRecharging && Time.Elapsed <= LastGetStateTime + 1f) SetWeaponObjects(true);
    }

    void SetWeaponObjects(bool on)
    {
        foreach (var go in WeaponObjects)
            if (go.IsAlive() && go.ActiveSelf != on) go.SetActive(on);
    }
}
