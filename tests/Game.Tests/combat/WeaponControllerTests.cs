/*
 * Exercises the controller that keeps a character's weapons: cycling through them, equipping
 * copies into slots, preparing and performing attacks, and hooking events onto the weapon in hand.
 * The constructor fills an inactive holder with three listed weapons and a set of slots, then
 * activates and initialises it, and the tests start from there. The list and the slots are
 * separate stores: InitWeapon takes an index into Weapons, while ChooseSlot and EquipWeapon take
 * an index into the set. Which weapon is in use shows in its event fields, set when it is taken up
 * and null once it is put away.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;
using Game.Shop;
using Game.Weapons;

namespace Game.Tests.Combat;

public class WeaponControllerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly WeaponController _controller;
    readonly List<CountingWeapon> _weapons = new();

    public WeaponControllerTests()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        // The loadout is reached through static members and could carry over from an earlier test,
        // so it is emptied first.
        PlayerStoreProfile.ClearLoadout();
        // Stays inactive until the list and the slots are filled, so the controller doesn't wake
        // half built.
        var holder = new GameObject("Holder", active: false);
        holder.AddComponent<HitEntity>();
        _controller = holder.AddComponent<WeaponController>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Gun" + i);
            go.Transform.SetParent(holder.Transform, false);
            var w = go.AddComponent<CountingWeapon>();
            _weapons.Add(w);
            _controller.Weapons.Add(w);
        }
        var fists = new GameObject("Fists");
        fists.Transform.SetParent(holder.Transform, false);
        // Slot 0 holds the fists that the controller falls back on. Slots 1 and 2 have a
        // placeholder but no weapon, which leaves room to equip into.
        _controller.WeaponSet = new WeaponSet
        {
            Slots =
            [
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.None, WeaponInstance = fists.AddComponent<CountingWeapon>() },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Melee, Placeholder = holder.Transform },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Main, Placeholder = holder.Transform },
            ],
        };
        holder.SetActive(true);
        _controller.Initialization();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With three weapons, a step right from 2 would give 3 and wraps to 0, and a step left from 0
    /// would give -1 and wraps to 2.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    public void SwitchWeapon_WrapsBothWays(int from, bool right, int expected)
    {
        _controller.InitWeapon(from);
        _controller.SwitchWeapon(right);
        Assert.Equal(expected, _controller.currentWeaponIndex);
        Assert.Same(_weapons[expected], _controller.CurrentWeapon);
        // The events must move with the choice; a weapon put away with its handler still set could
        // go on dealing damage through this controller.
        Assert.NotNull(_weapons[expected].InflictDamageEvent);
        Assert.Null(_weapons[from].InflictDamageEvent);
    }

    [Fact]
    public void SwitchWeapon_WithOneWeapon_DoesNothing()
    {
        // Leaves the weapon at index 0 alone, so there is nothing to switch to and the index must
        // stay.
        _controller.Weapons.RemoveRange(1, 2);
        _controller.InitWeapon(0);
        _controller.SwitchWeapon(true);
        Assert.Equal(0, _controller.currentWeaponIndex);
    }

    /// <summary>
    /// Several types share a slot: Shotgun goes with Rifle and SMG with Pistol. The value 42
    /// matches none of the other rows and lands in Universal.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypes.None, WeaponSlotTypes.None)]
    [InlineData(WeaponTypes.Melee, WeaponSlotTypes.Melee)]
    [InlineData(WeaponTypes.Pistol, WeaponSlotTypes.Additional)]
    [InlineData(WeaponTypes.Rifle, WeaponSlotTypes.Main)]
    [InlineData(WeaponTypes.Heavy, WeaponSlotTypes.Heavy)]
    [InlineData(WeaponTypes.Shotgun, WeaponSlotTypes.Main)]
    [InlineData(WeaponTypes.SMG, WeaponSlotTypes.Additional)]
    [InlineData((WeaponTypes)42, WeaponSlotTypes.Universal)]
    public void GetTargetSlot_ByWeaponType(WeaponTypes type, WeaponSlotTypes slot)
        => Assert.Equal(slot, WeaponController.GetTargetSlot(_weapons[0].With(type)));

    [Fact]
    public void AttackWithWeapon_DoesNothingUntilAnAttackIsPrepared_ThenRepeatsIt()
    {
        _controller.InitWeapon(0);
        _controller.AttackWithWeapon();
        Assert.Equal(0, _weapons[0].Attacks);
        // This call only prepares. The count ends at 2, not 3, and the second AttackWithWeapon
        // works because the prepared form is kept after the first.
        _controller.Attack();
        _controller.AttackWithWeapon();
        _controller.AttackWithWeapon();
        Assert.Equal(2, _weapons[0].Attacks);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("direction 2")]
    [InlineData("victim Holder")]
    public void AttackWithWeapon_PerformsThePreparedForm(string expected)
    {
        // The row's text picks the overload and is also the record the weapon must leave: the
        // direction (2, 0, 0) appears as 2 and the victim by its object's name.
        _controller.InitWeapon(0);
        if (expected == "plain") _controller.Attack();
        else if (expected.StartsWith("direction")) _controller.Attack(new Vector3(2, 0, 0));
        else _controller.Attack(_controller.Owner!);
        // A second way to carry out the prepared attack, which must reach the same form of Attack
        // on the weapon.
        _controller.InvokedAttack();
        Assert.Equal(expected, _weapons[0].Last);
    }

    [Fact]
    public void Initialization_MarksTheCharactersSoundAsGameSound()
    {
        // The shared holder has no sound controller, so this test builds a character that has one.
        var go = new GameObject("Npc", active: false);
        go.AddComponent<HitEntity>();
        go.AddComponent<Engine.Audio.AudioSource>();
        var sound = go.AddComponent<BaseSoundController>();
        var controller = go.AddComponent<WeaponController>();
        go.SetActive(true);
        controller.Initialization();
        Assert.True(sound.IsInGameSound);
        Assert.Equal(AttackMethod.None, controller.attackTargetParameters.AttackMethod);
    }

    /// <summary>
    /// Makes the gun a child of the controller but doesn't list it; the caller must add it to
    /// Weapons before it can be chosen.
    /// </summary>
    StubGun Gun(string name, int cartridge, int spare)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_controller.Transform, false);
        var gun = go.AddComponent<StubGun>();
        (gun.Cartridge, gun.Spare) = (cartridge, spare);
        return gun;
    }

    [Fact]
    public void ACartridgeFirearm_ShowsTheCounter_AndIsHeardUntilPutAway_StaminaGunsAndOthersHideIt()
    {
        var label = new GameObject("Ammo").AddComponent<Engine.UI.Text>();
        _controller.AmmoText = label;
        var gun = Gun("Pistol", 7, 30);
        var laser = Gun("Laser", 7, 0);
        // A cost in energy is what sets this gun apart: it has a cartridge like the pistol, yet
        // the counter must stay hidden for it.
        laser.EnergyCost = 2f;
        // Three weapons are listed already, so the pistol gets index 3 and the laser index 4.
        _controller.Weapons.AddRange([gun, laser]);

        _controller.InitWeapon(3);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.NotNull(gun.AmmoChangedEvent);
        Assert.NotNull(gun.RechargeStartedEvent);
        // The counter text is only written for the player's hands.
        Assert.Equal("", label.Content);

        _controller.InitWeapon(4);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.Null(gun.AmmoChangedEvent);
        Assert.Null(laser.AmmoChangedEvent);

        // Takes the pistol up again so that the counter is showing, and the switch to a plain
        // weapon is then what hides it.
        _controller.InitWeapon(3);
        _controller.InitWeapon(0);
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void ActivateWeaponByType_SkipsFirearmsWithoutAmmunition()
    {
        var empty = Gun("Empty", 0, 0);
        // The cartridge is empty but 5 are spare, so AmmoCount is 5 and the gun still qualifies;
        // the one before it has 0 + 0 and is skipped.
        var loaded = Gun("Loaded", 0, 5);
        _controller.Weapons.Clear();
        _controller.Weapons.AddRange([_weapons[0], empty, loaded]);

        Assert.True(_controller.ActivateWeaponByType(WeaponArchetype.Ranged));
        Assert.Same(loaded, _controller.CurrentWeapon);
        Assert.False(_controller.ActivateWeaponByType(WeaponArchetype.Melee));

        _controller.Weapons.RemoveRange(1, 2);
        Assert.False(_controller.ActivateWeaponByType(WeaponArchetype.Ranged));
    }

    [Fact]
    public void GettingUp_ReloadsAnEmptyCartridgeAtOnce()
    {
        var gun = Gun("Pistol", 0, 30);
        _controller.Weapons.Add(gun);
        _controller.InitWeapon(3);
        // No frame runs between this call and the check, so the reload can't depend on time
        // passing.
        _controller.CheckReloadOnWakeUp();
        Assert.Equal(7, gun.Cartridge);
    }

    [Fact]
    public void EquippingAFirearm_ForAMoment_GivesItUnlimitedAmmunition()
    {
        // The slot receives a copy of this template, so the flag is read from the slot's instance
        // and not from here.
        var template = new GameObject("GunTemplate", active: false).AddComponent<StubGun>();
        _controller.EquipWeapon(new GameItemWeapon { ID = 3, Weapon = template }, 2, temporary: true);
        Assert.False(((RangedWeapon)_controller.WeaponSet.Slots[2].WeaponInstance!).IsFiniteAmmo);
        _controller.EquipWeapon(new GameItemWeapon { ID = 3, Weapon = template }, 2, temporary: false);
        Assert.True(((RangedWeapon)_controller.WeaponSet.Slots[2].WeaponInstance!).IsFiniteAmmo);
    }

    [Fact]
    public void Equip_IntoASlot_ThenChooseIt_TakesTheCopyUp_AndWritesTheLoadoutUnlessTemporary()
    {
        var template = new GameObject("RifleTemplate", active: false).AddComponent<CountingWeapon>();
        var item = new GameItemWeapon { ID = 12, Weapon = template };

        // The return value is the ID of the item the slot held before: 0 for an empty slot here,
        // and 12 when item 13 takes its place below.
        Assert.Equal(0, _controller.EquipWeapon(item, 2, temporary: true));
        Assert.False(_controller.WeaponSlotIsEmpty(2));
        var copy = _controller.WeaponSet.Slots[2].WeaponInstance!;
        Assert.NotSame(template, copy);
        // An equipped copy stays switched off until its slot is chosen.
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.False(Engine.Prefs.HasKey(BaseProfile.KeyPrefix + PlayerStoreProfile.LoadoutKey));

        Assert.Equal(12, _controller.EquipWeapon(new GameItemWeapon { ID = 13, Weapon = template }, 2, temporary: false));
        Assert.True(Engine.Prefs.HasKey(BaseProfile.KeyPrefix + PlayerStoreProfile.LoadoutKey));

        _controller.ChooseSlot(2);
        Assert.Same(_controller.WeaponSet.Slots[2].WeaponInstance, _controller.CurrentWeapon);
        Assert.True(_controller.CurrentWeapon!.GameObject.ActiveSelf);
        Assert.NotNull(_controller.CurrentWeapon.InflictDamageEvent);

        // The slot being emptied is the one in use, so the controller must also go back to the
        // fists of slot 0, and the loadout stores 0 for the slot.
        _controller.UnEquipWeapon(2);
        Assert.True(_controller.WeaponSlotIsEmpty(2));
        Assert.Same(_controller.WeaponSet.Slots[0].WeaponInstance, _controller.CurrentWeapon);
        Assert.Equal(0, PlayerStoreProfile.CurrentLoadout.Weapons["WeaponSlot2"]);
    }

    [Fact]
    public void ACopyOfAnArmedCharacter_TakesUpItsOwnFists()
    {
        // The source is already initialised and armed, so a copy that kept its references would
        // use the source's fists. The parent check below rules that out.
        var copy = EngineObject.Instantiate(_controller.GameObject);
        var controller = copy.GetComponent<WeaponController>()!;
        controller.Initialization();

        var fists = controller.CurrentWeapon;
        Assert.NotNull(fists);
        Assert.Same(copy.Transform, fists!.Transform.Parent);
        Assert.NotNull(fists.InflictDamageEvent);
        // Arming the copy must not unhook the first character.
        Assert.NotNull(_controller.WeaponSet.Slots[0].WeaponInstance!.InflictDamageEvent);
    }

    [Fact]
    public void ALockedSet_RefusesEquipAndSlotChoice()
    {
        var item = new GameItemWeapon { ID = 5, Weapon = new GameObject("T", active: false).AddComponent<CountingWeapon>() };
        _controller.LockWeponSet();
        // A refusal is -1, distinct from the 0 that means the slot was empty.
        Assert.Equal(-1, _controller.EquipWeapon(item, 2, false));
        var before = _controller.CurrentWeapon;
        _controller.ChooseSlot(2);
        Assert.Same(before, _controller.CurrentWeapon);
        _controller.UnlockWeponSet();
        // The lock is off again, so this refusal comes from the index: the set has just three
        // slots.
        Assert.Equal(-1, _controller.EquipWeapon(item, 9, false));
    }
}

static class WeaponTestExtensions
{
    /// <summary>
    /// Changes the weapon itself and returns it, so that the change fits inside an expression; no
    /// copy is made.
    /// </summary>
    public static Weapon With(this Weapon w, WeaponTypes type)
    {
        w.Type = type;
        return w;
    }
}
