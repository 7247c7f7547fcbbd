using Engine.Animation;

namespace Game.Vehicle;

/// <summary>A helicopter model's part: the cabin door's animator and how long getting out of it takes.</summary>
public class HelicopterSpecific : VehicleSpecific
{
    public const string EnterInParameter = "EnterIn";
    public const string OpenTrigger = "Open";

    public Animator? CabinAnimator;
    public float GetOutAnimationTime = 2.7f;
}
