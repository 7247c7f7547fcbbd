using Engine;
using Game.Combat;

namespace Game.GlobalComponent.Qwest;

/// <summary>How a robot of the robot mission shows a thrown power that caught it; the effects come with that mode.</summary>
public class PowerEffectController : Behaviour
{
    public void PowerEffect(GameObject thrown, DamageType damageType, float timeToDeath) { }
}
