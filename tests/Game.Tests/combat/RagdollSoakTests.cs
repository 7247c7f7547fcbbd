/*
 * Drops a jointed ragdoll onto a flat box from several heights, pitches and spins, and steps the
 * physics to see that it stays in one piece and comes to rest. Street and Drop set the scene; the
 * test then measures with AllFinite and WorstGap after every step, because a joint that opens and
 * closes again would not show at the end. Speed, hips height and sleep are judged once the steps
 * are done.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Scenes.Ragdolls;
using Game.Scenes.Rigs;

namespace Game.Tests.Combat;

/// <summary>Jointed ragdolls dropped on a street, stepped headless for seconds at a time.</summary>
public class RagdollSoakTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static void Street()
    {
        var ground = new GameObject("Street", active: false);
        // The box is 1 m thick and centred at -0.5, so its top lies at y = 0 and drop heights
        // count from there.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        ground.SetActive(true);
    }

    static GameObject Drop(Vector3 at, Quaternion rotation, Vector3 spin)
    {
        var ragdoll = RagdollTemplates.Build("Dropped", HumanoidLook.Citizen, Layers.Ragdoll);
        ragdoll.Transform.SetPositionAndRotation(at, rotation);
        // The bodies are freed from kinematic before activation, so gravity and joints act on them
        // from the first step.
        foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>(true)) body.IsKinematic = false;
        ragdoll.SetActive(true);
        var hips = ragdoll.Transform.Find(HumanoidRig.Path("Hips"))!.GetComponent<Rigidbody>()!;
        hips.AngularVelocity = spin;
        return ragdoll;
    }

    /// <summary>The widest gap between a joint's two sides, over all joints.</summary>
    static float WorstGap(GameObject ragdoll)
    {
        float worst = 0f;
        foreach (var joint in ragdoll.GetComponentsInChildren<CharacterJoint>())
        {
            // Each anchor is local to its own body. In world space the two name the same point
            // while the joint is closed, so their distance is the gap.
            var own = joint.Transform.TransformPoint(joint.Anchor);
            var other = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
            worst = MathF.Max(worst, Vector3.Distance(own, other));
        }
        return worst;
    }

    static bool AllFinite(GameObject ragdoll)
    {
        foreach (var t in ragdoll.GetComponentsInChildren<Transform>())
        {
            var p = t.Position;
            // One sum covers three coordinates: a NaN or an infinity in any of them leaves the sum
            // non-finite.
            if (!float.IsFinite(p.X + p.Y + p.Z)) return false;
        }
        return true;
    }

    [Theory]
    // drop height, pitch (90: face down, -90: on its back), spin of the hips
    [InlineData(2f, 15f, 0f)]
    [InlineData(4f, 90f, 3f)]
    [InlineData(1.2f, -60f, 8f)]
    [InlineData(3f, 180f, 5f)]
    [InlineData(0.5f, 45f, 0f)]
    [InlineData(3f, -90f, -6f)]
    [InlineData(2.5f, 0f, -12f)]
    [InlineData(4f, 30f, 6f)]
    public void ADroppedRagdoll_ComesToRestWhole_WithinThreeSeconds_AndSleeps(float height, float pitch, float spin)
    {
        Street();
        var ragdoll = Drop(new Vector3(0, height, 0), Quaternions.Euler(pitch, 30f, 0f), new Vector3(spin, 0, spin * 0.5f));
        var bodies = ragdoll.GetComponentsInChildren<Rigidbody>();
        float worstGap = 0f;
        // 150 steps of 0.02 s make the three seconds.
        for (int i = 0; i < 150; i++)
        {
            _host.Frame(0.02f);
            Assert.True(AllFinite(ragdoll), $"a bone left the numbers at step {i}");
            worstGap = MathF.Max(worstGap, WorstGap(ragdoll));
        }
        Assert.True(worstGap < 0.08f, $"a joint opened by {worstGap:F3} m");
        float fastest = 0f;
        foreach (var b in bodies) fastest = MathF.Max(fastest, b.Velocity.Length());
        // At rest: slow enough for the hero's ragdoll to start getting up.
        Assert.True(fastest < Game.Combat.RagdollStatus.CanNotWakeUpSpeedPlayer, $"still moving at {fastest:F3} m/s after 3 s");
        var hips = ragdoll.Transform.Find(HumanoidRig.Path("Hips"))!;
        // The ground is at 0, so hips below 0.05 have sunk into it and hips above 0.4 are still
        // propped up.
        Assert.InRange(hips.Position.Y, 0.05f, 0.4f);
        // The bodies have to be asleep at the same moment, within a further 200 steps of 0.02 s,
        // or 4 s.
        _host.UntilStep("the resting ragdoll falls asleep", () => Array.TrueForAll(bodies, b => b.IsSleeping()), 200, 0.02f);
    }
}
