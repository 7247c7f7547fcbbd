/*
 * Checks a vehicle's health from smoke to wreck: which smoke a health fraction shows, how the fire
 * burns, what death does to car, wreck and occupants, and how the police then judge the hero.
 * Cars, smoke and wrecks come from the pool, so death means going back to it and not being
 * destroyed. The tests change health directly, through OnHit or through Die, depending on which
 * step they need. TestDriverStatus stands for the person in the seat.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;
using Game.Scenes.Ragdolls;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>A seated driver's hit box as the seated drivers set it up: an NPC's of its own health, the hero's passing hits on.</summary>
public sealed class TestDriverStatus : DriverStatus
{
    /// <summary>
    /// With a playerScript the hit goes to the hero and this box loses nothing. Without one, as for
    /// an NPC, the box takes the hit on its own health.
    /// </summary>
    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (playerScript != null) playerScript.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        else base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }
}

/// <summary>Smoke by health, the fire, the death with its wreck and blast, and who dies with the car.</summary>
public sealed class VehicleStatusTests : VehicleFixture
{
    public VehicleStatusTests()
    {
        // Set before each test, because the crime tests read the police's relation value and the
        // deaths need ragdolls to spawn.
        FactionsManager.Instance.m_RelationManager = RelationTables.Create();
        RagdollTemplates.AddDeathRagdolls(new GameObject("Deaths").AddComponent<PlayerDieManager>());
    }

    float Police => FactionsManager.Instance.GetPlayerRelationsValue(Faction.Police);

    /// <summary>
    /// Writes the health without a hit, so no fire starts, and must therefore refresh the smoke
    /// itself.
    /// </summary>
    static void SetHealth(VehicleStatus status, float fraction)
    {
        status.Health.Current = status.Health.Max * fraction;
        status.UpdateSmokeState();
    }

    /// <summary>
    /// The halves show the rounding: 0.75 counts as 0.8 and gives no smoke, while 0.7 gives Low;
    /// 0.25 counts as 0.2 and gives Critical, while 0.3 is still Medium.
    /// </summary>
    [Theory]
    [InlineData(1f, VehicleStatus.SmokeState.None, null)]
    [InlineData(0.75f, VehicleStatus.SmokeState.None, null)]
    [InlineData(0.7f, VehicleStatus.SmokeState.Low, VehicleEffects.SmokeLow)]
    [InlineData(0.5f, VehicleStatus.SmokeState.Medium, VehicleEffects.SmokeMedium)]
    [InlineData(0.3f, VehicleStatus.SmokeState.Medium, VehicleEffects.SmokeMedium)]
    [InlineData(0.25f, VehicleStatus.SmokeState.Critical, VehicleEffects.SmokeCritical)]
    public void TheHealthFraction_ToTheNearestTenth_ChoosesTheSmoke(float fraction, VehicleStatus.SmokeState state, string? smoke)
    {
        var status = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f)).GetVehicleStatus()!;
        SetHealth(status, fraction);
        Assert.Equal(state, status.CurrentSmokeState);
        // The active smoke is a pooled copy, so its template's name is compared.
        Assert.Equal(smoke, status.CurrentSmoke == null ? null : Pool.TemplateOf(status.CurrentSmoke)!.Name);
        if (smoke != null) Assert.Equal(status.SmokePoint!.Transform, status.CurrentSmoke!.Transform.Parent);
    }

    [Fact]
    public void AFractionOfZero_KeepsTheSmokeItHas()
    {
        var status = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f)).GetVehicleStatus()!;
        SetHealth(status, 0.6f);
        // 0.04 rounds to 0, and for 0 no new smoke is chosen, so the Low smoke from 0.6 stays.
        SetHealth(status, 0.04f);
        Assert.Equal(0f, status.HealthProcent);
        Assert.Equal(VehicleStatus.SmokeState.Low, status.CurrentSmokeState);
    }

    [Fact]
    public void AHitToAQuarter_SetsTheCarOnFire_BurningTenASecond_AndASecondIgnitionDoesNothing()
    {
        var status = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f)).GetVehicleStatus()!;
        // Taking three quarters leaves exactly a quarter, at which the car catches fire.
        status.OnHit(DamageType.Bullet, null, status.Health.Max * 0.75f, Vector3.Zero, Vector3.Zero);
        Assert.True(status.IsBurning);
        // The fire's first bite comes at once.
        Assert.Equal(status.Health.Max * 0.25f - VehicleStatus.BurnDamage, status.Health.Current, 2);
        status.IgniteCar();
        // Bites fall at 0, 1 and 2 s, which makes three. Had the second ignition started a fire of
        // its own, more would be missing.
        Host.Seconds(2.05f);
        Assert.Equal(status.Health.Max * 0.25f - 3f * VehicleStatus.BurnDamage, status.Health.Current, 2);

        // Repair must put the fire out as well as add health, or the health would drop again in
        // the 2 s below.
        status.Repair(500f);
        Assert.False(status.IsBurning);
        float repaired = status.Health.Current;
        Host.Seconds(2f);
        Assert.Equal(repaired, status.Health.Current);
    }

    [Fact]
    public void Death_ThrowsTheWreckUp_WithItsWheelsOff_ExplodesAndReturnsTheWreckAfterFiveSeconds()
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        var status = car.GetVehicleStatus()!;
        status.Die();
        // The car goes back at once, and a wreck from the pool takes its place.
        Assert.False(Pool.IsInUse(car.GameObject));
        var wreck = status.DestroyedReplace!;
        Assert.True(Pool.IsInUse(wreck));
        var destroyed = wreck.GetComponent<DestroyedCar>()!;
        Host.Frames(10, Time.FixedDeltaTime);
        Assert.True(wreck.GetComponent<Rigidbody>()!.Velocity.Y > 1f);
        foreach (var wheel in destroyed.LeftWheels) Assert.Null(wheel.Transform.Parent);
        Assert.All(destroyed.RightWheels, w => Assert.False(w.IsKinematic));
        // The two sides fly apart: a left wheel moves further toward -x than a right one.
        Assert.True(destroyed.LeftWheels[0].Velocity.X < destroyed.RightWheels[0].Velocity.X);

        // The ten steps above already count toward the five seconds, so this stops just short of
        // them and the next 0.3 s goes past.
        Host.Seconds(4.6f);
        Assert.True(Pool.IsInUse(wreck));
        Host.Seconds(0.3f);
        Assert.False(Pool.IsInUse(wreck));
        // The wheels must be back under the wreck when it returns, or its next use would lack
        // them.
        Assert.All(destroyed.LeftWheels, w => Assert.Equal(wreck.Transform, w.Transform.Parent));

        // Taken again, the car is whole: alive, not burning, at full health.
        var again = Pool.GetFromPool(Templates.Get(CarModels.Sedan.Name), new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        // The pool hands out the same object, so the status read below is the one that died and
        // must have been reset.
        Assert.Same(car.GameObject, again);
        Assert.False(status.Dead);
        Assert.Equal(status.Health.Max, status.Health.Current);
    }

    [Fact]
    public void ACarWithoutAWreckOrABlast_StillLeavesTheWorldWhenItDies()
    {
        // A template of its own, because clearing DestroyReplace on the shared one would change
        // other cars.
        var template = CarTemplates.BuildCar(CarModels.Sedan);
        template.Name = "PlainSedan";
        template.GetComponentInChildren<VehicleStatus>(true)!.DestroyReplace = null;
        var car = Pool.GetFromPool(template, new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        var status = car.GetComponentInChildren<VehicleStatus>()!;
        status.Die();
        Assert.True(status.DestroyedReplace == null);
        Assert.False(Pool.IsInUse(car));
    }

    [Fact]
    public void TheHeroInsideAnExplodingCar_DiesOnce_AMetreToItsLeft()
    {
        // Turned by 90 degrees, so the car's left is not the world's -x and an offset along the
        // world's axis would fail.
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f), yaw: 90f);
        Drive(car);
        var hitBox = new GameObject("HeroHitBox", active: false).AddComponent<TestDriverStatus>();
        // Wired before activation, so the box already passes hits on to the hero when it wakes.
        hitBox.playerScript = Body;
        hitBox.IsPlayer = true;
        hitBox.Transform.SetParent(car.Transform, false);
        hitBox.GameObject.SetActive(true);
        car.CurrentDriver = hitBox;
        int deaths = 0;
        // The blast and the car's death could both reach the hero, so deaths are counted and must
        // come to one.
        Body.DiedEvent += () => deaths++;
        // Read before Die, because the car then leaves for the pool and the hero is moved.
        var seat = Hero.Transform.Position;
        var right = car.Transform.Right;

        car.GetVehicleStatus()!.Die(Body);

        Assert.True(Body.Dead);
        Assert.Equal(1, deaths);
        Assert.Null(Hero.Transform.Parent);
        // The body settles a little as it goes down; the place is what counts.
        Assert.True(Vector3.Distance(seat - right, Hero.Transform.Position) < 0.05f, $"hero at {Hero.Transform.Position}, seat {seat}");
        Assert.Null(car.AttachedController);
    }

    [Fact]
    public void DestroyingACarWithItsDriverInside_CountsACrime_BesidesTheDriversOwnDeath()
    {
        var car = Car(CarModels.Taxi, new Vector3(0f, 0.1f, 0f));
        var driverGo = new GameObject("Driver", active: false);
        driverGo.Transform.SetParent(car.Transform, false);
        var driver = driverGo.AddComponent<TestDriverStatus>();
        driver.Faction = Faction.Civilian;
        driverGo.SetActive(true);
        driver.Initialization();
        car.CurrentDriver = driver;
        float before = Police;

        // 5000 is far more than the car has, so one hit destroys it. The owner must reach the
        // driver too, as LastHitOwner shows.
        car.GetVehicleStatus()!.OnHit(DamageType.Bullet, Body, 5000f, Vector3.Zero, Vector3.Zero);

        Assert.True(driver.Dead);
        Assert.Same(Body, driver.LastHitOwner);
        // The wreck with its driver inside is a crime of its own, and the hero's blow on the driver (a civilian, whom
        // the police befriend) is another, counted by the driver's hit box.
        Assert.Equal(before - 2f, Police);
    }

    [Fact]
    public void DamageToTheHerosOwnCar_AttacksNobody()
    {
        var car = Car(CarModels.Taxi, new Vector3(0f, 0.1f, 0f));
        // Makes this the hero's own car. A civilian then takes the driver's place, so that only
        // the ownership can explain why the relation stays unchanged.
        Drive(car);
        var driverGo = new GameObject("Driver", active: false);
        driverGo.Transform.SetParent(car.Transform, false);
        var driver = driverGo.AddComponent<TestDriverStatus>();
        driver.Faction = Faction.Civilian;
        driverGo.SetActive(true);
        car.CurrentDriver = driver;
        float before = Police;
        // Only 50 damage, since the test is about the attack and not about a death.
        car.GetVehicleStatus()!.OnHit(DamageType.Bullet, Body, 50f, Vector3.Zero, Vector3.Zero);
        Assert.Equal(before, Police);
    }
}
