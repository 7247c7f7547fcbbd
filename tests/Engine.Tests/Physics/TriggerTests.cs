/*
 * Checks when trigger colliders report enter, stay and exit, and how they follow changes to their
 * size, place, flag or active state. Each test builds a small scene, advances it with Steps and
 * reads the counts an EventProbe has gathered on one or both sides. Changes to the scene show up
 * in the counts only after a step, so every check follows one. The counts run on for the whole
 * test, so a later check expects the total so far, not the number since the last change. The
 * resize and reach tests also guard the cheaper paths: swapping one shape without rebuilding a
 * body, and skipping triggers that no body is near.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsTestBase
{
    static (GameObject zone, EventProbe probe) Zone(Vector3 at, Vector3 size)
    {
        var zone = Box("zone", at, size);
        // The box is made solid and flagged before any step runs, so the zone never takes part in
        // a step as a solid.
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        return (zone, zone.AddComponent<EventProbe>());
    }

    [Fact]
    public void WalkingInAndOut_CountsEnterStayExitOnBothSides()
    {
        var (_, zoneProbe) = Zone(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        var walker = DynamicSphere("walker", new Vector3(0, 0, 0), 0.4f);
        walker.IsKinematic = true;
        var walkerProbe = walker.GameObject.AddComponent<EventProbe>();
        for (int i = 0; i < 100; i++)
        {
            // The walker is placed by hand, 0.1 m a step from z = 0 to 9.9, so it starts and ends
            // clear of the zone and must give one enter and one exit.
            walker.Transform.Position = new Vector3(0, 0, i * 0.1f);
            Steps(1);
        }
        Assert.Equal(1, zoneProbe.TriggerEnter);
        Assert.Equal(1, zoneProbe.TriggerExit);
        Assert.Equal(1, walkerProbe.TriggerEnter);
        Assert.Equal(1, walkerProbe.TriggerExit);
        // Inside while the centre is within 4 - 0.4 .. 6 + 0.4 (28 steps, the first is the enter).
        Assert.InRange(zoneProbe.TriggerStay, 25, 29);
        Assert.Equal("walker", zoneProbe.LastTriggerOther!.GameObject.Name);
        Assert.Equal(0, zoneProbe.CollisionEnter);
    }

    [Fact]
    public void TriggerEnabledAroundABody_ReportsEnterNextStep_AndDeactivationReportsExit()
    {
        var (zone, zoneProbe) = Zone(new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        var col = zone.GetComponent<BoxCollider>()!;
        // Switched off before the first step, so the three steps below run with the crate at the
        // centre of a zone that must stay silent.
        col.Enabled = false;
        var rb = DynamicSphere("crate", new Vector3(0, 5, 0));
        // Without gravity the crate stays at the zone's centre, so only the switches below can
        // cause an event.
        rb.UseGravity = false;
        var probe = rb.GameObject.AddComponent<EventProbe>();
        Steps(3);
        Assert.Equal(0, probe.TriggerEnter);
        col.Enabled = true;
        Steps(1);
        Assert.Equal(1, probe.TriggerEnter);
        Assert.Equal(1, zoneProbe.TriggerEnter);
        rb.GameObject.SetActive(false);
        Steps(1);
        Assert.Equal(1, zoneProbe.TriggerExit);
    }

    [Fact]
    public void AZoneSwitchedOffAndOn_ReportsAgainWhereItNowIs_AtItsNewSize_WithoutMakingANewBody()
    {
        var rb = DynamicSphere("crate", new Vector3(0, 5, 0), 0.3f);
        rb.UseGravity = false;
        var probe = rb.GameObject.AddComponent<EventProbe>();
        var (zone, _) = Zone(new Vector3(0, 5, 0), new Vector3(2, 2, 2));
        Steps(2);
        Assert.Equal(1, probe.TriggerEnter);

        // Off: the crate leaves it; moved off the crate while off, on again it reports nothing.
        zone.SetActive(false);
        // The step between off and on lets the exit be reported before the zone moves away.
        Steps(1);
        Assert.Equal(1, probe.TriggerExit);
        zone.Transform.Position = new Vector3(6, 5, 0);
        zone.SetActive(true);
        Steps(2);
        Assert.Equal(1, probe.TriggerEnter);
        // Grown over the crate while off, it meets it when on again.
        zone.SetActive(false);
        // Centred at x = 6, a width of 14 spans -1 to 13 and takes in the crate at 0; the old
        // width of 2 spanned only 5 to 7.
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(14, 2, 2);
        zone.SetActive(true);
        Steps(2);
        // The second enter in total: the first came before the zone was switched off.
        Assert.Equal(2, probe.TriggerEnter);

        // Switched off and on again unchanged, it keeps the physics body it had; the resize above made a new one.
        var box = zone.GetComponent<BoxCollider>()!;
        // Read only after the steps above, so this is the body made for the new size and not the
        // one from before the resize.
        var body = box._staticBody;
        Assert.NotNull(body);
        zone.SetActive(false);
        Steps(1);
        zone.SetActive(true);
        Steps(1);
        Assert.Same(body, box._staticBody);
    }

    [Fact]
    public void SwitchingTheTriggerFlag_StopsPushingAndStartsReporting()
    {
        var floor = Ground();
        var col = floor.GetComponent<BoxCollider>()!;
        var rb = DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var probe = rb.GameObject.AddComponent<EventProbe>();
        Steps(10);
        Assert.Equal(1, probe.CollisionEnter);
        col.IsTrigger = true;
        Steps(2);
        Assert.Equal(1, probe.CollisionExit);
        Assert.Equal(1, probe.TriggerEnter);
        Steps(20);
        // The crate's centre started at 0.5, so a value below zero means it has sunk through the
        // surface that held it up.
        Assert.True(rb.Transform.Position.Y < 0f, "falls through a trigger");
    }

    [Fact]
    public void TriggerVsTrigger_ReportsWhenOneSideHasABody_NotBetweenTwoStaticTriggers()
    {
        var (_, zoneProbe) = Zone(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        // Overlaps the first zone between x = 0 and 1, so the zeros below show that two static
        // triggers are silent even when they do meet.
        var (_, otherStatic) = Zone(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        var sensor = new GameObject("sensor");
        sensor.Transform.Position = new Vector3(0, 0, 8);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        var rb = sensor.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var sensorProbe = sensor.AddComponent<EventProbe>();
        Steps(2);
        Assert.Equal(0, zoneProbe.TriggerEnter);
        Assert.Equal(0, otherStatic.TriggerEnter);
        sensor.Transform.Position = new Vector3(-0.5f, 0, 0);
        Steps(1);
        Assert.Equal(1, zoneProbe.TriggerEnter);
        // A count of one also means the sensor did not report the second zone, whose near side is
        // at x = 0.
        Assert.Equal(1, sensorProbe.TriggerEnter);
        sensor.Transform.Position = new Vector3(-0.5f, 0, 8);
        Steps(1);
        Assert.Equal(1, zoneProbe.TriggerExit);
        Assert.Equal(1, sensorProbe.TriggerExit);
    }
}

public class TriggerResizeTests : PhysicsTestBase
{
    /// <summary>A car-like body resting on the ground with a front trigger box on a child, and a marker ahead.</summary>
    (Rigidbody Body, BoxCollider Front, EventProbe Probe, EventProbe Contacts) Car()
    {
        Ground();
        var body = DynamicBox("car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), mass: 1000f);
        var contacts = body.GameObject.AddComponent<EventProbe>();
        var front = new GameObject("front");
        front.Transform.SetParent(body.Transform, false);
        // The child sits on the nose at z = 2. With the centre 1 m further on, the 2 m box covers
        // z = 2 to 4, while the post starts at 9.8.
        front.Transform.LocalPosition = new Vector3(0, 0, 2f);
        var box = front.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Held clear of the ground, which it would touch otherwise.
        box.Size = new Vector3(1.5f, 0.6f, 2f);
        box.Center = new Vector3(0, 0.3f, 1f);
        // A post 8 m ahead of the nose: out of reach of a 2 m box, inside a 10 m one.
        Box("post", new Vector3(0, 1f, 10f), new Vector3(0.4f, 2f, 0.4f));
        return (body, box, front.AddComponent<EventProbe>(), contacts);
    }

    [Fact]
    public void ResizingATriggerOnABody_SwapsOnlyItsShape_AndItReachesWhatItNowCovers()
    {
        var (body, front, probe, contacts) = Car();
        Steps(20);
        Assert.Equal(0, probe.TriggerEnter);
        var centre = body.WorldCenterOfMass;
        // Taken after the car has settled, so the differences below come from the resize alone.
        int rebuilds = World.RebuildCount, reshapes = World.ReshapeCount;
        int enters = contacts.CollisionEnter;

        front.Size = new Vector3(1.5f, 0.6f, 10f);
        // The centre moves out with the length to keep the near side on the nose: 10 m about z = 7
        // covers 2 to 12 and takes in the post.
        front.Center = new Vector3(0, 0.3f, 5f);
        Steps(2);
        Assert.Equal(1, probe.TriggerEnter);
        Assert.Equal(rebuilds, World.RebuildCount);
        // Size and Center are written once each, and the count must rise by exactly two while the
        // rebuild count stands still.
        Assert.Equal(reshapes + 2, World.ReshapeCount);
        // The body kept its centre of mass and its contact with the ground.
        Assert.Equal(centre.X, body.WorldCenterOfMass.X, 3);
        Assert.Equal(centre.Z, body.WorldCenterOfMass.Z, 3);
        Assert.Equal(enters, contacts.CollisionEnter);
        Assert.Equal(0, contacts.CollisionExit);

        front.Size = new Vector3(1.5f, 0.6f, 2f);
        front.Center = new Vector3(0, 0.3f, 1f);
        Steps(2);
        Assert.Equal(1, probe.TriggerExit);
    }

    [Fact]
    public void ResizingASolidCollider_StillRebuildsTheBody()
    {
        var (body, _, _, _) = Car();
        Steps(2);
        int rebuilds = World.RebuildCount;
        // This is the car's own solid box, not the front trigger, so the cheaper shape swap must
        // not be used.
        body.GetComponent<BoxCollider>()!.Size = new Vector3(2, 1, 5);
        Steps(1);
        Assert.Equal(rebuilds + 1, World.RebuildCount);
    }
}

/// <summary>
/// Body-less triggers are only asked about their overlaps in steps where a body's shape reaches their bounds, found
/// through a grid of those bounds kept in step with the triggers: each case changes a trigger or a body in a way the
/// grid must follow, then a body must be reported inside, and out again once it leaves.
/// </summary>
public class BodylessTriggerReachTests : PhysicsTestBase
{
    /// <summary>
    /// Each string must match a case in the switch below. One without a match would leave the zone
    /// 30 m away and fail on the missing enter.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "moved onto the body while on",
        "grown over the body while on",
        "wider than the grid takes",
        "met by a body wider than the grid walks",
        "across a cell edge below zero",
        "taken off a body it rode",
        "switched on over the body",
        "made a trigger over the body",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABodyInsideIsReported_WhateverChangedTheTrigger(string change)
    {
        // For the cell edge case the walker spans x = -16.32 to -15.72 and the moved zone -15.77
        // to -13.77. Below zero, rounding down and rounding toward zero give different cells, so a
        // mix of the two could miss the pair.
        var at = change == "across a cell edge below zero" ? new Vector3(-16.02f, 3f, -32.02f) : new Vector3(40f, 3f, 40f);
        var walker = DynamicSphere("walker", at, 0.3f);
        walker.IsKinematic = true;
        var zone = Box("zone", at + new Vector3(0f, 0f, 30f), new Vector3(2f, 2f, 2f));
        var box = zone.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        var probe = zone.AddComponent<EventProbe>();
        Steps(2);
        // The zone starts 30 m off, so a zero here ties the later enter to the change under test.
        Assert.Equal(0, probe.TriggerEnter);

        switch (change)
        {
            case "moved onto the body while on":
                zone.Transform.Position = at;
                break;
            case "grown over the body while on":
                // Still centred 30 m away, a length of 62 reaches 31 m each way and so ends 1 m
                // past the walker.
                box.Size = new Vector3(2f, 2f, 62f);
                break;
            case "wider than the grid takes":
                box.Size = new Vector3(3000f, 2f, 3000f);
                break;
            case "met by a body wider than the grid walks":
                EngineObject.Destroy(walker.GameObject);
                var slab = Box("slab", at + new Vector3(0f, 0f, 30f), new Vector3(5000f, 0.5f, 5000f));
                var rb = slab.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                // The slab takes the walker's place so that the shared checks after the switch
                // look for it and move it away.
                walker = rb;
                break;
            case "across a cell edge below zero":
                // The walker lies in the cells left of x = -16 and the trigger mostly right of it, overlapping by 5 cm.
                zone.Transform.Position = at + new Vector3(0.3f + 1f - 0.05f, 0f, 0f);
                break;
            case "taken off a body it rode":
                var carrier = DynamicSphere("carrier", at + new Vector3(0f, 0f, 60f), 0.2f);
                carrier.IsKinematic = true;
                zone.Transform.SetParent(carrier.Transform, true);
                // These steps let the zone work as part of the carrier's body before it is taken
                // off. The carrier stays 30 m from the zone, so it adds no enter of its own.
                Steps(2);
                zone.Transform.SetParent(null, true);
                zone.Transform.Position = at;
                break;
            case "switched on over the body":
                zone.SetActive(false);
                Steps(1);
                zone.Transform.Position = at;
                zone.SetActive(true);
                break;
            case "made a trigger over the body":
                box.IsTrigger = false;
                Steps(1);
                zone.Transform.Position = at + new Vector3(0f, 0f, 0.2f);
                // No step runs between the move and this line, so the zone is never stepped as a
                // solid on top of the walker.
                box.IsTrigger = true;
                break;
        }
        Steps(2);
        Assert.Equal(1, probe.TriggerEnter);
        Assert.Same(walker.GameObject, probe.LastTriggerOther!.GameObject);

        // Moving up clears even the 3000 m zone, which was widened only sideways and is still 2 m
        // high.
        walker.Transform.Position = at + new Vector3(0f, 400f, 0f);
        Steps(2);
        Assert.Equal(1, probe.TriggerExit);
    }

    [Fact]
    public void ATriggerFarFromEveryBody_ReportsNothing_UntilOneComes()
    {
        var zone = Box("zone", new Vector3(500f, 0f, 500f), new Vector3(2f, 2f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var probe = zone.AddComponent<EventProbe>();
        // A static box lies inside it: two body-less colliders never meet.
        Box("crate", new Vector3(500f, 0f, 500f), new Vector3(0.5f, 0.5f, 0.5f));
        var walker = DynamicSphere("walker", new Vector3(450f, 0f, 500f), 0.3f);
        walker.IsKinematic = true;
        for (int i = 0; i <= 50; i++)
        {
            walker.Transform.Position = new Vector3(450f + i, 0f, 500f);
            Steps(1);
        }
        // The zone starts at x = 499 and the walker's radius is 0.3. At 498 it reaches 498.3 and
        // misses; at 499 it enters, and at 500 it stays. The crate inside would make this two if
        // it were reported.
        Assert.Equal(1, probe.TriggerEnter);
        Assert.InRange(probe.TriggerStay, 1, 2);
    }
}
