using Engine;
using Game.GlobalComponent.Qwest;

namespace Game.Weapons;

/// <summary>Beside a melee trigger: a robot of the robot mission it touches loses the trigger's damage.</summary>
public class MeleeDamageRobot : Behaviour, ITriggerEnterHandler
{
    [NonSerialized] MeleeDamageTrigger? trigger;

    public void OnTriggerEnter(Collider other)
    {
        var robot = other.GameObject.GetComponent<HealthController>();
        if (robot == null) return;
        trigger ??= GetComponent<MeleeDamageTrigger>();
        if (trigger == null) return;
        robot.SubtractHealth((int)trigger.Damage);
    }
}
