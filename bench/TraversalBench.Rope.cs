using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character.CharacterController;

namespace Bench;

public static partial class TraversalBench
{
    // The hero's swing joint while its attempt flies; the same joint before and after the samples is one attempt.
    static Engine.SpringJoint? HeldSwing()
    {
        var hero = EngineObject.FindObjectOfType<AnimationController>();
        if (hero == null || hero.swingState != AnimationController.SwingShootState.Flying) return null;
        var joint = hero.GetComponent<Engine.SpringJoint>();
        return joint.IsAlive() ? joint : null;
    }

    // A rope flight toward a point far down the street, so it never arrives; or a swing held from the start.
    static void StartRope(HeadlessHost host, GameObject hero, bool swing)
    {
        var motor = hero.GetComponent<AnimationController>()!;
        for (int i = 0; i < 60; i++) host.Frame(Step);
        if (swing)
        {
            // A first attempt pays the turn's first-use costs (its tween, the delayed call's lookup); the measured
            // one starts afresh from the same point.
            Engine.Input.SetButton("Swing", true);
            for (int i = 0; i < FirstAttemptSteps; i++) host.Frame(Step);
            Engine.Input.SetButton("Swing", false);
            for (int i = 0; i < 75; i++) host.Frame(Step);
            var body = hero.GetComponent<Rigidbody>()!;
            body.Position = hero.Transform.Position = Start;
            body.Velocity = Vector3.Zero;
            host.Frame(Step);
            Engine.Input.SetButton("Swing", true);
            return;
        }
        motor.target = new RaycastHit { Point = hero.Transform.Position + new Vector3(0f, 0f, 100000f), Normal = -Vectors.Forward };
        motor.ropeIsActive = true;
        motor.ropeState = AnimationController.RopeShootState.Flying;
        motor.ropeForce = 0f;
        motor.rope?.ShootTarget(motor.target.Point, 0.2f, 0.2f, false, false);
    }
}
