/*
 * Checks the manager that shows muzzle flashes and tracers and opens the weapon panel. The
 * constructor gives it three emitters, one for each kind of shot, and each test triggers an effect
 * and reads where the emitter stands and whether it plays. The flash test goes the whole way, from
 * an attack prepared on a controller through the gun to the emitter, so it depends on the order of
 * setup calls. The others call the manager directly.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Tests.Combat;

public class WeaponManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly WeaponManager _manager;

    public WeaponManagerTests()
    {
        var go = new GameObject("WeaponManager");
        _manager = go.AddComponent<WeaponManager>();
        _manager.GunShotSfx = Flash("Gun");
        _manager.LaserShotSfx = Flash("Laser");
        _manager.AlternativeLaserShotSfx = Flash("AltLaser");
    }

    public void Dispose() => _host.Dispose();

    static GunSFX Flash(string name)
    {
        // Built inactive so that PlayOnAwake is already off when the particle system wakes;
        // otherwise it could be playing before any shot and the test would prove nothing.
        var go = new GameObject(name, active: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 2));
        var sfx = go.AddComponent<GunSFX>();
        go.SetActive(true);
        return sfx;
    }

    [Theory]
    [InlineData(ShotSFXType.Gun, "Gun")]
    [InlineData(ShotSFXType.None, "Gun")]
    [InlineData(ShotSFXType.Laser, "Laser")]
    [InlineData(ShotSFXType.AlternativeLaser, "AltLaser")]
    public void AFirearmsShot_FlashesItsKindAtTheMuzzle_ForAMoment(ShotSFXType type, string emitter)
    {
        var holder = new GameObject("Holder", active: false);
        holder.AddComponent<HitEntity>();
        var controller = holder.AddComponent<WeaponController>();
        var gunGo = new GameObject("Rifle");
        gunGo.Transform.SetParent(holder.Transform, false);
        var gun = gunGo.AddComponent<StubGun>();
        gun.ShotSfx = type;
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(gunGo.Transform, false);
        muzzle.Transform.Position = new Vector3(1, 1.5f, 2);
        // A yaw of 90 degrees turns forward from Z to X, which is the direction the emitter must
        // take over.
        muzzle.Transform.Rotation = Quaternions.Euler(0, 90, 0);
        gun.Muzzle = muzzle.Transform;
        controller.Weapons.Add(gun);
        holder.SetActive(true);
        controller.Initialization();
        controller.InitWeapon(0);
        // Prepares the attack; the shot itself comes with AttackWithWeapon, which does nothing
        // without this.
        controller.Attack();

        controller.AttackWithWeapon();

        // Asking for None gives the same emitter as Gun, hence the two rows with one name.
        var sfx = _manager.GetShotSFX(type)!;
        Assert.Equal(emitter, sfx.GameObject.Name);
        Assert.Equal(new Vector3(1, 1.5f, 2), sfx.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, sfx.Transform.Forward) < 1e-4f);
        Assert.True(sfx.emmiters[0].IsPlaying);
        Assert.True(_manager.isFlashing);
        // The flash is on straight after the shot and must have ended by itself 0.15 s later.
        _host.Seconds(0.15f);
        Assert.False(_manager.isFlashing);
    }

    [Fact]
    public void ResetShootSFX_EndsTheFlash_AndTakesTheEmittersBack()
    {
        var muzzle = new GameObject("Muzzle");
        // Moved under the muzzle by hand, so the reset has at least one emitter to bring back.
        _manager.GunShotSfx!.Transform.SetParent(muzzle.Transform, false);
        _manager.StartShootSFX(muzzle.Transform, ShotSFXType.Gun);

        _manager.ResetShootSFX();

        Assert.False(_manager.isFlashing);
        foreach (var sfx in new[] { _manager.GunShotSfx, _manager.LaserShotSfx, _manager.AlternativeLaserShotSfx })
            Assert.Same(_manager.Transform, sfx!.Transform.Parent);
    }

    [Fact]
    public void Tracer_RunsFromTheMuzzleAlongTheShot()
    {
        var go = new GameObject("Tracer", active: false);
        go.AddComponent<ParticleSystem>().Main.PlayOnAwake = false;
        go.AddComponent<TraceSFX>();
        go.SetActive(true);
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.Position = new Vector3(0, 2, 0);

        // The muzzle isn't rotated, so a tracer that faces -Z must have taken its direction from
        // the argument.
        _manager.StartTraceSfx(muzzle.Transform, null, new Vector3(0, 0, -1), 30f);

        Assert.Equal(new Vector3(0, 2, 0), TraceSFX.Instance!.Transform.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, TraceSFX.Instance.Transform.Forward) < 1e-4f);
        Assert.True(TraceSFX.Instance.emmiters[0].IsPlaying);
    }

    [Fact]
    public void TheWeaponPanel_OpensAndCloses_WithTheGameRunning()
    {
        var panel = new GameObject("ChooseWeapon", active: false);
        _manager.chooseWeaponPanel = panel;
        GameplayUtils.PauseGame();

        _manager.OpenWeaponPanel();
        Assert.Equal((true, 1f), (panel.ActiveSelf, Time.TimeScale));

        // Opening has set the time scale back to 1, so the game is paused again to show that
        // closing does so too.
        GameplayUtils.PauseGame();
        _manager.CloseWeaponPanel();
        Assert.Equal((false, 1f), (panel.ActiveSelf, Time.TimeScale));
    }
}
