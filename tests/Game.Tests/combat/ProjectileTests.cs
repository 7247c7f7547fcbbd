/*
 * Launches pooled projectiles and follows them from the muzzle to their return to the pool. Take
 * draws an instance from a template, Fire adds launch speed and calls Init as a launcher would,
 * and the tests then step the host until PoolManager no longer counts the projectile as in use.
 * Between those points they check flight, damage, blast and what is left behind, such as smoke or
 * gas. In Init, -1 for a damage means that the projectile keeps its own value. The last tests
 * cover line drawing and a simple mover, which need no pool.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Effects;
using Game.Weapons;

namespace Game.Tests.Combat;

/// <summary>The game's projectile templates launched from 1 m above the origin along +z, toward a wall 20 m away.</summary>
public class ProjectileTests : IDisposable
{
    /// <summary>
    /// Fixed step in seconds. At 50 m/s a rocket covers 1 m in it and at 10 m/s a missile covers
    /// 0.2 m, which sets how tight the distance checks can be.
    /// </summary>
    const float Step = 0.02f;
    static readonly Vector3 Muzzle = new(0f, 1f, 0f);
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    readonly PoolManager _pool;

    public ProjectileTests()
    {
        _pool = new GameObject("Pool").AddComponent<PoolManager>();
        var ground = new GameObject("Ground", active: false) { Layer = Layers.Terrain };
        // The box is 1 m thick, so its top lies at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        ground.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    static GameObject Wall(float z = 20f)
    {
        var go = new GameObject("Wall", active: false) { Layer = Layers.SimpleStaticObject };
        // Half the box's 1 m depth is added so that the face toward the muzzle lies at z. The 6 m
        // height centred on y = 3 stands the wall on the ground.
        go.Transform.Position = new Vector3(0f, 3f, z + 0.5f);
        go.AddComponent<BoxCollider>().Size = new Vector3(20f, 6f, 1f);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Kinematic, so gravity and blasts do not move the entity and its distances stay as placed.
    /// </summary>
    static T Entity<T>(Vector3 at, string name = "Target", float radius = 0.4f) where T : HitEntity, new()
    {
        var go = new GameObject(name, active: false) { Layer = Layers.Character };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var e = go.AddComponent<T>();
        go.SetActive(true);
        return e;
    }

    /// <summary>
    /// The instance comes from a pool, so a test that ends without an impact hands it back with
    /// DeInit.
    /// </summary>
    T Take<T>(string template, Quaternion? rotation = null) where T : Projectile
        => _pool.GetFromPool(Templates.Get(template), Muzzle, rotation ?? Quaternion.Identity).GetComponent<T>()!;

    /// <summary>As a launcher fires: the weapon's damage, the projectile's own blast, a velocity change along the muzzle.</summary>
    T Fire<T>(string template, HitEntity? owner = null, float speed = 50f, float damage = 30f) where T : Projectile
    {
        var p = Take<T>(template);
        p.GetComponent<Rigidbody>()!.AddForce(p.Transform.Forward * speed, ForceMode.VelocityChange);
        // The -1 leaves the blast at the projectile's own strength, while damage is what a direct
        // hit takes.
        p.Init(owner, -1f, damage, DamageType.Explosion, 0f);
        return p;
    }

    bool InUse(Component c) => _pool.IsInUse(c.GameObject);

    [Fact]
    public void ARocket_LeavesAt50_ExplodesOnTheWall_ThrowsTheNpcBesideIt_AndItsSmokeLingersThenGoesBack()
    {
        Wall();
        var npc = Entity<KnockDownProbe>(new Vector3(2f, 1f, 19f), "Npc");
        // Enough health to outlive the blast, so the knock-down can be counted on a living npc.
        npc.Health.Setup(1000f, 1000f);
        _host.Frame(Step);
        var rocket = Fire<BallisticProjectile>(ProjectileTemplates.RocketTemplate);
        Assert.True(rocket.Trail!.ActiveSelf);
        // Fetched while the smoke is still a child of the rocket; after the explosion it has no
        // parent and could not be found from there.
        var smoke = rocket.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(smoke.IsPlaying);
        _host.Frame(Step);
        Assert.Equal(50f, rocket.rigidBody!.Velocity.Z, 0);

        // The wall is 20 m away at 50 m/s, so impact comes near 0.4 s, well inside the limit of 60
        // steps (1.2 s).
        _host.Until(() => !InUse(rocket), 60, Step);
        Assert.False(InUse(rocket));
        Assert.InRange(Time.Elapsed, 0.3f, 0.5f);
        Assert.True(npc.Health.Current < npc.Health.Max);
        Assert.Single(npc.KnockDowns);
        Assert.False(rocket.Trail.ActiveSelf);
        // The smoke stays where the rocket ended, emitting no more, and goes back once it has faded.
        Assert.Null(smoke.Transform.Parent);
        Assert.False(smoke.IsEmitting);
        Assert.True(smoke.Transform.Position.Z > 18f);
        Assert.True(InUse(smoke));
        _host.Seconds(ProjectileTemplates.RocketSmokeSeconds + 0.1f, Step);
        Assert.False(InUse(smoke));
        Assert.Equal(0, smoke.ParticleCount);
    }

    [Fact]
    public void ARocketFiredFromInsideItsOwner_PassesThroughIt_AndHurtsWhatItHitsNext()
    {
        Wall();
        // The sphere of 0.6 is centred on the muzzle, so the rocket starts inside its owner.
        // Without the exemption for the owner it would explode at once, hurt the owner and never
        // reach the target at 10 m.
        var owner = Entity<HitEntity>(Muzzle, "Owner", radius: 0.6f);
        owner.MainCollider = owner.GetComponent<Collider>();
        var target = Entity<HitEntity>(new Vector3(0f, 1f, 10f), "Target");
        _host.Frame(Step);
        var rocket = Fire<BallisticProjectile>(ProjectileTemplates.RocketTemplate, owner);
        _host.Until(() => !InUse(rocket), 60, Step);
        Assert.Equal(owner.Health.Max, owner.Health.Current);
        // The direct hit of 30 and the blast at the centre.
        Assert.True(target.Health.Current <= target.Health.Max - 30f);
    }

    /// <summary>
    /// Only -1 means "keep your own", here 150. Zero is a real value and gives a blast without
    /// damage.
    /// </summary>
    [Theory]
    [InlineData(-1f, 150f)]
    [InlineData(0f, 0f)]
    [InlineData(80f, 80f)]
    public void ALaunchersExplosionDamage_MinusOneKeepsTheRocketsOwn(float given, float expected)
    {
        var rocket = Take<BallisticProjectile>(ProjectileTemplates.RocketTemplate);
        rocket.Init(null, given, -1f, DamageType.Explosion, 0f);
        Assert.Equal(expected, rocket.finalExplosionDamage);
        // The direct damage was also given as -1, so the rocket's own 50 remains.
        Assert.Equal(50f, rocket.ProjectileDamage);
        rocket.DeInit();
    }

    [Fact]
    public void ThePlayersRocket_ExplodesWithItsExplosionStats()
    {
        var hero = Game.Scenes.Hero.HeroBody.Build(new Vector3(10f, 0f, 0f));
        var player = hero.GetComponent<Character.Player>()!;
        var table = new UpgradeList();
        // The multipliers apply to the rocket's own blast: 150 x 2 = 300 damage, and a force of
        // 1000 x 1.5 = 1500.
        table.Add(new StatsMas(StatsList.ExplosionDamageMult, 2f));
        table.Add(new StatsMas(StatsList.ExplosionForceMult, 1.5f));
        player.stats.upgradeValues = table;
        var rocket = Take<BallisticProjectile>(ProjectileTemplates.RocketTemplate);
        rocket.Init(player, -1f, -1f, DamageType.Explosion, 0f);
        Assert.Equal(300f, rocket.finalExplosionDamage);
        Assert.Equal(1500f, rocket.finalExplosionForce);
        // The base value must stay at 150. The product goes into a separate field, so a pooled
        // rocket does not carry one player's bonus into its next launch.
        Assert.Equal(150f, rocket.ExplosionDamage);
        rocket.DeInit();
    }

    [Fact]
    public void AProjectileWithoutAnExplosion_OrThatTouchesNothing_StillGoesBackToThePool()
    {
        Wall();
        _host.Frame(Step);
        var dud = Take<BallisticProjectile>(ProjectileTemplates.RocketTemplate);
        // With no explosion to spawn, the impact must still end the flight and return the
        // projectile.
        dud.ExplosionPrefab = null;
        dud.GetComponent<Rigidbody>()!.AddForce(Vector3.UnitZ * 50f, ForceMode.VelocityChange);
        dud.Init(null);
        _host.Until(() => !InUse(dud), 60, Step);
        Assert.False(InUse(dud));

        // Pitched to fly straight up, away from the wall and the ground, so that its lifetime
        // alone can end the flight.
        var skyward = Take<BallisticProjectile>(ProjectileTemplates.RocketTemplate, Quaternions.Euler(-90f, 0f, 0f));
        skyward.GetComponent<Rigidbody>()!.AddForce(Vector3.UnitY * 50f, ForceMode.VelocityChange);
        skyward.Init(null);
        // Checks on both sides of MaxLifetime: still in use half a second before it, back in the
        // pool half a second after.
        _host.Seconds(Projectile.MaxLifetime - 0.5f, Step);
        Assert.True(InUse(skyward));
        _host.Seconds(1f, Step);
        Assert.False(InUse(skyward));
    }

    HomingProjectile Homing() => Take<HomingProjectile>(ProjectileTemplates.HomingMissileTemplate);

    [Fact]
    public void AHomingMissile_GoesToItsFirstPoint_ThenFollowsAMovingTargetAt10_AndExplodesOnIt()
    {
        var target = Entity<HitEntity>(new Vector3(0f, 1f, 12f));
        target.Health.Setup(1000f, 1000f);
        _host.Frame(Step);
        var missile = Homing();
        var collider = missile.GetComponent<SphereCollider>()!;
        // The collider is off during the first leg, so the missile cannot strike anything before
        // it turns to its target.
        Assert.False(collider.Enabled);
        missile.Init(target, null, -1f, 30f, DamageType.Explosion, 0f);
        Assert.Equal(Muzzle + ProjectileTemplates.HomingFirstPoint, missile.currentTargetPos);

        // Leg 1: 3.6 m at 10 m/s.
        _host.Until(() => missile.homingToTarget, 40, Step);
        Assert.True(missile.homingToTarget);
        // 3.6 m at 10 m/s takes 0.36 s, and the frame run before the launch also counts in
        // Time.Elapsed.
        Assert.InRange(Time.Elapsed, 0.34f, 0.42f);
        Assert.True(collider.Enabled);
        Assert.Equal(Muzzle + ProjectileTemplates.HomingFirstPoint, missile.Transform.Position, new Vector3Near(0.15f));

        // The target walks sideways: the missile bends after it, 0.2 m a step.
        var before = missile.Transform.Position;
        target.Transform.Position += new Vector3(3f, 0f, 0f);
        _host.Frames(10, Step);
        // Ten steps of 0.2 m make a path of 2 m. The straight distance may be a little shorter
        // because the path bends.
        Assert.InRange(Vector3.Distance(before, missile.Transform.Position), 1.8f, 2.1f);
        Assert.True(missile.Transform.Position.X > 0.3f);

        _host.Until(() => !InUse(missile), 200, Step);
        Assert.False(InUse(missile));
        Assert.True(target.Health.Current <= 1000f - 30f);
        Assert.False(collider.Enabled);
    }

    [Fact]
    public void AHomingMissile_AtAPoint_ExplodesThere_AndOneWhoseTargetDied_FliesOnToItsLastPlace()
    {
        var bystander = Entity<HitEntity>(new Vector3(1.5f, 0.5f, 8f), "Bystander");
        _host.Frame(Step);
        var atPoint = Homing();
        // This Init takes a position instead of an entity. The bystander is 1.5 m to the side, so
        // its loss comes from the blast and not from a direct hit.
        atPoint.Init(new Vector3(0f, 0.5f, 8f), null, -1f, -1f, DamageType.Explosion, 0f);
        _host.Until(() => !InUse(atPoint), 300, Step);
        Assert.False(InUse(atPoint));
        Assert.True(bystander.Health.Current < bystander.Health.Max);

        var doomed = Entity<HitEntity>(new Vector3(-20f, 1f, 10f), "Doomed");
        _host.Frame(Step);
        var orphan = Homing();
        orphan.Init(doomed, null, -1f, -1f, DamageType.Explosion, 0f);
        _host.Until(() => orphan.homingToTarget, 40, Step);
        // Dead and swapped for its ragdoll, as a street NPC is.
        doomed.Die();
        doomed.GameObject.SetActive(false);
        _host.Frames(2, Step);
        Assert.False(orphan.haveTarget);
        var last = orphan.Transform.Position;
        // Records the position while the missile is still in use, so last is its final place in
        // flight and not wherever the pool keeps it. The tolerance of 0.3 covers the 0.2 m of one
        // step.
        _host.Until(() =>
        {
            if (!InUse(orphan)) return true;
            last = orphan.Transform.Position;
            return false;
        }, 400, Step);
        Assert.False(InUse(orphan));
        Assert.Equal(new Vector3(-20f, 1f, 10f), last, new Vector3Near(0.3f));
    }

    /// <summary>
    /// Without a target the missile flies on its launch speed. Five steps at 10 m/s bring it to
    /// about 1 m, still unarmed; the upper bound of 1.5 leaves room for the step that crosses 1.2.
    /// </summary>
    [Fact]
    public void ASimplyLaunchedMissile_KeepsItsDamageForMinusOne_AndArms1Point2FromTheMuzzle()
    {
        var missile = Homing();
        missile.Init(null, -1f, -1f, DamageType.Explosion, 0f);
        Assert.Equal(40f, missile.ProjectileDamage);
        var collider = missile.GetComponent<SphereCollider>()!;
        missile.GetComponent<Rigidbody>()!.AddForce(Vector3.UnitZ * 10f, ForceMode.VelocityChange);
        _host.Frames(5, Step);
        Assert.False(collider.Enabled);
        _host.Until(() => collider.Enabled, 20, Step);
        Assert.InRange(missile.Transform.Position.Z, 1.2f, 1.5f);
        missile.DeInit();
    }

    [Fact]
    public void AHomingHit_TakesTheMissilesDamageFromARobot_AndAGasGrenade_TakesAllOfIt()
    {
        Robot(new Vector3(0f, 1f, 6f), out var first);
        // Makes the missile aim at the robot's centre, with no offset.
        first.GetComponent<HitEntity>()!.NPCShootVectorOffset = Vector3.Zero;
        _host.Frame(Step);
        var missile = Homing();
        // Any blast fells a robot: only the direct hit shows here.
        missile.ExplosionPrefab = null;
        missile.Init(first.GetComponent<HitEntity>()!, null, -1f, 30f, DamageType.Explosion, 0f);
        _host.Until(() => !InUse(missile), 200, Step);
        Assert.Equal(first.MaxHealth - 30f, first.CurrentHealth);

        Robot(new Vector3(0f, 1f, 6f), out var robot);
        _host.Frame(Step);
        Fire<EffectAreaProjectile>(ProjectileTemplates.AreaGrenadeTemplate, speed: 12f);
        _host.Until(() => robot.IsDead, 100, Step);
        Assert.True(robot.IsDead);
    }

    /// <summary>
    /// Gives the robot two health stores. The tests judge the HealthController's 500, while the
    /// HitEntity gets 10,000 so that it does not die first.
    /// </summary>
    GameObject Robot(Vector3 at, out HealthController health)
    {
        var e = Entity<HitEntity>(at, "Robot", radius: 0.6f);
        e.Health.Setup(10_000f, 10_000f);
        health = e.GameObject.AddComponent<HealthController>();
        health.MaxHealth = 500f;
        health.CurrentHealth = 500f;
        return e.GameObject;
    }

    [Fact]
    public void AGasGrenade_LeavesItsAreaAlongTheSurfaceItHit_HurtingEachInside100ASecond_UntilItGoesBack5sAfter()
    {
        // A wall facing the grenade: the gas lies against it, not toward the world's origin.
        Wall(4f);
        var inside = Entity<HitEntity>(new Vector3(1.5f, 1f, 3f), "Inside");
        inside.Health.Setup(2000f, 2000f);
        _host.Frame(Step);
        var grenade = Fire<EffectAreaProjectile>(ProjectileTemplates.AreaGrenadeTemplate, speed: 12f);
        _host.Until(() => !InUse(grenade), 100, Step);
        var area = grenade.effectArea;
        // The grenade has let go of its area on returning to the pool, so the test finds the gas
        // through the pool's list of items in use, where there must be exactly one.
        Assert.Null(area);
        var areas = new DamageOverTimeArea[4];
        Assert.Equal(1, _pool.GetItemInUse(areas));
        var gas = areas[0];
        // The area's up axis is the normal of the wall's near face, which points back at the
        // grenade along -z.
        Assert.Equal(-Vector3.UnitZ, gas.Transform.Up, new Vector3Near(0.05f));
        Assert.True(gas.IsActive);

        // Measured from here, so damage taken before this moment does not count: 3 s at 100 a
        // second make 300.
        float hurtAt = inside.Health.Current;
        _host.Seconds(3f, Step);
        Assert.Equal(300f, hurtAt - inside.Health.Current, 0);
        // Uses up the rest of the damage time plus 4.8 s, so the area is still out. The next 0.4 s
        // lead to 5.2 s, just past the 5 s it lingers.
        _host.Seconds(ProjectileTemplates.DamageAreaSeconds - 3f + 4.8f, Step);
        Assert.True(_pool.IsInUse(gas.GameObject));
        _host.Seconds(0.4f, Step);
        Assert.False(_pool.IsInUse(gas.GameObject));
    }

    [Fact]
    public void TheArcLine_Draws30PointsRaisedByItsHeightInTheMiddle_AndTheTongueWavesAlongX()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(0f, 0f, 10f);
        var go = new GameObject("Line", active: false);
        var line = go.AddComponent<LineRenderer>();
        var arc = go.AddComponent<ParabolicLineRenderer>();
        arc.startPoint = a;
        arc.endPoint = b;
        arc.height = 2f;
        go.SetActive(true);
        _host.Frame();
        Assert.Equal(30, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(b.Position, line.GetPosition(29));
        Assert.Equal(2f, ParabolicLineRenderer.CalculateParabolicPoint(a.Position, b.Position, 2f, 0.5f).Y, 4);
        // With 30 points none falls on the exact middle. Point 14 lies at 14/29, about 0.483 of
        // the way, where a parabola of height 2 reaches about 1.998.
        Assert.InRange(line.GetPosition(14).Y, 1.99f, 2f);
        Assert.Equal(1f, ParabolicLineRenderer.CalculateTonguePoint(a.Position, b.Position, 1f, 1f, 0.25f).X, 4);
        go.SetActive(false);
        // Switching the arc off shrinks the line to two points, so the curve does not remain in
        // the renderer.
        Assert.Equal(2, line.PositionCount);
    }

    [Fact]
    public void AStraightMover_CarriesItsObjectAlongItsForwardAxis()
    {
        var go = new GameObject("Bullet");
        // A yaw of 90 degrees turns forward from +z to +x, so movement along a fixed world axis
        // would fail here. The mover covers 10 units in the second.
        go.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        go.AddComponent<DummyBulletMove>();
        _host.Seconds(1f);
        Assert.Equal(new Vector3(10f, 0f, 0f), go.Transform.Position, new Vector3Near(0.2f));
    }
}

/// <summary>Vectors equal within a distance.</summary>
public sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code. No hash of the
    /// coordinates can promise that, so a constant is used and Equals decides.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
