using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Scenes.Clips;
using Game.Scenes.Rigs;

namespace Game.Scenes;

/// <summary>
/// The clip library on code-built humanoids: a hero in front cross-fades through every clip while looking at a
/// glowing ball that circles it; a line of citizens behind plays the same cycle, each from a different clip.
/// </summary>
public static class AnimationDemoScene
{
    public const string SceneName = "AnimationDemo";
    public const int BuildIndex = 10;

    public static void Register(Catalogue.Builder catalogue) => catalogue.Scene(SceneName, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.42f, 0.43f, 0.48f);
        RenderSettings.Skybox = SkyMaterial.Create(new Color(0.25f, 0.45f, 0.8f), new Color(0.8f, 0.85f, 0.9f), new Color(0.35f, 0.33f, 0.3f));
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.8f, 0.85f, 0.9f);
        RenderSettings.FogStartDistance = 20f;
        RenderSettings.FogEndDistance = 80f;
        DemoContent.Sun(Quaternions.Euler(50f, -30f, 0f));
        DemoContent.Ground(new Color(0.5f, 0.55f, 0.45f), 6f);

        var controller = HumanoidControllers.Library();
        var states = HumanoidClips.Tables.Select(t => t.Name).ToArray();

        var ball = Primitives.Create(PrimitiveType.Sphere, "Look Target", new Material("Target") { Color = Color.White, EmissionColor = new Color(1f, 0.8f, 0.2f) });
        ball.Transform.LocalScale = new Vector3(0.18f);
        var orbit = ball.AddComponent<DemoOrbit>();
        orbit.Centre = new Vector3(0f, 1.6f, 0f);
        orbit.Radius = 1.4f;
        orbit.DegreesPerSecond = 70f;

        // The walk reads best first: the hero starts there.
        var hero = Character("Hero", HumanoidLook.Hero, controller, new Vector3(0f, 0f, 0f), 200f, states, Array.IndexOf(states, "Walk"));
        hero.AddComponent<LookAtTarget>().Target = ball.Transform;

        for (int i = 0; i < 6; i++)
        {
            var pos = new Vector3(-3.75f + i * 1.5f, 0f, 3.2f);
            Character($"Citizen {i}", HumanoidLook.Citizen, controller, pos, 180f + (i - 2.5f) * 8f, states, (i * 4 + 2) % states.Length);
        }

        DemoContent.MainCamera(new Vector3(0.6f, 1.9f, -4.6f), new Vector3(0f, 1.05f, 1.2f));
    }

    static GameObject Character(string name, HumanoidLook look, AnimatorController controller, Vector3 position, float yaw, string[] states, int first)
    {
        var body = HumanoidRig.Build(name, look);
        body.Transform.SetPositionAndRotation(position, Quaternions.Euler(0f, yaw, 0f));
        var animator = body.AddComponent<Animator>();
        animator.Avatar = HumanoidRig.Avatar;
        animator.RuntimeAnimatorController = controller;
        animator.Play(states[first]);
        var cycler = body.AddComponent<ClipCycler>();
        cycler.States = states;
        cycler.Index = first;
        body.AddComponent<DemoFightReceiver>();
        return body;
    }
}

/// <summary>Cross-fades its animator through a list of states, holding each for a couple of cycles.</summary>
public sealed class ClipCycler : Behaviour
{
    public string[] States = [];
    public int Index;
    public float MinimumHold = 2.2f;
    public float FadeSeconds = 0.3f;

    [NonSerialized] float _held;
    [NonSerialized] Animator? _animator;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_animator == null || States.Length == 0) return;
        _held += Time.DeltaTime;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        float hold = MathF.Max(MinimumHold, info.Length * (info.Loop ? 2f : 1.3f));
        if (_held < hold) return;
        _held = 0f;
        Index = (Index + 1) % States.Length;
        _animator.CrossFadeInFixedTime(States[Index], FadeSeconds);
    }
}

/// <summary>Turns the head and chest toward a target in the animator's IK pass.</summary>
public sealed class LookAtTarget : Behaviour, IAnimatorIKHandler
{
    public Transform? Target;
    public float Weight = 1f;

    [NonSerialized] Animator? _animator;

    public void OnAnimatorIK(int layerIndex)
    {
        if (Target == null) return;
        _animator ??= GetComponent<Animator>();
        if (_animator == null) return;
        _animator.SetLookAtWeight(Weight, 0.3f, 1f, 0f, 0.5f);
        _animator.SetLookAtPosition(Target.Position);
    }
}

/// <summary>Takes the fight clips' hit events in the demo, where no fighter listens.</summary>
public sealed class DemoFightReceiver : Behaviour
{
    public int Hits;
    public void HitEvent() => Hits++;
    public void CustomHitEvent() => Hits++;
    public void AttackEndAnimationEvent() { }
}
