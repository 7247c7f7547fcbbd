using Engine;
using Game.Character.Stats;
using Game.Combat;

namespace Game.Vehicle;

/// <summary>On an NPC robot's car: the car is as tough and as rewarding as the robot that steps out of it.</summary>
public class CarTransformer : Behaviour
{
    /// <summary>The robot NPC that belongs to this car.</summary>
    public GameObject? NPCRobotPrefab;

    protected override void Awake()
    {
        var status = GetComponentInChildren<VehicleStatus>(true);
        var robot = NPCRobotPrefab != null ? NPCRobotPrefab.GetComponentInChildren<HumanoidStatusNPC>(true) : null;
        if (status == null || robot == null) return;
        var h = robot.Health;
        status.Health = new CharacterStat { Name = h.Name, Max = h.Max, Current = h.Current, RegenPerSecond = h.RegenPerSecond };
        status.Defence.Set(robot.Defence);
        status.ExperienceForAKill = robot.ExperienceForAKill;
    }
}
