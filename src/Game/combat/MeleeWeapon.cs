/*
 * Picks a melee attack, times its damage window and scales its pace by the player's attack speed
 * stat. GetMeleeAttackState draws an attack once the delay has passed; MeleeAttack receives a
 * state and writes arm and disarm times, which Update compares with the clock to switch the
 * triggers. The two time arrays run parallel to MeleeAnimations, with positive infinity meaning
 * nothing is due. InitUpgrades has to run before any speed change, since UpdateDelay scales from
 * the base values captured there.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// A hand weapon. Each attack arms its own damage trigger from a fifth of the attack to its end; the character's
/// animation starts the attack through <see cref="MeleeHitAssistant"/>.
/// </summary>
public class MeleeWeapon : Weapon
{
    public enum MeleeWeaponType { Hand = 0, Knife = 1, DoubleHand = 2, BattleAxe = 3 }

    [Serializable]
    public class MeleeAnim
    {
        public MeleeAttackState AnimationState = MeleeAttackState.None;
        public MeleeDamageTrigger? DamageTrigger;
        public float AnimationLength = 1f;
    }

    public const int AlarmRange = 5;

    public MeleeWeaponType MeleeType;
    public MeleeAnim[] MeleeAnimations = [];
    [NonSerialized] public int animationRandom;
    [NonSerialized] public float fistPlayerAttackSpeed = 1f;
    [NonSerialized] public float meleeWeaponPlayerAttackSpeed = 1f;
    [NonSerialized] public float baseDelay;
    [NonSerialized] public float[]? animationsLength;
    [NonSerialized] public Player? player;
    /// <summary>Draws the attack; seeded so a run can be replayed.</summary>
    [NonSerialized] public Random Random = GameRandom.Create();

    protected override void Start()
    {
        Archetype = WeaponArchetype.Melee;
        ApplyBaseDefaults();
        // Resolved before InitUpgrades, which reads the player's stat; with no player the weapon
        // keeps its own pace and HitAlarm does nothing.
        player = WeaponOwner as Player ?? GetComponentInParent<Player>();
        InitUpgrades();
    }

    public override void Init()
    {
        base.Init();
        DamageTriggerActivator(true);
    }

    public override void DeInit() => DamageTriggerActivator(false);

    // A pending disarm dies with the weapon; a trigger left armed would hurt whatever it touched afterwards.
    protected override void OnDisable()
    {
        ClearArmTimes();
        foreach (var anim in MeleeAnimations) anim.DamageTrigger?.SetAttackStatus(false);
    }

    /// <summary>
    /// Does nothing, like the two overloads below: a blow starts in MeleeAttack and its damage
    /// comes from trigger contacts.
    /// </summary>
    public override void Attack(HitEntity owner) { }

    public override void Attack(HitEntity owner, Vector3 direction) { }

    public override void Attack(HitEntity owner, HitEntity victim) { }

    public MeleeAttackState GetMeleeAttackState()
    {
        // With a delay of 1 s and the last attack at 10 s, calls before 11 s answer Idle; at 11 s
        // the draw goes ahead.
        if (AttackDelay > Time.Elapsed - lastAttackTime) return MeleeAttackState.Idle;
        if (MeleeAnimations.Length == 0) return MeleeAttackState.None;
        animationRandom = Random.Next(MeleeAnimations.Length);
        return MeleeAnimations[animationRandom].AnimationState;
    }

    /// <summary>
    /// Starts each entry whose state matches, so entries sharing a state are all armed and
    /// PerformAttackEvent fires for each; the alarm is raised even when none matches.
    /// </summary>
    public void MeleeAttack(MeleeAttackState attackState)
    {
        if (!IsActiveAndEnabled) return;
        EnsureArmTimes();
        for (int i = 0; i < MeleeAnimations.Length; i++)
        {
            var anim = MeleeAnimations[i];
            if (anim.AnimationState != attackState) continue;
            lastAttackTime = Time.Elapsed;
            // A 1 s animation started at 10 s arms at 10.2 s and disarms at 11 s; restarting it
            // before then overwrites both times.
            armAt[i] = lastAttackTime + anim.AnimationLength / 5f;
            disarmAt[i] = lastAttackTime + anim.AnimationLength;
            armPending = true;
            PerformAttackEvent?.Invoke(this);
        }
        HitAlarm();
    }

    // The attacks' trigger windows are timed here rather than by a routine per arming, so a blow allocates nothing.
    [NonSerialized] float[] armAt = [], disarmAt = [];
    [NonSerialized] bool armPending;

    /// <summary>
    /// Reallocates only when the number of animations has changed, which also drops pending
    /// windows; otherwise running windows stay untouched.
    /// </summary>
    void EnsureArmTimes()
    {
        if (armAt.Length == MeleeAnimations.Length) return;
        armAt = new float[MeleeAnimations.Length];
        disarmAt = new float[MeleeAnimations.Length];
        ClearArmTimes();
    }

    void ClearArmTimes()
    {
        Array.Fill(armAt, float.PositiveInfinity);
        Array.Fill(disarmAt, float.PositiveInfinity);
        armPending = false;
    }

    protected override void Update()
    {
        if (!armPending) return;
        float now = Time.Elapsed;
        bool pending = false;
        for (int i = 0; i < armAt.Length && i < MeleeAnimations.Length; i++)
        {
            var trigger = MeleeAnimations[i].DamageTrigger;
            // Arming is tested before disarming, so when one long frame passes both times the
            // trigger ends switched off. Resetting a time to infinity makes each switch happen
            // once.
            if (armAt[i] <= now) { armAt[i] = float.PositiveInfinity; trigger?.SetAttackStatus(true); }
            if (disarmAt[i] <= now) { disarmAt[i] = float.PositiveInfinity; trigger?.SetAttackStatus(false); }
            pending |= disarmAt[i] != float.PositiveInfinity || armAt[i] != float.PositiveInfinity;
        }
        armPending = pending;
    }

    public void HitAlarm()
    {
        if (player == null) return;
        EntityManager.Instance.OverallAlarm(player, null, Transform.Position, AlarmRange);
    }

    public void InitUpgrades()
    {
        // The unscaled lengths and delay are kept for UpdateDelay; running this after a speed
        // change would take scaled values as the base.
        animationsLength = new float[MeleeAnimations.Length];
        EnsureArmTimes();
        for (int i = 0; i < MeleeAnimations.Length; i++) animationsLength[i] = MeleeAnimations[i].AnimationLength;
        baseDelay = AttackDelay;
        foreach (var anim in MeleeAnimations)
        {
            if (anim.DamageTrigger == null) continue;
            anim.DamageTrigger.Init(this);
            anim.DamageTrigger.Damage = Damage;
            anim.DamageTrigger.SetAttackStatus(false);
        }
        if (player == null) return;
        meleeWeaponPlayerAttackSpeed = player.stats.GetPlayerStat(StatsList.MeleeWeaponAttackSpeed);
        UpdateDelay(meleeWeaponPlayerAttackSpeed);
    }

    public void UpdateDelay(float attackSpeed)
    {
        if (animationsLength == null || attackSpeed <= 0f) return;
        // Dividing the kept base rather than the current value stops repeated calls from
        // compounding: a base delay of 1 s at speed 2 stays 0.5 s however often it is set.
        AttackDelay = baseDelay / attackSpeed;
        for (int i = 0; i < MeleeAnimations.Length && i < animationsLength.Length; i++)
            MeleeAnimations[i].AnimationLength = animationsLength[i] / attackSpeed;
    }

    /// <summary>Speeds the weapon up when the stat grew; a lower value never slows it down.</summary>
    public void UpdateStats(Player p)
    {
        float speed = p.stats.GetPlayerStat(StatsList.MeleeWeaponAttackSpeed);
        if (speed <= meleeWeaponPlayerAttackSpeed) return;
        meleeWeaponPlayerAttackSpeed = speed;
        UpdateDelay(speed);
    }

    public void DamageTriggerActivator(bool activate)
    {
        foreach (var anim in MeleeAnimations)
        {
            var trigger = anim.DamageTrigger;
            if (trigger == null) continue;
            // Disarmed before its object is switched, so activation makes the trigger available
            // without opening a damage window.
            trigger.SetAttackStatus(false);
            trigger.GameObject.SetActive(activate);
            if (activate) trigger.Damage = Damage;
        }
    }

    /// <summary>
    /// Each trigger holds its own copy of the damage, so both have to change together.
    /// </summary>
    public void SetDamage(float newDamage)
    {
        Damage = newDamage;
        foreach (var anim in MeleeAnimations)
            if (anim.DamageTrigger != null) anim.DamageTrigger.Damage = newDamage;
    }
}
