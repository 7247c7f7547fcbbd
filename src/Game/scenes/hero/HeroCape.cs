using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Scenes.Rigs;

namespace Game.Scenes.Hero;

/// <summary>
/// The hero's cape: a cloth on a pivot between the shoulders, hanging folded and swung out behind by its animator's
/// "Open" while the hero glides or flies. It hangs from the chest bone, so it leans, turns and crouches with the body.
/// </summary>
public static class HeroCape
{
    public const string Name = "Cape";
    public const string PivotPath = "Pivot";
    public const float ShoulderHeight = 1.45f;
    public const string ChestBone = "Spine2";
    static readonly Color ClothColour = new(0.72f, 0.08f, 0.1f);

    static readonly Lazy<AnimatorController> _controller = new(BuildController);

    /// <summary>One plan for every cape: built once.</summary>
    public static AnimatorController Controller => _controller.Value;

    public static AnimatorController BuildController()
    {
        var ctrl = new AnimatorController(Name);
        ctrl.AddBool("Open");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        var folded = sm.AddState("Folded", Pose("CapeFolded", 6f, 0f, 1f, 1f));
        // Out from the back: gliding and flying lean the body forward, so a little more streams it out behind.
        var open = sm.AddState("Open", Pose("CapeOpen", 22f, 8f, 1.25f, 0.6f));
        sm.DefaultState = folded;
        folded.AddTransition(open).When("Open").Fade(0.3f);
        open.AddTransition(folded).WhenNot("Open").Fade(0.4f);
        return ctrl;
    }

    // Swung out by x degrees, fluttering by flutter degrees, spread sideways by width.
    static AnimationClip Pose(string name, float x, float flutter, float width, float seconds)
    {
        var clip = new AnimationClip(name) { Length = seconds, Loop = true };
        float[] times = [0f, seconds * 0.5f, seconds];
        Vector3[] angles = [new(x, 0f, 0f), new(x - flutter, 0f, 0f), new(x, 0f, 0f)];
        clip.SetEulerKeys(PivotPath, times, angles);
        Vector3[] scales = [new(width, 1f, 1f), new(width, 1f, 1f), new(width, 1f, 1f)];
        clip.SetScaleKeys(PivotPath, times, scales);
        return clip;
    }

    /// <summary>The cape at the shoulders' height on <paramref name="chest"/> (the rig's chest bone), with its animator.</summary>
    public static Animator Build(Transform chest)
    {
        // Left out of the ragdoll's pose blending: the cape is not a bone.
        var cape = new GameObject(Name) { Tag = "Untweakable" };
        cape.Transform.SetParent(chest, false);
        cape.Transform.LocalPosition = new Vector3(0f, ShoulderHeight - BindHeight(ChestBone), -0.13f);
        var pivot = new GameObject(PivotPath);
        pivot.Transform.SetParent(cape.Transform, false);
        var cloth = Primitives.Create(PrimitiveType.Cube, "Cloth", new Material("Cape") { Color = ClothColour });
        cloth.Transform.SetParent(pivot.Transform, false);
        cloth.Transform.LocalPosition = new Vector3(0f, -0.5f, -0.02f);
        cloth.Transform.LocalScale = new Vector3(0.44f, 1f, 0.025f);
        var animator = cape.AddComponent<Animator>();
        animator.RuntimeAnimatorController = Controller;
        return animator;
    }

    /// <summary>A bone's height above the feet in the rig's standing pose.</summary>
    static float BindHeight(string bone)
    {
        float y = 0f;
        for (string? b = bone; b != null;)
        {
            string? parent = null;
            foreach (var def in HumanoidRig.Bones)
                if (def.Name == b)
                {
                    y += def.Offset.Y;
                    parent = def.Parent;
                    break;
                }
            b = parent;
        }
        return y;
    }
}
