/*
 * Sets off pooled blasts at the origin of a headless world and checks what damage and push reach
 * the things around it. A test places entities, bodies and walls at measured distances, then calls
 * Blast, which runs a frame, takes a copy from the pool, starts it with Init and runs a second
 * frame before the asserts read health and velocity. At 5 m of a 10 m range half of the damage and
 * half of the push are left, and many expected values rest on that. KnockDownProbe takes the part
 * of NPCs that would otherwise turn into ragdolls.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;

namespace Game.Tests.Combat;

/// <summary>Notes each knock-down a blast asks of an NPC, instead of replacing it by a ragdoll.</summary>
public class KnockDownProbe : HumanoidStatusNPC
{
    public readonly List<(bool CanWakeUp, Vector3 Force, DamageType Type)> KnockDowns = new();

    /// <summary>
    /// The base method is not called, so the NPC stays in the world after a knock-down and a second
    /// blast can still hurt it.
    /// </summary>
    public override void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector, DamageType damageType) => KnockDowns.Add((canWakeUp, forceVector, damageType));
}

/// <summary>Blasts of range 10, damage 100 and push 1000 at the origin, among plain entities and bodies.</summary>
public class ExplosionTests : IDisposable
{
    const float Step = 0.02f;
    static readonly int Affected = Layers.Mask(Layers.Character, Layers.SmallDynamic, Layers.BigDynamic, Layers.Ragdoll, Layers.Vehicle);
    static readonly int Blockers = Layers.Mask(Layers.SimpleStaticObject, Layers.ComplexStaticObject);

    readonly HeadlessHost _host = new();
    readonly PoolManager _pool;
    readonly GameObject _template;

    public ExplosionTests()
    {
        _pool = new GameObject("Pool").AddComponent<PoolManager>();
        _template = Templates.Build("Blast", go =>
        {
            var e = go.AddComponent<Explosion>();
            e.AffectedLayerMask = Affected;
            e.ExplosionBlockerLayerMask = Blockers;
            e.ChangeHumanOnRagdoll = true;
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Lets the new colliders into the physics world, blasts at the origin, then runs one step so pushes show.</summary>
    Explosion Blast(HitEntity? initiator = null, float range = 10f, GameObject[]? ignored = null, bool throwHumans = true)
    {
        _host.Frame(Step);
        var blast = _pool.GetFromPool(_template, Vector3.Zero, Quaternion.Identity).GetComponent<Explosion>()!;
        // Set on each call, because the pool may hand out a copy that an earlier blast left with
        // throwing switched off.
        blast.ChangeHumanOnRagdoll = throwHumans;
        blast.Init(initiator, 100f, range, 1000f, ignored);
        _host.Frame(Step);
        return blast;
    }

    /// <summary>An entity whose nearest point lies <paramref name="distance"/> from the origin along <paramref name="direction"/> (+x).</summary>
    static T Entity<T>(float distance, string name = "Target", Vector3? direction = null) where T : HitEntity, new()
    {
        var go = new GameObject(name, active: false) { Layer = Layers.Character };
        // The centre lies one radius beyond the wanted distance: for 5 the sphere sits at 5.5 and
        // its surface starts at 5, while for 0 it touches the origin.
        go.Transform.Position = (direction ?? Vector3.UnitX) * (distance + 0.5f);
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var e = go.AddComponent<T>();
        go.SetActive(true);
        return e;
    }

    /// <summary>A loose body with its nearest face <paramref name="distance"/> from the origin along <paramref name="direction"/>.</summary>
    static Rigidbody Body(Vector3 direction, float distance, float mass, int layer = Layers.Ragdoll)
    {
        var go = new GameObject("Body", active: false) { Layer = layer };
        // The half metre is half the box's edge, so the distance is exact for a unit direction
        // along an axis; a longer or slanted vector shifts the nearest point.
        go.Transform.Position = direction * (distance + 0.5f);
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        go.SetActive(true);
        return body;
    }

    static GameObject Wall(float x)
    {
        var go = new GameObject("Wall", active: false) { Layer = Layers.SimpleStaticObject };
        go.Transform.Position = new Vector3(x, 0f, 0f);
        // Six metres high and wide around the x axis, so it covers z from -3 to 3 and hides
        // targets set slightly aside as well.
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 6f, 6f);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Damage is 100 × (1 − distance / 10): 2.5 m gives 75, the edge at 10 m gives 0, and 12 m lies
    /// outside the blast.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(2.5f, 75f)]
    [InlineData(5f, 50f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 0f)]
    public void DamageFallsLinearly_ToNothingAtTheEdge(float distance, float damage)
    {
        var target = Entity<HitEntity>(distance);
        Blast();
        Assert.Equal(100f - damage, target.Health.Current, 3);
    }

    [Fact]
    public void APush_Is500TimesItsMultiplierAt5m_BodiesLighterThan4_5StayPut_AndNothingFliesFasterThan30()
    {
        var heavy = Body(Vector3.UnitX, 5f, 100f);
        var light = Body(-Vector3.UnitX, 5f, 4f);
        var lightest = Body(Vector3.UnitZ, 5f, 4.5f);
        foreach (var b in new[] { heavy, light, lightest }) b.GameObject.AddComponent<RagdollMark>();
        Blast();
        // 500 × the ragdoll factor 5 on 100 kg.
        Assert.Equal(25f, heavy.Velocity.X, 1);
        Assert.Equal(Vector3.Zero, light.Velocity);
        // The same push would throw 4.5 kg at 555 m/s.
        Assert.Equal(Explosion.MaxLaunchSpeed, lightest.Velocity.Z, 1);
    }

    /// <summary>
    /// Speeds are the push of 500 left at 5 m, times the target's factor, over its mass: 7.5 m/s on
    /// 100 kg means a factor of 1.5 for the prop, and 0.15 m/s on 1000 kg means 0.3 for the tank.
    /// </summary>
    [Fact]
    public void EachKindOfTarget_IsPushedByItsOwnFactor()
    {
        var prop = new GameObject("Prop", active: false) { Layer = Layers.SmallDynamic };
        prop.Transform.Position = new Vector3(5.5f, 0f, 0f);
        prop.AddComponent<BoxCollider>().Size = Vector3.One;
        var pdo = prop.AddComponent<PseudoDynamicObject>();
        pdo.BodyMass = 100;
        prop.SetActive(true);
        var ragdoll = Body(-Vector3.UnitX, 5f, 100f);
        ragdoll.GameObject.AddComponent<RagdollStatus>();
        var car = Vehicle<DrivableVehicle>(Vector3.UnitZ);
        var tank = Vehicle<DrivableTank>(-Vector3.UnitZ);

        Blast();

        var propBody = pdo.OwnRigidbody!;
        Assert.Equal(7.5f, propBody.Velocity.X, 1);
        Assert.Equal(-25f, ragdoll.Velocity.X, 1);
        // 500 × the car factor 2 on 1000 kg, lifted by a random 0.3..1 of the same.
        Assert.Equal(1f, car.Velocity.Z, 2);
        Assert.InRange(car.Velocity.Y / car.Velocity.Z, 0.29f, 1.01f);
        Assert.Equal(-0.15f, tank.Velocity.Z, 2);
        // The spin is 500 × the factor as an angular impulse, not also times the vehicle's mass.
        Assert.Equal(1000f / car.InertiaTensor.X, MathF.Abs(car.AngularVelocity.X), 1);
    }

    Rigidbody Vehicle<T>(Vector3 direction) where T : DrivableVehicle, new()
    {
        // A vehicle's body weighs ten times its template's once it wakes: 1000 kg at the blast.
        var body = Body(direction, 5f, 100f, Layers.Vehicle);
        // Angular drag would damp the spin during the step after the blast, and the test compares
        // it with the undamped value.
        body.AngularDrag = 0f;
        var status = body.GameObject.AddComponent<VehicleStatus>();
        status.rootDrivableVehicle = body.GameObject.AddComponent<T>();
        return body;
    }

    [Fact]
    public void AWall_ShieldsWhatLiesBehindIt_ButNotARobot()
    {
        var hidden = Entity<HitEntity>(5f);
        var bone = Body(new Vector3(1f, 0f, 0.1f), 6f, 100f);
        bone.GameObject.AddComponent<RagdollMark>();
        var robot = Entity<HitEntity>(5f, "Robot");
        // The straight line from the origin to the robot crosses x = 2 at z ≈ 0.73, well inside
        // the wall, so it is as hidden as the first entity.
        robot.Transform.Position = new Vector3(5.5f, 0f, 2f);
        // The controller holds health apart from the entity's own: the blast takes it from 250 to
        // 0, more than its 100 damage could do by subtraction, and leaves the entity at 100.
        var health = robot.GameObject.AddComponent<HealthController>();
        health.MaxHealth = 250f;
        health.CurrentHealth = 250f;
        var inTheOpen = Entity<HitEntity>(5f, "InTheOpen", -Vector3.UnitX);
        Wall(2f);

        Blast();

        Assert.Equal(100f, hidden.Health.Current);
        Assert.Equal(100f, robot.Health.Current);
        Assert.Equal(Vector3.Zero, bone.Velocity);
        Assert.Equal(0f, health.CurrentHealth);
        Assert.Equal(50f, inTheOpen.Health.Current, 3);
    }

    [Fact]
    public void AnOwnerWithSeveralColliders_OrSeveralBodyParts_IsHurtOnce()
    {
        var npc = Entity<HitEntity>(2f, "Npc");
        npc.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);
        // At 30 m the owner is out of reach itself, so a hit on it can come through its rerouted
        // body parts alone.
        var owner = Entity<HitEntity>(30f, "Owner");
        for (int i = 0; i < 3; i++) Entity<BodyPartDamageReciever>(2f + i * 2f, "Part" + i, Vector3.UnitZ).RerouteEntity = owner;
        int npcHits = 0, ownerHits = 0;
        npc.OnHitEvent += _ => npcHits++;
        owner.OnHitEvent += _ => ownerHits++;

        Blast();

        Assert.Equal(1, npcHits);
        Assert.Equal(1, ownerHits);
        // The first part found sets the damage: 2, 4 or 6 m away, one of them.
        Assert.Contains(MathF.Round(100f - owner.Health.Current), new[] { 80f, 60f, 40f });
    }

    [Fact]
    public void TheInitiatorIsHurtLikeAnyone_UnlessItIsIgnored_WithEverythingBelowIt()
    {
        var initiator = Entity<HitEntity>(1f, "Initiator");
        Blast(initiator);
        Assert.Equal(10f, initiator.Health.Current, 3);
        Assert.Same(initiator, initiator.LastHitOwner);
        Assert.Equal(DamageType.Explosion, initiator.LastDamageType);

        // At 3 m the rider would lose 70 by itself; parenting it with its world position kept puts
        // it under the ignored object without moving it.
        var rider = Entity<HitEntity>(3f, "Rider", Vector3.UnitZ);
        rider.Transform.SetParent(initiator.Transform, true);
        Blast(initiator, ignored: [initiator.GameObject]);
        Assert.Equal(10f, initiator.Health.Current, 3);
        Assert.Equal(100f, rider.Health.Current);
    }

    [Fact]
    public void NPCs_AreKnockedDownOnlyWhenThrowingIsOnAndTheyMayFall_WithTheLaunchCapped()
    {
        var npc = Entity<KnockDownProbe>(5f);
        // The cap depends on the mass of the body found in the ragdoll, so 10 kg hips make the
        // expected force MaxLaunchSpeed × 10.
        var hips = new GameObject("hips");
        hips.AddComponent<Rigidbody>().Mass = 10f;
        npc.Ragdoll = new GameObject("Ragdoll");
        hips.Transform.SetParent(npc.Ragdoll.Transform, false);
        var standing = Entity<KnockDownProbe>(5f, "Standing", -Vector3.UnitX);
        standing.Ragdollable = false;

        Blast();
        var (canWakeUp, force, type) = Assert.Single(npc.KnockDowns);
        Assert.True(canWakeUp);
        Assert.Equal(DamageType.Bullet, type);
        // 500 × the human factor 5 would throw 10 kg hips at 250 m/s.
        Assert.Equal(Explosion.MaxLaunchSpeed * 10f, force.Length(), 2);
        Assert.Empty(standing.KnockDowns);
        Assert.Equal(50f, standing.Health.Current, 3);

        // The second blast takes the other 50 health but adds no knock-down, so throwing can be
        // off while damage still counts.
        Blast(throwHumans: false);
        Assert.Single(npc.KnockDowns);
        Assert.Equal(0f, npc.Health.Current, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void ARangeOfNothing_IsRefused_AndTheBlastStillGoesBack(float range)
    {
        _host.ExpectLog("Combat", "reaches nothing; refused");
        // The target touches the origin, so a blast that ran would have taken its full 100 health.
        var target = Entity<HitEntity>(0f);
        var blast = Blast(range: range);
        Assert.Equal(100f, target.Health.Current);
        Assert.False(blast.GameObject.ActiveSelf);
        // A refused blast must still return its copy, or each refusal would keep one pool item in
        // use.
        Assert.False(_pool.IsInUse(blast.GameObject));
    }
}
