/*
 * Tests what hits, knock-downs, drowning, collisions and death do to an NPC's status, and what
 * they cost the hero. The usual test spawns an NPC from the pool, hurts it through OnHit, Die,
 * Drowning, OnCollisionSpecific or real physics, then reads its health, the hero's standing with
 * the police, the ragdoll in the street or the pick-ups dropped. On death the NPC goes back to the
 * pool while its ragdoll stays behind for a time, so positions needed later are read beforehand.
 * BodiesInUse counts the ragdolls and DropRecorder notes the drops.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Hero;
using Game.Scenes.Npc;
using Game.Scenes.Ragdolls;
using Game.Scenes.Rigs;
using Game.Vehicle;

namespace Game.Tests.Citylife;

public class NpcStatusTests : NpcFixture
{
    static readonly Vector3 Ahead = new(0f, 0f, 3f);

    /// <summary>
    /// Calls OnHit directly with the hero as owner, without range, animation or button, so that the
    /// damage and the blame are exact.
    /// </summary>
    void Punch(HitEntity npc, float damage) => npc.OnHit(DamageType.MeleeHit, Body, damage, npc.Transform.Position + Vectors.Up, Vectors.Forward, 0f);

    [Fact]
    public void PunchingAPedestrian_IsOneCrime_HoweverOften_TheKillASecond_OneStar()
    {
        var npc = Spawn("NpcCivilian", Ahead);
        // With 200 health, ten punches of 1 leave 190, so repeated blows are tested without a
        // death.
        npc.Health.Setup(200f, 200f);
        for (int i = 0; i < 10; i++) Punch(npc, 1f);
        Assert.Equal(-1f, Police);
        Assert.Equal(190f, npc.Health.Current);

        Punch(npc, 500f);
        Assert.True(npc.Dead);
        Assert.Equal(-2f, Police);
        // Two points lost make one star: 2 / 2 gives 1, where the punches alone, 1 / 2, would be
        // cut to 0.
        Assert.Equal(1, (int)(MathF.Abs(Police) / 2f));
        // The body lies in the street; the NPC itself is back in the pool.
        Assert.Equal(1, BodiesInUse("NpcCivilian"));
        Assert.False(Pool.IsInUse(npc.GameObject));
    }

    [Fact]
    public void TheHerosFists_HurtAPedestrianInFront_AndTheBlowIsACrime()
    {
        var npc = Spawn("NpcCivilian", new Vector3(0f, 0f, 0.8f));
        Keys.SetButton("Jab", true);
        Host.Seconds(1f);
        Keys.SetButton("Jab", false);
        Host.Seconds(0.5f);

        Assert.True(npc.Health.Current < 50f, $"health {npc.Health.Current}");
        Assert.Same(Body, npc.LastHitOwner);
        Assert.Equal(-1f, Police);
    }

    [Fact]
    public void APlayersPunch_CountsAsACrime_BeforeTheAlarm_AndTheAlarmBeforeTheDamage()
    {
        var npc = Spawn("NpcCivilian", Ahead);
        var seen = new List<string>();
        // Called inside the callbacks, so an entry keeps the health and controller of that moment:
        // 50 and Simple for the crime, 40 and Smart for the hit, which is reported after the
        // damage of 10.
        string State() => $"{npc.Health.Current} {Npc(npc).CurrentControllerType}";
        var changed = new GameEvent();
        Factions.m_RelationChangeEvent = changed;
        var listener = new GameObject("Listener", active: false).AddComponent<GameEventListener>();
        listener.Event = changed;
        listener.Response.AddListener(() => seen.Add("crime at " + State()));
        listener.GameObject.SetActive(true);
        npc.OnHitEvent += _ => seen.Add("hit at " + State());

        Punch(npc, 10f);

        // The coward heard the alarm of its own beating (smart) before it lost any health.
        Assert.Equal("crime at 50 Simple", seen[0]);
        Assert.Equal("hit at 40 Smart", seen[^1]);
        var smart = (SmartHumanoidController)Npc(npc).CurrentController!;
        Assert.Equal([Body], smart.personalTargets);
        Assert.True(smart.changeOnDummy);
    }

    [Theory]
    [InlineData(HumanoidNpcPart.Head, DamageType.Bullet, 50f)]  // a head hit of 10 costs 50
    [InlineData(HumanoidNpcPart.Head, DamageType.MeleeHit, 10f)] // fists hurt every part alike
    [InlineData(HumanoidNpcPart.Body, DamageType.Bullet, 10f)]
    [InlineData(HumanoidNpcPart.Head, DamageType.Explosion, 50f)]
    public void AHitOnABodyPart_ReachesTheStatus_ScaledByThePart_ExceptMelee(HumanoidNpcPart part, DamageType type, float lost)
    {
        var npc = Spawn("NpcPolice", Ahead);
        var model = Npc(npc).RootModel!;
        var receiver = part == HumanoidNpcPart.Head
            ? model.Transform.Find(NpcTemplates.HeadHitBoxName)!.GameObject.GetComponent<BodyPartDamageReciever>()!
            : model.GetComponent<BodyPartDamageReciever>()!;
        Assert.Same(npc, HitTargets.Resolve(receiver));

        receiver.OnHit(type, null, 10f, receiver.Transform.Position, Vectors.Forward, 0f);

        Assert.Equal(100f - lost, npc.Health.Current);
        // The receiver passes the damage on to the status; its own health must not move.
        Assert.Equal(100f, receiver.Health.Current);
    }

    public enum HumanoidNpcPart { Body, Head }

    /// <summary>
    /// The damage is capped at 30 before it is divided by 5: 100 becomes 30 and gives speed 6,
    /// while 10 stays as it is and gives 2.
    /// </summary>
    [Theory]
    [InlineData(100f, 6f, 30f)]
    [InlineData(10f, 2f, 10f)]
    public void AKillingHit_LaunchesTheBodyAlongTheHit_ByTheCappedDamageOverFive(float damage, float speed, float lastDamage)
    {
        var npc = Spawn("NpcPolice", new Vector3(0, 0, 20));
        // Health is set equal to the damage, so that the smaller hit kills as well.
        npc.Health.Setup(damage, damage);

        npc.OnHit(DamageType.Bullet, null, damage, npc.Transform.Position + Vectors.Up, Vectors.Right, 0f);

        Assert.Equal(new Vector3(speed, 0f, 0f), npc.RagdollStartVelocity);
        Assert.Equal(lastDamage, npc.LastDamage);
        var hips = EngineObject.FindObjectOfType<RagdollMark>()!.GetComponent<Rigidbody>()!;
        Host.Frame(0.02f);
        Assert.Equal(speed, hips.Velocity.X, 1);
    }

    /// <summary>
    /// Net, balloon, bubble and frypan have a look of their own; bullet and water share Fire.
    /// </summary>
    [Theory]
    [InlineData(DamageType.Net, RagdollType.Net)]
    [InlineData(DamageType.Ballon, RagdollType.ballon)]
    [InlineData(DamageType.Bubble, RagdollType.Bubble)]
    [InlineData(DamageType.Frypan, RagdollType.Frypan)]
    [InlineData(DamageType.Bullet, RagdollType.Fire)]
    [InlineData(DamageType.Water, RagdollType.Fire)]
    public void TheBodysLook_FollowsThePowerThatKilled(DamageType killedBy, RagdollType look)
    {
        var npc = Spawn("NpcCivilian", Ahead);
        // The test brings its own ragdoll so that it carries an EffectDifferentiator to read. It
        // has to be on the NPC before the hit, because the death takes its body from there.
        var ragdoll = RagdollTemplates.Build("LookRagdoll", HumanoidLook.Citizen, Layers.Ragdoll);
        ragdoll.AddComponent<EffectDifferentiator>();
        npc.Ragdoll = ragdoll;

        npc.OnHit(killedBy, null, 500f, Vector3.Zero, Vectors.Forward, 0f);

        var differentiator = EngineObject.FindObjectOfType<EffectDifferentiator>()!;
        Assert.Equal((look, true), (differentiator.type, differentiator.isActualSpawm));
    }

    [Fact]
    public void AKnockedDownNpc_WhoseBodyLies_DiesIntoThatBody_WithoutASecond()
    {
        var npc = Spawn("NpcCivilian", Ahead);
        npc.OnCollisionSpecific(null);
        Assert.False(npc.GameObject.ActiveSelf);
        var body = npc.CurrentRagdoll!;
        Assert.Equal(1, BodiesInUse("NpcCivilian"));

        // The body from the knock-down already lies there, so the death has to take it over: the
        // count stays at 1 and only the NPC itself goes back to the pool.
        npc.Die(Body);

        Assert.True(npc.Dead);
        Assert.Equal(1, BodiesInUse("NpcCivilian"));
        Assert.True(Pool.IsInUse(body));
        Assert.False(Pool.IsInUse(npc.GameObject));
        Assert.Equal(-2f, Police); // the hit came from nobody, the kill from the hero
    }

    [Fact]
    public void AnNpcThatIsNotRagdollable_IsNeverKnockedDown_ButStillLeavesABody()
    {
        var npc = Spawn("NpcCivilian", Ahead);
        npc.Ragdollable = false;
        npc.OnCollisionSpecific(null);
        Assert.True(npc.GameObject.ActiveSelf);
        Assert.Equal(0, BodiesInUse("NpcCivilian"));

        npc.Die();
        Assert.Equal(1, BodiesInUse("NpcCivilian"));
    }

    [Fact]
    public void ADeadBody_GoesBackToThePool_AfterItsDestroyTime()
    {
        Spawn("NpcCivilian", Ahead).Die();
        // Half a second short of the destroy time the body must still lie there; the next wait
        // ends half a second beyond it.
        Host.Seconds(NpcTemplates.BodyDestroyTime - 0.5f, 0.1f);
        Assert.Equal(1, BodiesInUse("NpcCivilian"));
        Host.Seconds(1f, 0.1f);
        Assert.Equal(0, BodiesInUse("NpcCivilian"));
    }

    [Fact]
    public void ADrowningOfTwo_Hurts24ByWater_SoItsDeathIsNoCrime()
    {
        var npc = Spawn("NpcCivilian", Ahead);
        // A call takes 24 of the 50 health: 26 is left, then 2, and the third kills. The water hit
        // has no owner, so nobody is blamed and the police standing stays at 0.
        npc.Drowning(1.5f, 2f);
        Assert.Equal((26f, DamageType.Water, (HitEntity?)null, true), (npc.Health.Current, npc.LastDamageType, npc.LastHitOwner, npc.IsInWater));
        Assert.Equal(1.5f, npc.LastWaterHeight);

        npc.Drowning(1.5f, 2f);
        npc.Drowning(1.5f, 2f);
        Assert.True(npc.Dead);
        Assert.Equal(0f, Police);
    }

    [Fact]
    public void ADeathWithoutARagdollToHave_IsLogged_AndCompletesWithoutABody()
    {
        var npc = Spawn("NpcCivilian", Ahead);
        // Smart already, so the hit needs no controller from the pool that is about to go.
        Npc(npc).ChangeController(BaseNPC.NPCControllerType.Smart);
        // The frame after this lets the destruction take effect before the death asks for a body.
        EngineObject.Destroy(Pool.GameObject);
        Host.Frame();
        Host.ExpectLog(HumanoidStatusNPC.LogTag, "Current ragdoll for object NpcCivilian(Clone) not inited!");

        // Die with the hero as killer costs 2 points by itself, as much as a punch and a kill
        // together. The missing body changes neither that nor the record of the kill.
        npc.Die(Body);

        Assert.True(npc.Dead);
        Assert.True(EntityManager.Instance.EntityWasKilled(npc));
        Assert.Null(npc.CurrentRagdoll);
        Assert.Equal(-2f, Police);
    }

    /// <summary>
    /// The limit is a share of the maximum and includes the quarter itself: 25 of 100 and 20 of 80
    /// give a health pack, 25.1 of 100 gives money.
    /// </summary>
    [Theory]
    [InlineData(100f, 25f, "health -1")]
    [InlineData(100f, 25.1f, "money")]
    [InlineData(80f, 20f, "health -1")]
    public void TheDeadLeave_AHealthPackWhileTheHeroIsAtAQuarter_ElseMoney(float heroMax, float heroHealth, string drop)
    {
        var drops = new GameObject("PickUps").AddComponent<DropRecorder>();
        Body.Health.Setup(heroMax, heroMax);
        Body.Health.Current = heroHealth;
        var npc = Spawn("NpcCivilian", Ahead);
        // Read before the death, which sends the NPC back to the pool.
        var right = npc.Transform.Position + npc.Transform.Right;

        npc.Die();

        Assert.Equal([drop], drops.Drops);
        Assert.True(Vector3.Distance(right, drops.Points[0]) < 1e-4f);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void InATransformersGame_OnlyRobotsDrop_AndThenEnergy(bool robot, int energy)
    {
        GameManager.IsTransformersGame = true;
        var drops = new GameObject("PickUps").AddComponent<DropRecorder>();
        var npc = Spawn("NpcCivilian", Ahead);
        npc.isTransformer = robot;
        npc.Die();
        // The hit made the robot smart: its fighter drops energy on its left, its status on its right.
        Assert.Equal(Enumerable.Repeat("energy", energy), drops.Drops);
    }

    [Fact]
    public void ASmartQuietController_KeepsItsDeathListener_WhateverTheOrderOfTheComponents()
    {
        GameManager.IsTransformersGame = true;
        var drops = new GameObject("PickUps").AddComponent<DropRecorder>();
        var smart = Templates.Get(NpcTemplates.SmartController).GetComponent<BaseControllerNPC>()!;
        // The NPC root before its status: the pool still sets the status up first.
        var template = Templates.Build("Robot", go =>
        {
            var npc = go.AddComponent<HumanoidNPC>();
            var status = go.AddComponent<HumanoidStatusNPC>();
            go.AddComponent<Transformer>();
            npc.StatusNpc = status;
            npc.Controllers = [new BaseNPC.NPCControllerLink { ControllerType = BaseNPC.NPCControllerType.Smart, Controller = smart }];
            // The robot is smart from its spawn on, without a switch from another controller, so
            // its death listener has to survive the set-up of the status. If the listener were
            // lost, only the status's own drop would appear.
            npc.QuietControllerType = BaseNPC.NPCControllerType.Smart;
        });
        var robot = Pool.GetFromPool(template, Ahead, Quaternion.Identity).GetComponent<HumanoidStatusNPC>()!;
        var left = robot.Transform.Position - robot.Transform.Right;

        robot.Die();

        // The smart controller's drop on the left, then the status's own on the right.
        Assert.Equal(["energy", "energy"], drops.Drops);
        Assert.True(Vector3.Distance(left, drops.Points[0]) < 1e-4f);
    }

    /// <summary>
    /// The speed is taken along the normal, and motion along the victim's forward counts as a hit
    /// from behind: 3 x 3 x 2 gives 18 for a vehicle, 12 x 2 gives 24 without one. The last row
    /// comes from the side, so its 4 is neither tripled nor doubled.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -3f, true, 0f, 0f, 1f, 9f)]    // a car at 3 m/s into the front: 9, below the threshold
    [InlineData(0f, 0f, 3f, true, 0f, 0f, 1f, 18f)]    // the same from behind: doubled
    [InlineData(0f, 0f, 12f, false, 0f, 0f, -1f, 24f)] // read against the normal: negative, hurts by its size
    [InlineData(4f, 0f, 0f, false, 1f, 0f, 0f, 4f)]
    public void ContactDamage_IsTheNormalSpeed_TripledForVehicles_DoubledFromBehind(
        float vx, float vy, float vz, bool vehicle, float nx, float ny, float nz, float damage)
        => Assert.Equal(damage, BaseStatusNPC.CollisionDamage(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz), Vectors.Forward, vehicle), 4);

    [Fact]
    public void ACarStrikingAnNpc_HurtsItWithTheTripledImpact_AndKnocksItDown()
    {
        // Spawn turns the NPC to the origin, so the car coming from z = 5 strikes it in front: 5 x
        // 3 gives about 15, not doubled, and leaves it alive with some 35 of its 50 health.
        var npc = Spawn("NpcCivilian", new Vector3(0f, 0f, 10f));
        var car = new GameObject("Car", active: false) { Layer = Layers.BigDynamic };
        car.Transform.Position = new Vector3(0f, 1f, 5f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1f, 3f);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.UseGravity = false;
        car.SetActive(true);
        Host.Frame(0.02f);
        body.Velocity = new Vector3(0f, 0f, 5f);

        // The knock-down deactivates the NPC, which ends the wait. The car's front has at most 3.5
        // units to go at speed 5, about 0.7 of the 2.4 seconds allowed.
        Host.UntilStep("the car reaches the NPC", () => !npc.GameObject.ActiveSelf, maxFrames: 120, dt: 0.02f);

        Assert.InRange(50f - npc.Health.Current, 13.5f, 15.5f);
        Assert.Equal(DamageType.Collision, npc.LastDamageType);
        Assert.NotNull(npc.CurrentRagdoll);
        Assert.False(npc.Dead);
    }

    [Theory]
    [InlineData(9f, true)]
    [InlineData(7f, false)]
    public void AnNpcFlungFasterThan8_Falls_ButNotInTheFirstTwoSeconds(float speed, bool falls)
    {
        var npc = Spawn("NpcCivilian", Ahead);
        var root = npc.Transform;
        // The calm walker is carried along, so it does not walk back to where it stood.
        var calm = (SimpleHumanoidController)Npc(npc).CurrentController!;
        void Fling(float seconds)
        {
            for (float t = 0f; t < seconds; t += 0.02f)
            {
                root.Position += new Vector3(speed * 0.02f, 0f, 0f);
                calm.SetMovePoint(root.Position);
                Host.Frame(0.02f);
            }
        }
        // This stays inside the first two seconds, so even speed 9 must not fell the NPC. The next
        // 1.6 seconds end at 3.5, where 9 is over the limit of 8 and 7 is not.
        Fling(1.9f);
        Assert.True(npc.GameObject.ActiveSelf);
        Fling(1.6f);
        Assert.Equal(!falls, npc.GameObject.ActiveSelf);
    }
}
