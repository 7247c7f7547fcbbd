using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;
using Game.Shop;
using Game.Weapons;

namespace Game.Tests.Combat;

/// <summary>Counts the attacks it is asked for; a stand-in firearm for slot tests.</summary>
public sealed class CountingWeapon : Weapon
{
    public int Attacks;
    public override void Attack(HitEntity owner) => Attacks++;
    public override void Attack(HitEntity owner, Vector3 direction) => Attacks++;
    public override void Attack(HitEntity owner, HitEntity victim) => Attacks++;
}

public class WeaponControllerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly WeaponController _controller;
    readonly List<CountingWeapon> _weapons = new();

    public WeaponControllerTests()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        PlayerStoreProfile.ClearLoadout();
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
        Assert.NotNull(_weapons[expected].InflictDamageEvent);
        Assert.Null(_weapons[from].InflictDamageEvent);
    }

    [Fact]
    public void SwitchWeapon_WithOneWeapon_DoesNothing()
    {
        _controller.Weapons.RemoveRange(1, 2);
        _controller.InitWeapon(0);
        _controller.SwitchWeapon(true);
        Assert.Equal(0, _controller.currentWeaponIndex);
    }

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
        _controller.Attack();
        _controller.AttackWithWeapon();
        _controller.AttackWithWeapon();
        Assert.Equal(2, _weapons[0].Attacks);
    }

    [Fact]
    public void Equip_IntoASlot_ThenChooseIt_TakesTheCopyUp_AndWritesTheLoadoutUnlessTemporary()
    {
        var template = new GameObject("RifleTemplate", active: false).AddComponent<CountingWeapon>();
        var item = new GameItemWeapon { ID = 12, Weapon = template };

        Assert.Equal(0, _controller.EquipWeapon(item, 2, temporary: true));
        Assert.False(_controller.WeaponSlotIsEmpty(2));
        var copy = _controller.WeaponSet.Slots[2].WeaponInstance!;
        Assert.NotSame(template, copy);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.False(Engine.Prefs.HasKey(BaseProfile.KeyPrefix + PlayerStoreProfile.LoadoutKey));

        Assert.Equal(12, _controller.EquipWeapon(new GameItemWeapon { ID = 13, Weapon = template }, 2, temporary: false));
        Assert.True(Engine.Prefs.HasKey(BaseProfile.KeyPrefix + PlayerStoreProfile.LoadoutKey));

        _controller.ChooseSlot(2);
        Assert.Same(_controller.WeaponSet.Slots[2].WeaponInstance, _controller.CurrentWeapon);
        Assert.True(_controller.CurrentWeapon!.GameObject.ActiveSelf);
        Assert.NotNull(_controller.CurrentWeapon.InflictDamageEvent);

        _controller.UnEquipWeapon(2);
        Assert.True(_controller.WeaponSlotIsEmpty(2));
        Assert.Same(_controller.WeaponSet.Slots[0].WeaponInstance, _controller.CurrentWeapon);
        Assert.Equal(0, PlayerStoreProfile.CurrentLoadout.Weapons["WeaponSlot2"]);
    }

    [Fact]
    public void ALockedSet_RefusesEquipAndSlotChoice()
    {
        var item = new GameItemWeapon { ID = 5, Weapon = new GameObject("T", active: false).AddComponent<CountingWeapon>() };
        _controller.LockWeponSet();
        Assert.Equal(-1, _controller.EquipWeapon(item, 2, false));
        var before = _controller.CurrentWeapon;
        _controller.ChooseSlot(2);
        Assert.Same(before, _controller.CurrentWeapon);
        _controller.UnlockWeponSet();
        Assert.Equal(-1, _controller.EquipWeapon(item, 9, false));
    }
}

static class WeaponTestExtensions
{
    public static Weapon With(this Weapon w, WeaponTypes type)
    {
        w.Type = type;
        return w;
    }
}
