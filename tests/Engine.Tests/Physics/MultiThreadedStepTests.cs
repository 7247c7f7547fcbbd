/*
 * Builds one fixed scene twice, steps it once on a single core and once on several, and compares
 * what came out. Run owns the whole life of a scene: it starts a host, sets the threading mode
 * before adding any object, steps, and copies the results into an Outcome before the host is
 * disposed. The runs follow one another because each works on the static PhysicsSystem.Active.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Physics;

/// <summary>
/// The desktop steps the solver on several cores. Its contacts, triggers, ignored pairs and joints must come out
/// as they do on one core: the same events, bodies resting in the same places within solver noise.
/// </summary>
public class MultiThreadedStepTests
{
    /// <summary>
    /// The test compares member by member: a record's own equality would compare these arrays by
    /// reference and so never match between two runs.
    /// </summary>
    sealed record Outcome(Vector3[] Positions, int[] Enters, int ZoneEnters, int IgnoredEnters, Vector3 Hanging);

    static Outcome Run(bool multiThreaded)
    {
        using var host = new HeadlessHost();
        var physics = PhysicsSystem.Active;
        physics.MultiThreaded = multiThreaded;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        // Many separate stacks, so the solver has islands to share out between threads.
        var crates = new List<Rigidbody>();
        var probes = new List<EventProbe>();
        for (int s = 0; s < 24; s++)
            for (int level = 0; level < 3; level++)
            {
                var go = new GameObject($"crate{s}_{level}");
                // Stacks stand 4 apart in rows of six: s = 7 gives x = 4, z = 4. Levels start at y
                // 0.5, 1.52 and 2.54, so crates begin slightly apart and have to land on each
                // other.
                go.Transform.Position = new Vector3(s % 6 * 4f, 0.5f + level * 1.02f, s / 6 * 4f);
                go.AddComponent<BoxCollider>();
                probes.Add(go.AddComponent<EventProbe>());
                crates.Add(go.AddComponent<Rigidbody>());
            }

        var zone = new GameObject("zone");
        // The same place as crate0_0, so the zone is sure to have something to report.
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var zoneProbe = zone.AddComponent<EventProbe>();

        // A ball that ignores the ground must fall through it and meet nothing.
        var ghost = new GameObject("ghost");
        ghost.Transform.Position = new Vector3(50, 2, 50);
        var ghostCollider = ghost.AddComponent<SphereCollider>();
        var ghostProbe = ghost.AddComponent<EventProbe>();
        ghost.AddComponent<Rigidbody>();
        Engine.Physics.IgnoreCollision(ghostCollider, ground.GetComponent<BoxCollider>()!);

        var anchor = new GameObject("anchor");
        anchor.Transform.Position = new Vector3(-20, 5, 0);
        anchor.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var anchorBody = anchor.AddComponent<Rigidbody>();
        anchorBody.IsKinematic = true;
        var arm = new GameObject("arm");
        arm.Transform.Position = new Vector3(-20, 4.4f, 0);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.6f, 0.1f);
        arm.AddComponent<Rigidbody>().Mass = 2f;
        var joint = arm.AddComponent<CharacterJoint>();
        joint.ConnectedBody = anchorBody;
        // The arm's upper end: 4.4 + 0.3 puts the joint at y 4.7, just under the anchor box, whose
        // underside is at 4.8.
        joint.Anchor = new Vector3(0, 0.3f, 0);

        // Four simulated seconds, for the stacks to settle and the arm to hang still.
        host.Frames(200, 0.02f);
        return new Outcome(
            crates.Select(c => c.Transform.Position).ToArray(),
            probes.Select(p => p.CollisionEnter).ToArray(),
            zoneProbe.TriggerEnter,
            ghostProbe.CollisionEnter,
            arm.Transform.Position);
    }

    [Fact]
    public void SteppingOnSeveralCores_GivesTheEventsAndRestingPlacesOfOneCore()
    {
        var one = Run(multiThreaded: false);
        var several = Run(multiThreaded: true);

        Assert.Equal(one.Enters, several.Enters);
        // Equal counts alone would also pass if neither run reported anything, so every crate must
        // have touched something.
        Assert.All(several.Enters, n => Assert.True(n >= 1));
        Assert.Equal(one.ZoneEnters, several.ZoneEnters);
        Assert.True(several.ZoneEnters >= 1);
        Assert.Equal(0, several.IgnoredEnters);
        for (int i = 0; i < one.Positions.Length; i++)
            Assert.True(Vector3.Distance(one.Positions[i], several.Positions[i]) < 0.05f, $"crate {i}: {one.Positions[i]} vs {several.Positions[i]}");
        Assert.True(Vector3.Distance(one.Hanging, several.Hanging) < 0.05f);
    }
}
