/*
 * Follows bodies from death or knock-down into a ragdoll and back out of it. Templates registered
 * with _deaths by damage type decide which ragdoll a death uses; _pool supplies the copy and takes
 * it back when the ragdoll is cleared or the hero is resurrected. The static helpers build bare
 * rigs, just enough bones for a pose to be copied. Money and health pack drops are checked through
 * a recording PickUpManager.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Tests.Player;

/// <summary>Bodies falling as ragdolls in a scene with the pool, the hero and its manager.</summary>
public class HumanRagdollTests : PlayerFixture
{
    readonly PoolManager _pool;
    readonly PlayerDieManager _deaths;

    public HumanRagdollTests()
    {
        _pool = PoolManager.Instance;
        _deaths = new GameObject("Deaths").AddComponent<PlayerDieManager>();
    }

    /// <summary>A root with the rig's "metarig" and its hips a metre up.</summary>
    static GameObject Rig(string name, bool active)
    {
        var root = new GameObject(name, active: active);
        var metarig = new GameObject("metarig");
        metarig.Transform.SetParent(root.Transform, false);
        var hips = new GameObject("mixamorig:Hips");
        hips.Transform.SetParent(metarig.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        return root;
    }

    /// <summary>
    /// Stays inactive with kinematic hips, as a template to copy. The copy must turn non-kinematic
    /// to fall and be kinematic again once returned, or its next user would get a changed one.
    /// </summary>
    static GameObject RagdollTemplate(string name)
    {
        var ragdoll = Rig(name, active: false);
        var hips = Human.GetHipsTransform(ragdoll)!.GameObject;
        hips.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 0.3f);
        hips.AddComponent<Rigidbody>().IsKinematic = true;
        return ragdoll;
    }

    /// <summary>
    /// The object stays inactive until the root model and the wake-upper are set, so both are there
    /// when the body is activated.
    /// </summary>
    static Human Walker(Vector3 at, RagdollWakeUper? wakeUper = null)
    {
        var go = Rig("Walker", active: false);
        go.Transform.Position = at;
        var body = go.AddComponent<Human>();
        body.SetRootModel(go);
        body.RagdollWakeUper = wakeUper;
        go.SetActive(true);
        return body;
    }

    [Fact]
    public void ADeathWithADeathRagdoll_FallsAsAPooledCopyInTheBodysPose_WhichGoesBackWhenCleared()
    {
        var burnt = RagdollTemplate("BurntRagdoll");
        _deaths.RagdolChangers.Add(new PlayerDieManager.RagdolChanger { LastHitDamageType = DamageType.Energy, ChangedRagdoll = burnt });
        var walker = Walker(new Vector3(3, 0, 5));
        var hips = walker.GetHips()!;
        // A bent hip makes the pose check mean something: a copy left in its rest pose would give
        // a dot product of about 0.97, the cosine of half of 30 degrees, and fail the 0.9999
        // limit.
        hips.LocalRotation = Quaternions.Euler(30, 0, 0);

        // A hit of 500 is far above the body's 100 health, so a single call kills it.
        walker.OnHit(DamageType.Energy, null, 500f, Vector3.Zero, Vector3.Zero);

        var ragdoll = walker.CurrentRagdoll!;
        Assert.Same(burnt, _pool.PrefabOf(ragdoll));
        Assert.Same(burnt, walker.specificRagdoll);
        Assert.True(ragdoll.ActiveSelf);
        Assert.False(walker.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 5), ragdoll.Transform.Position);
        var ragdollHips = walker.GetRagdollHips()!;
        Assert.True(Quaternion.Dot(hips.Rotation, ragdollHips.Rotation) > 0.9999f);
        Assert.Equal((Layers.PlayerRagdoll, false), (ragdollHips.GameObject.Layer, ragdollHips.GameObject.GetComponent<Rigidbody>()!.IsKinematic));

        walker.ClearCurrentRagdoll();
        Assert.False(_pool.IsInUse(ragdoll));
        Assert.False(ragdoll.ActiveSelf);
        Assert.True(ragdollHips.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Null(walker.CurrentRagdoll);
        Assert.Null(walker.specificRagdoll);
    }

    [Theory]
    [InlineData(DamageType.Energy, true)]
    [InlineData(DamageType.Bullet, false)]
    public void TheHeroFallsAsItsOwnRagdoll_UnlessItsDeathHasOne_AndItsOwnIsOnlySwitchedOff(DamageType death, bool pooled)
    {
        // Only Energy has a ragdoll registered. The Bullet case finds none and must fall back on
        // the hero's own, which is not pooled.
        _deaths.RagdolChangers.Add(new PlayerDieManager.RagdolChanger { LastHitDamageType = DamageType.Energy, ChangedRagdoll = RagdollTemplate("BurntRagdoll") });

        Body.OnHit(death, null, 500f, Vector3.Zero, Vector3.Zero);
        var ragdoll = Body.CurrentRagdoll!;
        Assert.Equal(pooled, _pool.IsInUse(ragdoll));
        Assert.Equal(!pooled, ragdoll == Manager.PlayerRagdoll);

        Body.Resurrect();
        Assert.False(ragdoll.ActiveSelf);
        Assert.True(ragdoll.IsAlive());
        Assert.False(_pool.IsInUse(ragdoll));
        Assert.Same(ragdoll, pooled ? ragdoll : Manager.PlayerRagdoll);
    }

    [Fact]
    public void AKnockDown_StartsGettingUpOnTheRagdollsHips_FromAPoolPreparedWithTheBody()
    {
        var template = new GameObject("WakeUper", active: false).AddComponent<RagdollWakeUper>();
        var walker = Walker(new Vector3(0, 0, 5), template);
        // Activating the body has already put two copies in the pool; the knock-down below takes
        // one and leaves one.
        Assert.Equal(2, _pool.VacantCount("WakeUper"));
        walker.specificRagdoll = RagdollTemplate("StreetRagdoll");
        // This bare rig has no animator: it lies, but it cannot get up.
        Host.ExpectLog("Ragdoll", "no animator");

        walker.ReplaceOnRagdoll(true, false);

        var wakeUper = walker.CurrentRagdoll!.GetComponentInChildren<RagdollWakeUper>()!;
        Assert.Same(walker.GetRagdollHips(), wakeUper.Transform.Parent);
        Assert.Equal(Vector3.Zero, wakeUper.Transform.LocalPosition);
        Assert.Equal(1, _pool.VacantCount("WakeUper"));
    }

    [Fact]
    public void ABodyThatDiesInWater_FloatsUntilItsRagdollIsCleared()
    {
        // Water is registered so that the death goes through a pooled ragdoll. The floating
        // component is added to that copy and must not outlive its clearing, or a later user of
        // the copy would float too.
        _deaths.RagdolChangers.Add(new PlayerDieManager.RagdolChanger { LastHitDamageType = DamageType.Water, ChangedRagdoll = RagdollTemplate("WetRagdoll") });
        var walker = Walker(new Vector3(0, 0, 5));
        walker.IsInWater = true;

        walker.OnHit(DamageType.Water, null, 500f, Vector3.Zero, Vector3.Zero);
        var floating = walker.CurrentRagdoll!.GetComponent<RagdollDrowning>();
        Assert.NotNull(floating);

        walker.ClearCurrentRagdoll();
        Assert.False(floating.IsAlive());
    }

    sealed class DropRecorder : PickUpManager
    {
        public readonly List<Vector3> Money = new(), HealthPacks = new();
        public override void GenerateMoneyOnPoint(Vector3 position) => Money.Add(position);
        public override void GenerateHealthPackOnPoint(Vector3 position, int type)
        {
            // The assertion sits inside the override, so a drop with another pack type fails the
            // test at the moment of the call.
            Assert.Equal(-1, type);
            HealthPacks.Add(position);
        }
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(51f, false)]
    public void ADeadBody_DropsMoneyBehindIt_AndAHealthPackInFrontWhileTheHeroIsLow(float heroHealth, bool pack)
    {
        var drops = new GameObject("PickUps").AddComponent<DropRecorder>();
        _deaths.RagdolChangers.Add(new PlayerDieManager.RagdolChanger { LastHitDamageType = DamageType.Instant, ChangedRagdoll = RagdollTemplate("StreetRagdoll") });
        // Change takes a difference, not a new value: 50 - 100 = -50 brings the full 100 down to
        // 50, the highest health at which a pack still drops.
        Body.Health.Change(heroHealth - 100f);
        var walker = Walker(new Vector3(2, 0, 10));
        // Turned to face +x from x = 2, so a metre behind is x = 1 and a metre in front is x = 3.
        // Without the turn, the drops would be spread along z instead.
        walker.Transform.Rotation = Quaternions.Euler(0, 90, 0); // facing +x

        walker.Die();
        walker.OnDie(DamageType.Instant);

        Assert.Equal(new Vector3(1, 0, 10), Assert.Single(drops.Money), new Vector3Comparer());
        if (pack) Assert.Equal(new Vector3(3, 0, 10), Assert.Single(drops.HealthPacks), new Vector3Comparer());
        else Assert.Empty(drops.HealthPacks);
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Points that differ slightly can count as equal here, and equal values must share a hash
        /// code, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
