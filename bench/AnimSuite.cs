using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Game.Scenes.Rigs;

namespace Bench;

/// <summary>
/// Animation cost: 100 humanoids of the game's rig, every bone driven by both of two layers (a full-body cycle on
/// the base layer, a half-weight full-body clip over it), one animation step on one core.
/// </summary>
public static class AnimSuite
{
    const int Characters = 100;
    const int Warmup = 300;
    const int Samples = 400;

    public static void Run()
    {
        using var host = new HeadlessHost(rethrow: true);
        var controller = Controller();
        for (int i = 0; i < Characters; i++)
        {
            var body = HumanoidRig.Build($"H{i}", drawParts: false);
            body.Transform.Position = new Vector3(i % 10, 0, i / 10);
            var a = body.AddComponent<Animator>();
            a.RuntimeAnimatorController = controller;
            a.SetLayerWeight(1, 0.5f);
            // Spread the characters over the cycle so curve cursors do not all sit on one segment.
            a.Play("Cycle", 0, i / (float)Characters);
        }
        host.Frame();
        var system = host.Runtime.GetSystem<AnimationSystem>()!;
        const float dt = 1f / 60f;
        for (int i = 0; i < Warmup; i++) system.Step(dt, dt);

        var times = new double[Samples];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < Samples; i++)
        {
            sw.Restart();
            system.Step(dt, dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        Console.WriteLine($"anim.humanoids100_ms: {times[Samples / 2]:F3} ms");
        Console.WriteLine($"anim.humanoids100_p95_ms: {times[(int)(Samples * 0.95)]:F3} ms");
        Console.WriteLine($"anim.bones_per_humanoid: {HumanoidRig.Bones.Length}");
        Console.WriteLine($"anim.alloc_bytes_per_step: {alloc / Samples}");
    }

    static AnimatorController Controller()
    {
        var ctrl = new AnimatorController("Bench");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("Cycle", FullBody("cycle", 1f, 20f));
        var upper = ctrl.AddLayer("Upper");
        upper.StateMachine.AddState("Over", FullBody("over", 0.7f, 35f));
        return ctrl;
    }

    /// <summary>Every bone of the rig turning on five keys, and the hips bobbing.</summary>
    static AnimationClip FullBody(string name, float length, float amplitude)
    {
        var clip = new AnimationClip(name) { Length = length, Loop = true };
        float[] times = [0f, length * 0.25f, length * 0.5f, length * 0.75f, length];
        var euler = new Vector3[times.Length];
        int k = 0;
        foreach (var bone in HumanoidRig.Bones)
        {
            for (int i = 0; i < times.Length; i++)
            {
                float phase = MathF.Tau * (i / 4f) + k * 0.3f;
                euler[i] = new Vector3(MathF.Sin(phase) * amplitude, MathF.Cos(phase) * amplitude * 0.3f, 0f);
            }
            euler[^1] = euler[0];
            clip.SetEulerKeys(HumanoidRig.Path(bone.Name), times, euler);
            k++;
        }
        var hips = new Vector3[times.Length];
        for (int i = 0; i < times.Length; i++) hips[i] = HumanoidRig.Bones[0].Offset + new Vector3(0, (i % 2) * 0.03f, 0);
        clip.SetPositionKeys(HumanoidRig.Path("Hips"), times, hips);
        return clip;
    }
}
