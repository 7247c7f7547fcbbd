using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>The health of a robot of the robot mission; the robots and their health bars come with that mode.</summary>
public class HealthController : Behaviour
{
    public float MaxHealth;

    public void SubtractHealth(int value) { }
}
