/*
 * Puts a chasing police tank near the hero and checks when its gunner takes the launcher, turns
 * the tower, fires and lets go. Tank builds the chaser at rest, and Gunner and TowerYaw read its
 * state as the simulation runs. The tests lower the police relation to set the turret working, and
 * take a recharging launcher as the sign of a shot. The range and angle rule is also checked
 * alone, through InReach.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Traffic;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

/// <summary>The police tank's gunner: taken and released with the chase, turning on the hero and firing when near and in front.</summary>
public sealed class PoliceTankTurretTests : ChaseFixture
{
    Autopilot Tank(Vector3 at, float yaw = 0f)
    {
        var pilot = Chase(at, yaw, PoliceTank.Template, AutopilotTemplate.PoliceTankName);
        BodyOf(pilot).Velocity = Vector3.Zero;
        return pilot;
    }

    static AutoPilotGunController Gunner(Autopilot pilot) => pilot.GetComponent<AutoPilotGunController>()!;

    static float TowerYaw(Autopilot pilot)
    {
        var tank = (DrivableTank)pilot.Vehicle!;
        // The forward is taken into the hull's space, so turning the hull alone does not change
        // the result. A local forward of (1, 0, 0) gives 90 degrees, so positive is to the tank's
        // right.
        var local = tank.Transform.InverseTransformDirection(tank.Tower!.Forward);
        return MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
    }

    [Theory]
    [InlineData(14f, 30f, true)]
    [InlineData(16f, 0f, false)]
    [InlineData(14f, 40f, false)]
    [InlineData(15f, 0f, false)]
    [InlineData(0f, 0f, true)]
    public void TheGunFires_CloserThan15m_AndWithin35DegreesOfTheLauncher(float distance, float angle, bool fires)
    {
        // At 14 m and 30 degrees the offset is about 7 m sideways and 12.1 m ahead. Exactly 15 m
        // is already out of reach, while a zero offset, which has no direction, counts as in
        // reach.
        var d = Quaternions.Euler(0f, angle, 0f).Rotate(Vector3.UnitZ) * distance;
        Assert.Equal(fires, AutoPilotGunController.InReach(d, Vector3.UnitZ));
    }

    [Fact]
    public void TheChaseTakesTheGunner_WithItsOwnLauncher_AndDeInitGivesItBack()
    {
        var pilot = Tank(new Vector3(-6f, 0.3f, -40f));
        var gun = Gunner(pilot);
        var tank = (DrivableTank)pilot.Vehicle!;
        Assert.True(gun.IsInit);
        Assert.Same(tank.Tower, gun.Tower);
        Assert.NotNull(gun.tankWeapon);
        Assert.Same(tank.MainGunOut, gun.tankWeapon!.Transform.Parent);
        // A second Init, here without a driver, must leave the launcher owned by the tank's dummy
        // driver.
        gun.Init(tank, null);
        Assert.Same(tank.DummyDriver!.DriverStatus, gun.tankWeapon.WeaponOwner);
        // Kept because DeInit clears the gunner's reference, and the pool is asked about this
        // object afterwards.
        var launcher = gun.tankWeapon;
        pilot.DeInit();
        Assert.False(gun.IsInit);
        Assert.Null(gun.tankWeapon);
        Assert.False(Pool.IsInUse(launcher.GameObject));
        // Euler angles read from 0 to 360, so a barrel raised by 10 degrees shows as 350.
        Assert.Equal(360f - gun.MaxElevationLimit, tank.MainGun!.LocalEulerAngles.X, 1);
        gun.DeInit();
    }

    [Fact]
    public void OnACar_TheGunnerNeverTakesTheGun()
    {
        var pilot = Chase(new Vector3(-6f, 0.1f, -40f), autopilot: AutopilotTemplate.PoliceTankName);
        Assert.False(Gunner(pilot).IsInit);
        Host.Seconds(0.5f);
        Assert.Null(Gunner(pilot).tankWeapon);
    }

    [Fact]
    public void WhileTheHeroIsWanted_TheTurretTurnsOnIt_AndStopsAtOnceWhenThePoliceValueIsBackAtZero()
    {
        // The tank stands 12 m off with the hero on its right.
        var pilot = Tank(new Vector3(-12f, 0.3f, 0f));
        Host.Seconds(1f);
        float calm = TowerYaw(pilot);
        Assert.InRange(calm, -2f, 2f);
        Factions.ChangePlayerRelations(Faction.Police, -1f);
        Host.Seconds(3f);
        float turned = TowerYaw(pilot);
        Assert.True(turned > calm + 5f, $"turret at {turned}°");
        Factions.ChangePlayerRelations(Faction.Police, 1f);
        Assert.Equal(0f, Police);
        Host.Seconds(1f);
        // The hinge spring is off: with the gunner idle the turret drifts no further toward the hero.
        Assert.InRange(TowerYaw(pilot), -90f, turned + 3f);
    }

    [Fact]
    public void AHeroInFrontOfTheLauncher_IsShot_ButNotWhileItLiesAsARagdoll()
    {
        var pilot = Tank(new Vector3(0f, 0.3f, -12f));
        var gun = Gunner(pilot);
        Factions.ChangePlayerRelations(Faction.Police, -1f);
        // No frame runs between the relation change and the ragdoll, so the gunner cannot fire in
        // between.
        Body.ReplaceOnRagdoll(true, false);
        Assert.NotNull(Body.CurrentRagdoll);
        Host.Seconds(0.5f);
        Assert.False(gun.tankWeapon!.IsRecharging);
        Assert.Equal(0f, gun.inputSteer);
        Body.ResetRagdoll();
        Host.Until(() => Body.CurrentRagdoll == null, 600);
        Host.Until(() => gun.tankWeapon!.IsRecharging, 120);
        Assert.True(gun.tankWeapon!.IsRecharging, "fired as soon as the hero stood again");
    }

    [Fact]
    public void TheFireTest_LooksAlongTheLauncher_NotTheHull()
    {
        var pilot = Tank(new Vector3(0f, 0.3f, -12f));
        var gun = Gunner(pilot);
        var launcher = gun.tankWeapon!.Transform;
        var ahead = pilot.Transform.Position + pilot.Transform.Forward * 10f;
        // Hull toward the point, launcher across it: no shot.
        gun.MainGun!.Rotation = Quaternions.LookRotation(pilot.Transform.Right, Vectors.Up);
        // Shooting is called directly with no frame stepped, so physics cannot swing the gun out
        // of the pose set above.
        gun.Shooting(ahead);
        Assert.False(gun.tankWeapon.IsRecharging);
        gun.MainGun.Rotation = Quaternions.LookRotation(ahead - launcher.Position, Vectors.Up);
        gun.Shooting(ahead);
        Assert.True(gun.tankWeapon.IsRecharging);
    }
}
