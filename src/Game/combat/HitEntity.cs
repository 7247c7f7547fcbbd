using System.Numerics;
using Engine;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Weapons;

namespace Game.Combat;

/// <summary>
/// Base of everything that can be hurt. Damage arrives only through <see cref="OnHit"/> and death is announced
/// only through <see cref="OnDie"/>; both run inside the attacker's call.
/// </summary>
public class HitEntity : Behaviour, GlobalComponent.IPreparedCopy
{
    public delegate void HealthChagedEvent(HitEntity? disturber);
    public delegate void AliveStateChagedEvent();
    public delegate void ApplyDamage(float damage, HitEntity? owner);

    public const int DefenceCapacity = 10;

    public Faction Faction;
    public Collider? MainCollider;
    public HitEffectType HitEffect;
    public bool Immortal;
    public Vector3 LastHitVector;
    public float LastDamage;
    public HitEntity? LastHitOwner;
    public DamageType LastDamageType = DamageType.Instant;
    public bool IsInWater;
    public CharacterStat Health = new() { Max = CharacterStat.DefaultMax, Current = CharacterStat.DefaultMax, RegenPerSecond = 0f, Name = "Health" };
    public bool Dead;
    public WeaponNameList KilledByAbillity = WeaponNameList.None;
    public Defence Defence = new();
    public float ExperienceForAKill = 100f;
    public Vector3 NpcShootVectorOffset;

    [field: NonSerialized] public event HealthChagedEvent? OnHitEvent;
    [field: NonSerialized] public event AliveStateChagedEvent? DiedEvent;
    [field: NonSerialized] public event AliveStateChagedEvent? ResurrectedEvent;
    [field: NonSerialized] public event ApplyDamage? DamageEvent;

    public bool IsDead => Dead;

    /// <summary>The point shooters aim at, turned from the entity's own axes into the world; set in own axes.</summary>
    public Vector3 NPCShootVectorOffset
    {
        get
        {
            var t = Transform;
            return t.Right * NpcShootVectorOffset.X + t.Up * NpcShootVectorOffset.Y + t.Forward * NpcShootVectorOffset.Z;
        }
        set => NpcShootVectorOffset = value;
    }

    protected override void Awake() => Defence.Init(DefenceCapacity);

    /// <summary>A pooled copy sizes its defence table and its place in the register when it is made, not at its first take.</summary>
    public virtual void PrepareCopy()
    {
        Defence.Init(DefenceCapacity);
        EntityManager.Instance.MakeRoomForCopy();
    }

    /// <summary>(Re)start of a spawned or pooled entity; owners subscribe to the death again afterwards.</summary>
    public virtual void Initialization(bool setUpHealth = true)
    {
        Dead = false;
        DiedEvent = null;
        if (setUpHealth) Health.Setup();
        EntityManager.Instance.Register(this);
        LastDamageType = DamageType.Instant;
    }

    /// <summary>Water damage of entities that can drown; nothing in the base.</summary>
    public virtual void Drowning(float waterHeight, float drowningDamageCounter = 1f) { }

    public virtual void Resurrect()
    {
        if (!Dead) return;
        Health.Setup();
        Dead = false;
        EntityManager.Instance.Register(this);
        ResurrectedEvent?.Invoke();
    }

    public virtual void Die() => Die(null);

    /// <summary>
    /// Kills through an instant hit of twice the current health. The hit ignores the defence, so no defence can
    /// leave the entity alive; an immortal entity still survives.
    /// </summary>
    public virtual void Die(HitEntity? lastHitOwner)
        => OnHit(DamageType.Instant, lastHitOwner, Health.Current * 2f, Vector3.Zero, Vector3.Zero, float.PositiveInfinity);

    public virtual void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (Dead) return;
        damage = MathF.Max(0f, damage);
        float defence = Defence.GetValue(damageType);
        float absorbed = defence > defenceReduction ? defence - defenceReduction : 0f;
        float effective = MathF.Max(0f, damage - absorbed * damage);

        LastHitVector = hitVector;
        LastHitOwner = owner;
        LastDamage = effective;
        LastDamageType = damageType;

        if (!Immortal)
        {
            Health.Change(-effective);
            OnHitEvent?.Invoke(owner);
            if (Health.Current <= 0f) OnDie(damageType);
            DamageEvent?.Invoke(effective, owner);
        }
        SpecifficEffect(hitPos);
    }

    /// <summary>Shows the hit effect; a hit without a position (the zero vector) shows it at the entity.</summary>
    public virtual void SpecifficEffect(Vector3 hitPos)
    {
        if (hitPos == Vector3.Zero) hitPos = Transform.Position;
        switch (HitEffect)
        {
            case HitEffectType.Blood:
                BloodHitEffect.Instance?.Emit(hitPos);
                break;
            case HitEffectType.Sparks:
                SparksHitEffect.Instance?.Emit(hitPos);
                break;
        }
    }

    public virtual bool OnHealthPickUp(float hp)
    {
        if (!Dead && Health.Current < Health.Max) Health.Change(hp);
        return false;
    }

    /// <summary>The death trigger without arguments (ragdolls call it).</summary>
    public virtual void OnDieEventCaller() => OnDie(DamageType.Energy);

    public virtual void OnDie(DamageType damageType)
    {
        if (Dead) return;
        Dead = true;
        EntityManager.Instance.OnDeath(this);
        DiedEvent?.Invoke();
        GameEventManager.Event.NpcKilledEvent(Transform.Position, Faction, this, LastHitOwner);
    }

    public bool DeadByDamage(float damage) => damage >= Health.Current;
}
