using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

/// <summary>A root with a two-bone chain "Arm/Hand" and clips that move them along x, so poses read as numbers.</summary>
public abstract class AnimFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected const float Dt = 0.1f;

    public virtual void Dispose() => Host.Dispose();

    protected static GameObject MakeRig(string name = "Rig")
    {
        var root = new GameObject(name);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(arm.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0, 0, 1);
        return root;
    }

    /// <summary>A clip holding Arm at x = <paramref name="x"/> for <paramref name="length"/> seconds.</summary>
    protected static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true)
    {
        var c = new AnimationClip(name) { Length = length, Loop = loop };
        c.SetPositionKeys("Arm", [0f, length], [new Vector3(x, 0, 0), new Vector3(x, 0, 0)]);
        return c;
    }

    /// <summary>A clip moving Arm's x from 0 to 1 over its length, straight.</summary>
    protected static AnimationClip Ramp(string name, float length = 1f, bool loop = true)
    {
        var c = new AnimationClip(name) { Length = length, Loop = loop };
        c.SetChannel("Arm", ChannelKind.Position, AnimationCurve.Linear(0, 0, length, 1), AnimationCurve.Constant(0, length, 0), AnimationCurve.Constant(0, length, 0));
        return c;
    }

    protected static Animator Animate(GameObject go, RuntimeAnimatorController controller)
    {
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = controller;
        return a;
    }

    protected static float ArmX(GameObject rig) => rig.Transform.Find("Arm")!.LocalPosition.X;
}
