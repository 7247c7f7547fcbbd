/*
 * Checks how an attack asked of a WeaponController becomes damage: the controller passes it to the
 * weapon, the weapon arms a trigger sphere for part of the attack, and a victim touching the armed
 * sphere loses health. The constructor builds one holder, weapon and trigger, and xUnit makes a
 * new instance of the class for each test, so no fixture state passes between them. Time moves
 * when a test advances _host, so the sum of the waits places each assertion inside or outside the
 * armed window. Health starts at 100 and a hit costs 7, so 93 means one hit and 86 means two.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Tests.Combat;

/// <summary>A holder with one melee weapon whose single attack arms a trigger sphere at the origin.</summary>
public class MeleeWeaponTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly HitEntity _holder;
    readonly WeaponController _controller;
    readonly MeleeWeapon _weapon;
    readonly MeleeDamageTrigger _trigger;
    int _performed;

    public MeleeWeaponTests()
    {
        new GameObject("Factions").AddComponent<FactionsManager>();
        // Stays inactive until the faction, weapon, trigger and slot are in place, so the
        // components wake with a complete set-up.
        var holder = new GameObject("Holder", active: false);
        holder.Transform.Position = new Vector3(0, 0, -5);
        _holder = holder.AddComponent<HitEntity>();
        _holder.Faction = Faction.Player;
        _controller = holder.AddComponent<WeaponController>();

        var weaponGo = new GameObject("Bat");
        weaponGo.Transform.SetParent(holder.Transform, false);
        _weapon = weaponGo.AddComponent<MeleeWeapon>();
        _weapon.Damage = 7f;
        _weapon.AttackDelay = 0.5f;

        var trigGo = new GameObject("Blade");
        trigGo.Transform.SetParent(weaponGo.Transform, false);
        // Set after parenting, so the blade lands on the world origin although its holder stands
        // at z = -5.
        trigGo.Transform.Position = Vector3.Zero;
        trigGo.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = trigGo.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        _trigger = trigGo.AddComponent<MeleeDamageTrigger>();
        _weapon.MeleeAnimations = [new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.PunchLeft1, DamageTrigger = _trigger, AnimationLength = 1f }];
        _controller.WeaponSet = new WeaponSet { Slots = [new WeaponSlot { WeaponSlotType = WeaponSlotTypes.None, WeaponInstance = _weapon }] };

        holder.SetActive(true);
        _controller.Initialization();
        // DeInitWeapon clears this event, so the counter is lost once a test puts the weapon away.
        _weapon.PerformAttackEvent += _ => _performed++;
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    HitEntity Victim(Vector3 at, Faction faction = Faction.Civilian) => Victim<HitEntity>(at, faction);

    /// <summary>
    /// Builds the victim inactive and runs setUp before activation, so references such as
    /// RerouteEntity are already set when the component wakes. With its radius of 0.3 against the
    /// blade's 0.5, it touches the blade when its centre is less than 0.8 from it.
    /// </summary>
    T Victim<T>(Vector3 at, Faction faction = Faction.Civilian, Action<T>? setUp = null) where T : HitEntity, new()
    {
        var go = new GameObject("Victim", active: false);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var e = go.AddComponent<T>();
        e.Faction = faction;
        setUp?.Invoke(e);
        go.SetActive(true);
        return e;
    }

    /// <summary>
    /// The animation lasts 1 s, so the window opens at 0.2 s. The checks fall at 0.15 s (closed),
    /// 0.3 s (open, one hit), 0.8 s (still one hit, though the victim never left) and 1.1 s (closed
    /// again).
    /// </summary>
    [Fact]
    public void Attack_ArmsFromAFifthToTheEnd_AndHitsAVictimInsideOnce()
    {
        var victim = Victim(Vector3.Zero);
        _controller.MeleeWeaponAttack(MeleeAttackState.PunchLeft1);
        Assert.Equal(1, _performed);

        _host.Seconds(0.15f);
        Assert.False(_trigger.Armed);
        Assert.Equal(100f, victim.Health.Current);

        _host.Seconds(0.15f);
        Assert.True(_trigger.Armed);
        Assert.Equal(93f, victim.Health.Current);

        _host.Seconds(0.5f);
        Assert.Equal(93f, victim.Health.Current);
        _host.Seconds(0.3f);
        Assert.False(_trigger.Armed);
    }

    [Fact]
    public void AVictimTouchedTwiceInOneArming_TakesOneHit_AndAgainInTheNextArming()
    {
        // At 3 units the victim is out of the blade's reach, so it is touched when the loop moves
        // it to the origin.
        var victim = Victim(new Vector3(0, 0, 3));
        _controller.MeleeWeaponAttack(MeleeAttackState.PunchLeft1);
        _host.Seconds(0.3f);
        for (int i = 0; i < 2; i++)
        {
            victim.Transform.Position = Vector3.Zero;
            _host.Seconds(0.1f);
            victim.Transform.Position = new Vector3(0, 0, 3);
            _host.Seconds(0.1f);
        }
        Assert.Equal(93f, victim.Health.Current);

        // By now 1.3 s have passed since the first attack, beyond both the 1 s animation and the
        // 0.5 s delay, so the second attack is accepted and opens a new window. That window hits
        // the same victim again: 93 - 7 = 86.
        _host.Seconds(0.6f);
        _controller.MeleeWeaponAttack(MeleeAttackState.PunchLeft1);
        victim.Transform.Position = Vector3.Zero;
        _host.Seconds(0.4f);
        Assert.Equal(86f, victim.Health.Current);
    }

    /// <summary>
    /// The part and the bone are both inside the blade in one arming, and each passes its 7 on to
    /// the entity it points at, keeping its own health at 100. Being hit once per arming therefore
    /// applies to each victim, not to the whole swing.
    /// </summary>
    [Fact]
    public void HitsOnABodyPartOrARagdollBone_LandOnTheirMainEntity()
    {
        var npc = new GameObject("Npc").AddComponent<HitEntity>();
        var ragdoll = new GameObject("Ragdoll").AddComponent<RagdollStatus>();
        var part = Victim<BodyPartDamageReciever>(Vector3.Zero, setUp: p => p.RerouteEntity = npc);
        var bone = Victim<RagdollDamageReciever>(new Vector3(0.1f, 0, 0), setUp: b => b.RdStatus = ragdoll);

        _controller.MeleeWeaponAttack(MeleeAttackState.PunchLeft1);
        _host.Seconds(1f);

        Assert.Equal((93f, 93f), (npc.Health.Current, ragdoll.Health.Current));
        Assert.Equal((100f, 100f), (part.Health.Current, bone.Health.Current));
    }

    /// <summary>
    /// Init must look up through the parents and follow the part's RerouteEntity: the owner is the
    /// npc, not the arm that holds the knife.
    /// </summary>
    [Fact]
    public void AWeaponInAPartsHand_BelongsToThePartsCharacter()
    {
        var npc = new GameObject("Npc").AddComponent<HitEntity>();
        var arm = new GameObject("Arm");
        arm.AddComponent<BodyPartDamageReciever>().RerouteEntity = npc;
        var knife = new GameObject("Knife");
        knife.Transform.SetParent(arm.Transform, false);
        var weapon = knife.AddComponent<CountingWeapon>();
        weapon.Init();
        Assert.Same(npc, weapon.WeaponOwner);
    }

    [Fact]
    public void OwnerAndFriends_TakeNothing()
    {
        // Shares the holder's faction, unlike the Civilian that Victim makes by default.
        var friend = Victim(Vector3.Zero, Faction.Player);
        _holder.Transform.Position = Vector3.Zero;
        _holder.GameObject.AddComponent<SphereCollider>().Radius = 0.3f;
        _controller.MeleeWeaponAttack(MeleeAttackState.PunchLeft1);
        _host.Seconds(1f);
        Assert.Equal(100f, friend.Health.Current);
        Assert.Equal(100f, _holder.Health.Current);
    }

    /// <summary>
    /// HighKickLeft1 has no entry in MeleeAnimations, so the request ends without
    /// PerformAttackEvent, without arming and without damage.
    /// </summary>
    [Fact]
    public void AnAttackTheWeaponDoesNotPlay_OpensNoWindow()
    {
        var victim = Victim(Vector3.Zero);
        _controller.MeleeWeaponAttack(MeleeAttackState.HighKickLeft1);
        _host.Seconds(1f);
        Assert.Equal(0, _performed);
        Assert.Equal(100f, victim.Health.Current);
    }

    /// <summary>
    /// The delay becomes 0.5 / 2 = 0.25 after either call, so it is worked out from the base delay
    /// and not from the last result. The 1 s window shrinks to 0.5 s and opens at 0.1 s: closed at
    /// 0.08 s, open at 0.14 s, closed at 0.54 s.
    /// </summary>
    [Fact]
    public void AttackSpeedTwo_HalvesTheWindowAndTheDelay_WithoutCompounding()
    {
        _weapon.UpdateDelay(2f);
        _weapon.UpdateDelay(2f);
        Assert.Equal(0.25f, _weapon.AttackDelay, 4);
        var victim = Victim(Vector3.Zero);
        _controller.MeleeWeaponAttack(MeleeAttackState.PunchLeft1);
        _host.Seconds(0.08f);
        Assert.False(_trigger.Armed);
        _host.Seconds(0.06f);
        Assert.True(_trigger.Armed);
        _host.Seconds(0.4f);
        Assert.False(_trigger.Armed);
        Assert.Equal(93f, victim.Health.Current);
    }

    [Fact]
    public void GetMeleeAttackState_IsIdleDuringTheCooldown_NoneWithoutAttacks()
    {
        Assert.Equal(MeleeAttackState.PunchLeft1, _weapon.GetMeleeAttackState());
        _controller.MeleeWeaponAttack(MeleeAttackState.PunchLeft1);
        Assert.Equal(MeleeAttackState.Idle, _weapon.GetMeleeAttackState());
        // Passes the 0.5 s delay first, so the cooldown's Idle is over when the empty attack list
        // is judged.
        _host.Seconds(0.6f);
        _weapon.MeleeAnimations = [];
        Assert.Equal(MeleeAttackState.None, _weapon.GetMeleeAttackState());
    }

    /// <summary>
    /// Switching the holder off must end the window for good. The victim appears after the holder
    /// is back, so a sphere still armed would show up as lost health.
    /// </summary>
    [Fact]
    public void AHolderSwitchedOffMidWindow_ComesBackDisarmed()
    {
        _controller.MeleeWeaponAttack(MeleeAttackState.PunchLeft1);
        _host.Seconds(0.3f);
        Assert.True(_trigger.Armed);
        _holder.GameObject.SetActive(false);
        _host.Seconds(1f);
        _holder.GameObject.SetActive(true);
        var victim = Victim(Vector3.Zero);
        _host.Seconds(0.5f);
        Assert.False(_trigger.Armed);
        Assert.Equal(100f, victim.Health.Current);
    }

    /// <summary>
    /// The trigger's own ActiveSelf is checked, so the trigger object itself has to be switched
    /// off, not just a parent above it.
    /// </summary>
    [Fact]
    public void PuttingTheWeaponAway_ClearsItsNotifications_AndDisarms()
    {
        _controller.MeleeWeaponAttack(MeleeAttackState.PunchLeft1);
        _host.Seconds(0.3f);
        _controller.DeInitWeapon(_weapon);
        Assert.Null(_weapon.InflictDamageEvent);
        Assert.Null(_weapon.PerformAttackEvent);
        Assert.False(_trigger.Armed);
        Assert.False(_trigger.GameObject.ActiveSelf);
    }
}
