/*
 * Checks effect areas: when they are active, which colliders and entities they hold, and what they
 * do to them. An area with a duration waits for Activate, which switches on its trigger collider
 * and collects what is already inside; trigger entries and exits then keep the lists up to date
 * until the time is up. DamageOverTimeArea strikes the listed entities once a second, and
 * EffectGrowingArea widens its sphere. The helpers build areas and targets on kinematic bodies, so
 * nothing falls or drifts, and the tests step the host at a fixed rate.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Combat;

namespace Game.Tests.Combat;

/// <summary>Effect areas of radius 2 at the origin among entities standing on kinematic bodies.</summary>
public class EffectAreaTests : IDisposable
{
    const float Step = 0.02f;
    static readonly int Characters = Layers.Mask(Layers.Character);
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive until its fields are set, because components read them as they
    /// wake. setUp runs last and can therefore override the defaults given here.
    /// </summary>
    static T Area<T>(float duration, bool activeObject = true, Action<T>? setUp = null) where T : EffectArea, new()
    {
        var go = new GameObject("Area", active: false) { Layer = Layers.Trigger };
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 2f;
        var area = go.AddComponent<T>();
        area.EffectDuration = duration;
        area.AffectedLayers = Characters;
        // Equal limits keep a growing area at the common radius of 2 unless the test sets others.
        if (area is EffectGrowingArea growing) growing.MinRadius = growing.MaxRadius = 2f;
        setUp?.Invoke(area);
        if (activeObject) go.SetActive(true);
        return area;
    }

    static HitEntity Entity(Vector3 at, string name = "Target", int layer = Layers.Character)
    {
        var go = new GameObject(name, active: false) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        // A kinematic body takes part in trigger contacts but isn't moved by gravity or pushes.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var e = go.AddComponent<HitEntity>();
        go.SetActive(true);
        return e;
    }

    /// <summary>An NPC whose two body-part hit boxes both stand inside the area.</summary>
    static (HitEntity Main, BodyPartDamageReciever A, BodyPartDamageReciever B) Npc(Vector3 at)
    {
        // The root carries no collider of its own, so the NPC can only be found through its parts.
        var root = new GameObject("Npc", active: false) { Layer = Layers.Character };
        root.Transform.Position = at;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var main = root.AddComponent<HitEntity>();
        // At x = 1, heights of 0.3 and 0.9 lie about 1.04 and 1.35 from the origin, both within
        // the radius of 2. RerouteEntity points each part at the same main entity.
        BodyPartDamageReciever Part(string name, float y)
        {
            var go = new GameObject(name) { Layer = Layers.Character };
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(0f, y, 0f);
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            var part = go.AddComponent<BodyPartDamageReciever>();
            part.RerouteEntity = main;
            return part;
        }
        var a = Part("Chest", 0.3f);
        var b = Part("Head", 0.9f);
        root.SetActive(true);
        return (main, a, b);
    }

    [Fact]
    public void AnAreaWithoutDuration_IsActiveExactlyWhileEnabled_AndOneOf3s_Ends3sAfterActivate()
    {
        // A duration of 0 needs no Activate: the area runs for as long as its object is enabled.
        var endless = Area<EffectArea>(0f);
        _host.Frame(Step);
        Assert.True(endless.IsActive);
        Assert.True(endless.TriggerCollider!.Enabled);
        endless.GameObject.SetActive(false);
        Assert.False(endless.IsActive);

        var timed = Area<EffectArea>(3f);
        _host.Frame(Step);
        Assert.False(timed.IsActive);
        // Off until activation, so nothing is collected by a waiting area.
        Assert.False(timed.TriggerCollider!.Enabled);
        Assert.True(timed.TriggerCollider.IsTrigger);
        timed.Activate();
        float started = timed.activationTime;
        _host.Seconds(1f, Step);
        // Activating a running area changes nothing: the start time stays, and the end is still 3
        // s after the first call.
        timed.Activate();
        Assert.Equal(started, timed.activationTime);
        // Brings the time to 2.95 s, just short of the end; the next 0.1 s passes it.
        _host.Seconds(1.95f, Step);
        Assert.True(timed.IsActive);
        _host.Seconds(0.1f, Step);
        Assert.False(timed.IsActive);
        Assert.False(timed.TriggerCollider.Enabled);
        // The end switches off the effect and the collider, not the object, so the area can be
        // activated again.
        Assert.True(timed.GameObject.ActiveSelf);
    }

    [Fact]
    public void WhatIsInsideAtActivation_CountsAtOnce_OnItsLayersOnly_AndIgnoredCollidersNever()
    {
        var inside = Entity(new Vector3(1f, 0f, 0f));
        var ignored = Entity(new Vector3(-1f, 0f, 0f), "Ignored");
        // Well inside the sphere but on a layer outside AffectedLayers, so only the layer can keep
        // it out.
        var otherLayer = Entity(new Vector3(0f, 0f, 1f), "Prop", Layers.SmallDynamic);
        Entity(new Vector3(6f, 0f, 0f), "Outside");
        var area = Area<EffectArea>(5f);
        area.SetIgnorable([ignored.MainColliderOrOwn()]);
        _host.Frame(Step);

        area.Activate();
        // Read before another frame runs, so no trigger entry can have added it: the search made
        // by Activate has to.
        Assert.Equal([inside.MainColliderOrOwn()], area.affectedColliders);
        _host.Frames(3, Step);
        // Trigger entries of the same colliders add nothing twice.
        Assert.Equal([inside.MainColliderOrOwn()], area.affectedColliders);
        Assert.DoesNotContain(otherLayer.MainColliderOrOwn(), area.affectedColliders);

        // Outside the radius; the exit takes a physics step to arrive, hence the frames before the
        // check.
        inside.Transform.Position = new Vector3(8f, 0f, 0f);
        _host.Frames(3, Step);
        Assert.Empty(area.affectedColliders);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("none")]
    public void OtherShapes_FindWhatIsInsideTheirOwnVolume(string shape)
    {
        // The near target is within 1 of the axis. The far one, 3.5 along z, is reached only by a
        // shape that is long in that direction.
        var near = Entity(new Vector3(0.8f, 0f, 0f));
        var far = Entity(new Vector3(0f, 0f, 3.5f), "Far");
        var go = new GameObject("Area", active: false);
        switch (shape)
        {
            // Half of 8 reaches 4 along z, which covers the target at 3.5.
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 8f); break;
            case "capsule":
                var c = go.AddComponent<CapsuleCollider>();
                // Axis 2 is z. With a height of 8 the capsule reaches 4 each way, as the box does.
                c.Direction = 2;
                c.Radius = 1f;
                c.Height = 8f;
                break;
        }
        var area = go.AddComponent<EffectArea>();
        area.EffectDuration = 5f;
        area.AffectedLayers = Characters;
        go.SetActive(true);
        _host.Frame(Step);
        area.Activate();
        Assert.Contains(near.MainColliderOrOwn(), area.affectedColliders);
        // Without a collider the area still finds the near target, but its reach falls short of
        // 3.5.
        Assert.Equal(shape != "none", area.affectedColliders.Contains(far.MainColliderOrOwn()));
    }

    [Fact]
    public void ADamageArea_HitsEachEntityInside100PerSecond_ANpcOnceForBothParts_AndNeverTheIgnored()
    {
        var (npc, _, _) = Npc(new Vector3(1f, 0f, 0f));
        var spared = Entity(new Vector3(-1f, 0f, 0f), "Spared");
        // Enough health to outlast the whole test, so the loss can be read as a number of ticks.
        foreach (var e in new[] { npc, spared }) e.Health.Setup(1000f, 1000f);
        var area = Area<DamageOverTimeArea>(5f);
        // The damage area is also given entities to ignore, where the test above passes colliders.
        area.SetIgnorable([spared]);
        _host.Frame(Step);
        area.Activate();
        // Two part colliders lead to one entry, as both reroute to the same entity.
        Assert.Equal([npc], area.affectedHitEntities);

        _host.Seconds(3.1f, Step);
        // Three ticks of 100, the first a second after activation. Counting both parts would have
        // left 400.
        Assert.Equal(700f, npc.Health.Current, 0);
        Assert.Equal(1000f, spared.Health.Current);
        // Its duration over, the area hurts nobody.
        _host.Until(() => !area.IsActive, 300, Step);
        // After 5 s about five ticks have landed. The range allows one more or less, as a tick may
        // fall right at the end.
        float left = npc.Health.Current;
        Assert.InRange(left, 400f, 600f);
        // Long enough for three more ticks, had the area gone on.
        _host.Seconds(3f, Step);
        Assert.Equal(left, npc.Health.Current);
    }

    [Fact]
    public void AnEntityKilledByATick_LeavesTheList_AndOneEnteringFromAnotherLayer_IsStillHit()
    {
        var area = Area<DamageOverTimeArea>(10f);
        _host.Frame(Step);
        area.Activate();
        // Created after Activate, so these entities come in through trigger entries and not
        // through the first search.
        var victim = Entity(new Vector3(1f, 0f, 0f), "Victim");
        victim.Health.Setup(150f, 150f);
        var prop = Entity(new Vector3(-1f, 0f, 0f), "Prop", Layers.SmallDynamic);
        prop.Health.Setup(1000f, 1000f);
        int hits = 0;
        victim.OnHitEvent += _ => hits++;

        _host.Seconds(4f, Step);
        Assert.True(victim.Dead);
        // 150 health lasts two ticks of 100. No hit follows in the remaining time, so the dead
        // entity is no longer struck.
        Assert.Equal(2, hits);
        Assert.DoesNotContain(victim, area.affectedHitEntities);
        // The entity list is not layer-filtered, only the collider list.
        Assert.Contains(prop, area.affectedHitEntities);
        Assert.DoesNotContain(prop.MainColliderOrOwn(), area.affectedColliders);
        // An upper limit and not an exact value: at least three ticks must have landed in the 4 s.
        Assert.True(prop.Health.Current <= 700f);
    }

    [Fact]
    public void AGrowingArea_StartsFromItsMinimum_GrowsToJustPastTheMaximum_AndStartsOverOnTheNextActivation()
    {
        var area = Area<EffectGrowingArea>(10f, setUp: a =>
        {
            a.MinRadius = 1f;
            a.MaxRadius = 2f;
            a.GrowPerSecond = 1f;
        });
        _host.Frame(Step);
        var sphere = (SphereCollider)area.TriggerCollider!;
        // The sphere takes the minimum radius before activation, whatever radius the collider was
        // built with.
        Assert.Equal(1f, sphere.Radius);
        area.Activate();
        // Growing from 1 to 2 at 1 per second needs 1 s; the second one shows that the growth
        // stops.
        _host.Seconds(2f, Step);
        // The radius is tested before it grows, so the last step may carry it past 2 by up to 1 ×
        // 0.02. The 1e-4 allows for float error.
        Assert.InRange(sphere.Radius, 2f, 2f + Step + 1e-4f);
        area.Deactivate();
        area.Activate();
        Assert.Equal(1f, sphere.Radius);
    }

    [Fact]
    public void TheAreasVisual_TakesItsDuration_AndStopsWithIt()
    {
        var look = new GameObject("Look").AddComponent<BaseFX>();
        var area = Area<EffectArea>(3f, setUp: a => a.VisualEffects = look);
        _host.Frame(Step);
        // The look is given the area's 3 s in place of its own duration.
        Assert.Equal(3f, look.EffectDuration);
        area.Activate();
        Assert.True(look.IsActive);
        area.Deactivate();
        Assert.False(look.IsActive);
    }
}

static class ColliderOf
{
    /// <summary>
    /// The collider on the entity's own object. It is null for the NPC root, whose colliders sit on
    /// its parts, so use it with entities made by Entity.
    /// </summary>
    public static Collider MainColliderOrOwn(this HitEntity e) => e.GetComponent<Collider>()!;
}
