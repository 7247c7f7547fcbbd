using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Character;
using Game.Character.CharacterController;
using Game.Scenes.Rigs;

namespace Game.Scenes.Hero;

/// <summary>
/// The hero on foot as one object: the humanoid rig, its animator with the hero's controller, an upright capsule
/// body, the surface sensor, the hero's body and its motor, set up and tuned.
/// </summary>
public static class HeroBody
{
    public const float Radius = 0.3f;
    public const float Height = 1.8f;
    public const float Mass = 75f;

    /// <summary>What the hero stands on and bumps its head on.</summary>
    public static readonly int GroundLayers = Layers.Mask(Layers.Default, Layers.Terrain, Layers.SimpleStaticObject,
        Layers.ComplexStaticObject, Layers.BigDynamic, Layers.SmallDynamic, Layers.Vehicle);

    // Built once for the process and never changed after: every runtime's heroes share the plan.
    static readonly Lazy<AnimatorController> _controller = new(HeroAnimatorController.Build);

    /// <summary>One controller for every hero: the plan is built once.</summary>
    public static AnimatorController Controller => _controller.Value;

    public static GameObject Build(Vector3 position, string name = "Hero")
    {
        var root = HumanoidRig.Build(name);
        root.SetActive(false);
        root.Tag = "Player";
        root.Layer = Layers.Character;
        root.Transform.Position = position;

        var animator = root.AddComponent<Animator>();
        animator.Avatar = HumanoidRig.Avatar;
        animator.RuntimeAnimatorController = Controller;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.Drag = 0f;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;

        // The probe starts inside the body and reaches a little below the feet.
        var sensor = root.AddComponent<SurfaceSensor>();
        sensor.SurfaceLayerMask = GroundLayers | Layers.Mask(Layers.Water);
        sensor.TransformPositionOffset = new Vector3(0f, 0.3f, 0f);
        sensor.CheckingRayLenght = 0.45f;

        root.AddComponent<RobotPowers>();
        // The motor's own physics step runs before the hero's, so the step that moves the body decides its gravity.
        var motor = root.AddComponent<AnimationController>();
        var player = root.AddComponent<Player>();
        player.Health.Setup();
        player.stats.UpdateStats(true);
        motor.advancedSettings.GroundLayerMask = GroundLayers;
        motor.advancedSettings.zeroFrictionMaterial = new PhysicMaterial("ZeroFriction")
        {
            StaticFriction = 0f,
            DynamicFriction = 0f,
            FrictionCombine = PhysicMaterialCombine.Minimum,
        };
        motor.advancedSettings.highFrictionMaterial = new PhysicMaterial("HighFriction")
        {
            StaticFriction = 1f,
            DynamicFriction = 1f,
            FrictionCombine = PhysicMaterialCombine.Maximum,
        };
        // A 4 m jump that lands below the 10 m/s that hurts: without the super landing a plain jump must not
        // knock the hero down.
        motor.jumpPower = 8f;
        // The forward push of a jump is the jump power times this: a running jump carries about 2 m/s.
        motor.jumpPowerForward = 0.25f;

        root.SetActive(true);
        motor.Initialization();
        player.animController = motor;
        player.UpdateOnFallImpact();
        return root;
    }
}
