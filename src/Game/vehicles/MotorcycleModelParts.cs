using Engine;
using Engine.Audio;

namespace Game.Vehicle;

/// <summary>A motorcycle model's part: the handlebar, how far it turns and the body leans, the front wheel's point and the brake sound.</summary>
public class MotorcycleSpecific : VehicleSpecific
{
    public GameObject? Helm;
    public float HelmAngle = 40f;
    public float MaxLeanAngle = 35f;
    public GameObject? FrontWheelPoint;
    public AudioClip? BrakeSound;
    public float GetOutAnimationTime = 3f;
}
