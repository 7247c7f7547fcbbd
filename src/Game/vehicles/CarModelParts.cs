using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>A car model's part: the animated doors and seat, the brake lights and the engine and brake sounds.</summary>
public class CarSpecific : VehicleSpecific, IInitable
{
    public const string LeftDoorOpenTrigger = "LeftOpen";
    public const string RightDoorOpenTrigger = "RightOpen";
    public const string EnterInCarAnimatorBool = "EnterInCar";

    public Animator? CarAnimator;
    public float GetOutAnimationTime = 3f;
    public float PitchOffset;
    public List<GameObject> Taillights = new();
    public AudioClip? GearShiftSound;
    public List<AudioClip> EngineSounds = new();
    public AudioClip? BrakeSound;

    public void Init() { }

    /// <summary>Doors and seat go back to their rest pose, copied from the template the part came from.</summary>
    public void DeInit()
    {
        var template = PoolManager.InstanceOrNull?.TemplateOf(GameObject)?.GetComponent<CarSpecific>();
        if (template == null || !CarAnimator.IsAlive() || !template.CarAnimator.IsAlive()) return;
        Utils.CopyTransforms(template.CarAnimator!.Transform, CarAnimator!.Transform);
    }
}
