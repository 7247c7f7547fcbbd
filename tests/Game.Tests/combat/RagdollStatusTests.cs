/*
 * Knocks down a street walker or the hero and checks what passes between the body and its ragdoll:
 * damage, death, launch speed, pose and getting up. In a typical test Walker builds the body,
 * ReplaceOnRagdoll swaps it for a ragdoll, WakeUperOf fetches the component that holds the get-up
 * state and rdStatus, and Reciever picks a bone to hit. While a walker lies down its own object is
 * inactive and hits count against the status; getting up carries the remaining health back. Body
 * and Host come from the fixture.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Ragdolls;
using Game.Scenes.Rigs;
using Game.Tests.Player;

namespace Game.Tests.Combat;

/// <summary>A street body and the hero knocked down as jointed ragdolls: their hits, contacts, water and getting up.</summary>
public class RagdollStatusTests : PlayerFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the death ragdolls are registered before
    /// any test can kill a body.
    /// </summary>
    public RagdollStatusTests() => RagdollTemplates.AddDeathRagdolls(new GameObject("Deaths").AddComponent<PlayerDieManager>());

    internal static Human Walker(Vector3 at)
    {
        // The ragdoll, its layer and the wake-uper are assigned while the object is inactive, so
        // whatever activation runs already finds them. Initialization comes last, on the active
        // and complete body.
        var go = HumanoidRig.Build("Walker", HumanoidLook.Citizen);
        go.SetActive(false);
        go.Transform.Position = at;
        var body = go.AddComponent<Human>();
        body.SetRootModel(go);
        body.Ragdoll = RagdollTemplates.Build("StreetRagdoll", HumanoidLook.Citizen, Layers.Ragdoll);
        body.LayerNumber = Layers.Ragdoll;
        body.RagdollWakeUper = RagdollTemplates.BuildWakeUper().GetComponent<RagdollWakeUper>();
        go.SetActive(true);
        body.Initialization();
        return body;
    }

    /// <summary>
    /// CurrentRagdoll is null once the ragdoll has ended, so this may be called only while the body
    /// is down. Tests that look at the wake-uper afterwards keep it in a local.
    /// </summary>
    static RagdollWakeUper WakeUperOf(Human body) => body.CurrentRagdoll!.GetComponentInChildren<RagdollWakeUper>()!;

    static RagdollDamageReciever Reciever(Human body, string bone)
        => body.CurrentRagdoll!.Transform.Find(HumanoidRig.Path(bone))!.GetComponent<RagdollDamageReciever>()!;

    [Fact]
    public void AKnockedDownBody_TakesHitsOnItsBones_TheHeadFiveTimes_AndLyingStillChangesOnlyHealth()
    {
        var walker = Walker(new Vector3(5, 0, 0));
        walker.ReplaceOnRagdoll(true, false);
        var wakeUper = WakeUperOf(walker);
        var status = wakeUper.rdStatus!;
        Assert.Equal(RagdollStatus.SourcedBonesNames.Count, status.damageRecievers.Count);
        Assert.True(EntityManager.Instance.IsLivingRagdoll(status));

        var head = Reciever(walker, "Head");
        head.OnHit(DamageType.MeleeHit, Body, 10f, head.Transform.Position, Vector3.UnitX);
        // The head counts five times: 100 - 5 * 10 = 50. The damage lands on the shared status, so
        // the head's own health stays at 100.
        Assert.Equal(50f, status.Health.Current, 3);
        Assert.Equal(100f, head.Health.Current);
        Reciever(walker, "Spine1").OnHit(DamageType.MeleeHit, Body, 10f, Vector3.Zero, Vector3.UnitX);
        // The spine counts once: 50 - 10 = 40.
        Assert.Equal(40f, status.Health.Current, 3);
        Assert.Equal(RagdollState.Ragdolled, wakeUper.CurrentState);
        // The hidden walker still has its full 100; the 40 reaches it when it gets up, as checked
        // below.
        Assert.Equal(100f, walker.Health.Current);
        Assert.NotNull(walker.CurrentRagdoll!.Transform.Find(HumanoidRig.Path("Spine1"))!.GetComponentInChildren<CharacterWaterSensor>());

        Host.UntilStep("the body gets up", () => walker.GameObject.ActiveSelf, 600, 0.02f);
        Assert.Equal(40f, walker.Health.Current, 3);
        Assert.False(EntityManager.Instance.IsLivingRagdoll(status));
        // The ended ragdoll has let go of its bones, so the status no longer lists them.
        Assert.Empty(status.damageRecievers);
    }

    [Fact]
    public void ABodyHitWhileGettingUp_FallsAgain_AndRestsAnotherTwoSecondsBeforeTryingAgain()
    {
        var walker = Walker(new Vector3(5, 0, 0));
        walker.ReplaceOnRagdoll(true, false);
        var wakeUper = WakeUperOf(walker);
        // The hit has to land while the get-up clip plays, so the test waits for Animated and not
        // for the walker to stand.
        Host.UntilStep("the get-up clip plays", () => wakeUper.CurrentState == RagdollState.Animated, 600, 0.02f);

        Reciever(walker, "Hips").OnHit(DamageType.MeleeHit, Body, 5f, Vector3.Zero, Vector3.UnitX);
        // Taken right after the hit, so the two seconds are measured from the second fall and not
        // from the first knock-down.
        float fell = Time.Elapsed;
        Host.AssertStep("the body falls again", () => wakeUper.CurrentState == RagdollState.Ragdolled && !wakeUper.anim!.Enabled);
        Host.UntilStep("it tries again", () => wakeUper.CurrentState != RagdollState.Ragdolled, 600, 0.02f);
        Assert.True(Time.Elapsed - fell >= 2f, $"tried again after {Time.Elapsed - fell:F2} s");
        Host.UntilStep("the body stands", () => walker.GameObject.ActiveSelf, 400, 0.02f);
        // The hit during the get-up still counts: 100 - 5 = 95.
        Assert.Equal(95f, walker.Health.Current, 3);
    }

    [Fact]
    public void TheHerosRagdoll_KeepsOneHealthWithTheHero_WithItsDefenceCountedOnce()
    {
        // Half of a bullet's damage is held off, so 20 becomes 10 and both healths read 90.
        // Counting the defence twice would take 5 and leave 95.
        Body.Defence.SetValue(DamageType.Bullet, 0.5f);
        Body.ReplaceOnRagdoll(true, false);
        var status = WakeUperOf(Body).rdStatus!;
        Assert.Same(Body.Defence, status.Defence);

        Reciever(Body, "Spine1").OnHit(DamageType.Bullet, null, 20f, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal((90f, 90f), (Body.Health.Current, status.Health.Current));
        Assert.Equal(10f, status.LastDamage, 3);

        // 40 * 5 for the head * 0.5 for the defence is 100, more than the 90 left. Both healths
        // stop at 0 and both sides count as dead.
        Reciever(Body, "Head").OnHit(DamageType.Bullet, null, 40f, Vector3.Zero, Vector3.UnitZ);
        Assert.True(Body.Dead);
        Assert.True(status.Dead);
        Assert.Equal((0f, 0f), (Body.Health.Current, status.Health.Current));
    }

    [Theory]
    [InlineData(100f, 6f, 30f)]
    [InlineData(10f, 2f, 10f)]
    public void AKillingHit_LaunchesTheStreetBodysRagdollAlongIt_CappedAt30(float damage, float speed, float recorded)
    {
        var walker = Walker(new Vector3(5, 0, 0));
        // Health equals the damage, so the hit just kills. The launch speed is a fifth of the
        // recorded damage: 10 gives 2, while 100 is recorded as 30 and gives 6.
        walker.Health.Current = damage;
        walker.OnHit(DamageType.MeleeHit, Body, damage, Vector3.Zero, Vector3.UnitX);
        Assert.True(walker.Dead);
        var ragdoll = walker.CurrentRagdoll!;
        Assert.Equal(recorded, walker.LastDamage, 3);
        Assert.Equal(new Vector3(speed, 0, 0), walker.ragdollStartVelocity);
        // Read before any physics step, so gravity and the joints have not yet changed the launch
        // speed.
        foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>())
            Assert.True(Vector3.Distance(new Vector3(speed, 0, 0), body.Velocity) < 1e-3f, $"{body.Name} at {body.Velocity}");
    }

    [Fact]
    public void TheHerosRagdoll_IsNotLaunched_ByTheLandingThatKnocksItDown()
    {
        // The landing comes in at 20 downwards, yet the bones start from rest. No frame is
        // stepped, so any speed found here would come from the knock-down itself.
        Body.OnFallImpact(new Vector3(0, -20, 0));
        foreach (var body in Body.CurrentRagdoll!.GetComponentsInChildren<Rigidbody>()) Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void AGetUpOverNothingToStandOn_KeepsTheBodysHeight()
    {
        // A floor the ground cast does not look for: the cast finds nothing below the body.
        var floor = new GameObject("Deck", active: false) { Layer = Layers.Vehicle };
        // The deck is 1 m thick and centred at 9.5, so its top is at 10, where the walker is
        // placed.
        floor.Transform.Position = new Vector3(100, 9.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        floor.SetActive(true);
        var walker = Walker(new Vector3(100, 10, 0));
        walker.ReplaceOnRagdoll(true, false);
        var wakeUper = WakeUperOf(walker);
        Host.UntilStep("the body gets up", () => walker.GameObject.ActiveSelf, 600, 0.02f);
        // The body has to stand up close to the height it lay at, about 10. Falling back to a
        // ground height of 0 when the cast finds nothing would fail here.
        Assert.True(walker.Transform.Position.Y > 9.8f && walker.Transform.Position.Y < 10.5f, $"stood up at {walker.Transform.Position}");
        Assert.NotNull(wakeUper);
    }

    [Fact]
    public void AStreetRagdollThatDrowns_DiesAtOnce_StopsAndFloats()
    {
        var walker = Walker(new Vector3(5, 0, 0));
        int deaths = 0;
        walker.DiedEvent += () => deaths++;
        walker.ReplaceOnRagdoll(true, false);
        var ragdoll = walker.CurrentRagdoll!;
        var wakeUper = WakeUperOf(walker);
        var status = wakeUper.rdStatus!;
        // A few steps under gravity give the bones some speed, so the zero velocities below show
        // that drowning stopped them.
        Host.Frames(3, 0.02f);

        status.Drowning(-0.5f);

        Assert.True(status.Dead);
        Assert.True(walker.Dead);
        // Both the status and the walker end up dead, but the walker's death is announced once.
        Assert.Equal(1, deaths);
        // The dead ragdoll has dropped its link to the walker, so it has no body to stand up
        // again.
        Assert.Null(wakeUper.mainObject);
        var hips = ragdoll.Transform.Find(HumanoidRig.Path("Hips"))!;
        Assert.NotNull(hips.GetComponent<RagdollDrowning>());
        foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>()) Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The rows show that 5 is too slow to hurt, that 8 costs 8 health, and that the sign does not
    /// matter. While getting up, terrain is ignored but a big dynamic object still hurts. A ragdoll
    /// of the player's faction takes nothing from a character.
    /// </summary>
    [Theory]
    // speed along the normal, other collider's layer, the bone's faction is the hero's, lying or getting up, hurts
    [InlineData(5f, Layers.Default, false, true, 0f)]
    [InlineData(8f, Layers.Default, false, true, 8f)]
    [InlineData(-8f, Layers.Default, false, true, 8f)]
    [InlineData(8f, Layers.Terrain, false, false, 0f)]
    [InlineData(8f, Layers.BigDynamic, false, false, 8f)]
    [InlineData(8f, Layers.Character, true, true, 0f)]
    public void AHardContact_HurtsTheRagdollByItsSpeedAlongTheNormal(float speed, int layer, bool heroFaction, bool lying, float damage)
    {
        var walker = Walker(new Vector3(5, 0, 0));
        walker.ReplaceOnRagdoll(true, false);
        var wakeUper = WakeUperOf(walker);
        var status = wakeUper.rdStatus!;
        if (heroFaction) status.Faction = Faction.Player;
        // Set by hand, and no frame runs before the contact, so the wake-uper cannot move on to
        // another state in between.
        if (!lying) wakeUper.CurrentState = RagdollState.Animated;
        var other = new GameObject("Crate") { Layer = layer }.AddComponent<BoxCollider>();

        // Velocity and normal both lie on Y, so the speed along the normal is the full speed given
        // in the row.
        Reciever(walker, "LeftLeg").TakeContact(new Vector3(0, speed, 0), Vector3.UnitY, Vector3.Zero, other);

        Assert.Equal(100f - damage, status.Health.Current, 3);
        if (damage > 0f) Assert.Equal(DamageType.Collision, status.LastDamageType);
    }

    [Fact]
    public void AContactWithItsOwnBones_NeverHurtsTheRagdoll()
    {
        var walker = Walker(new Vector3(5, 0, 0));
        walker.ReplaceOnRagdoll(true, false);
        var own = walker.CurrentRagdoll!.Transform.Find(HumanoidRig.Path("Hips"))!.GetComponent<Collider>()!;
        // A speed of 20 is far above the 8 that hurts in the contact test, so it is the collider's
        // being one of the ragdoll's own that makes this false.
        Assert.False(Reciever(walker, "LeftLeg").TakeContact(new Vector3(0, 20, 0), Vector3.UnitY, Vector3.Zero, own));
    }

    [Fact]
    public void EndingARagdollTwice_EndsItOnce()
    {
        var walker = Walker(new Vector3(5, 0, 0));
        walker.ReplaceOnRagdoll(true, false);
        var wakeUper = WakeUperOf(walker);
        wakeUper.DeInitRagdoll(false, true, false);
        Assert.True(walker.GameObject.ActiveSelf);
        Assert.Null(walker.CurrentRagdoll);
        // Moved away from where the ragdoll lay, so a second ending that placed the walker again
        // would show in its position.
        walker.Transform.Position = new Vector3(9, 0, 9);
        // Called with other flags than the first time. The ragdoll has already ended, so the
        // walker must neither die nor move.
        wakeUper.DeInitRagdoll(true, true, true);
        Assert.False(walker.Dead);
        Assert.Equal(new Vector3(9, 0, 9), walker.Transform.Position);
    }

    [Fact]
    public void AHeroRagdollStillMovingAfterTenSeconds_PushesHeavyThingsOff_Hurts_AndStraightensItsJoints()
    {
        Body.ReplaceOnRagdoll(true, false);
        var wakeUper = WakeUperOf(Body);
        var crate = new GameObject("Car", active: false) { Layer = Layers.BigDynamic };
        // The car floats 3 m to the side without gravity, so speed along X has to come from the
        // push.
        crate.Transform.Position = Body.GetRagdollHips()!.Position + new Vector3(3, 0.5f, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var crateBody = crate.AddComponent<Rigidbody>();
        crateBody.Mass = 50f;
        crateBody.UseGravity = false;
        crate.SetActive(true);
        var knee = Body.CurrentRagdoll!.Transform.Find(HumanoidRig.Path("LeftLeg"))!;
        // The knee is bent by 80 degrees, so straightening has something to undo.
        knee.LocalRotation = Quaternions.Euler(80, 0, 0);
        Host.Frame(0.02f);

        // Right after the knock-down an attempt costs no health.
        wakeUper.TryWakeup();
        Assert.Equal(100f, Body.Health.Current);

        // The clocks are set back in place of stepping eleven seconds: the knock-down is now past
        // its ten, and the last push lies 4 s behind.
        wakeUper.knockdownTime = Time.Elapsed - 11f;
        wakeUper.resistTime = Time.Elapsed - 4f;
        wakeUper.TryWakeup();
        // One step turns the push into a velocity that can be read.
        Host.Frame(0.02f);

        Assert.Equal(90f, Body.Health.Current, 3);
        Assert.True(crateBody.Velocity.X > 0f, $"the car stayed at {crateBody.Velocity}");
        // The knee is partly straightened, from 80 degrees to somewhere between 30 and 50. It is
        // neither left as it was nor snapped to 0.
        Assert.InRange(Quaternions.Angle(Quaternion.Identity, knee.LocalRotation), 30f, 50f);
    }

    [Theory]
    [InlineData(DamageType.Explosion, true)]
    [InlineData(DamageType.Energy, true)]
    [InlineData(DamageType.Bullet, false)]
    [InlineData(DamageType.MeleeHit, false)]
    public void ADeathByFireOrEnergy_LeavesACharredBody_AnyOtherTheBodysOwnRagdoll(DamageType death, bool charred)
    {
        var walker = Walker(new Vector3(5, 0, 0));
        // 500 is far beyond the walker's 100 health, so every damage type in the rows kills, and
        // the type alone decides which ragdoll appears.
        walker.OnHit(death, null, 500f, Vector3.Zero, Vector3.UnitX);
        // The pool leads from the spawned ragdoll back to its template, so the check does not
        // depend on how instances are named.
        var template = PoolManager.Instance.PrefabOf(walker.CurrentRagdoll!)!;
        Assert.Equal(charred ? RagdollTemplates.CharredRagdollName : "StreetRagdoll", template.Name);
        var skin = walker.CurrentRagdoll!.Transform.Find(HumanoidRig.Path("Head"))!.GetComponentInChildren<Engine.Rendering.MeshRenderer>()!;
        // Checked both ways: a charred skin has to be dark, and an ordinary one must not be.
        Assert.Equal(charred, skin.SharedMaterial!.Color.R < 0.2f);
    }

    [Fact]
    public void TheRagdollTakesTheBodysPose_PartByPart_EvenWhereTwoPartsShareAName()
    {
        var walker = Walker(new Vector3(5, 0, 0));
        var head = walker.Transform.Find(HumanoidRig.Path("Head"))!;
        // The head is turned before the swap, so parts left in the template's pose would sit in
        // the wrong place.
        head.LocalRotation = Quaternions.Euler(20, 30, 0);
        walker.ReplaceOnRagdoll(true, false);
        var ragdollHead = walker.CurrentRagdoll!.Transform.Find(HumanoidRig.Path("Head"))!;
        // With fewer than two parts there could be no shared name to confuse.
        Assert.True(ragdollHead.ChildCount >= 2);
        // Parts are paired by index, since looking them up by name would give the same part for
        // two that share it.
        for (int i = 0; i < head.ChildCount; i++)
            Assert.True(Vector3.Distance(head.GetChild(i).Position, ragdollHead.GetChild(i).Position) < 1e-4f, $"part {i} of the head moved");
    }
}
