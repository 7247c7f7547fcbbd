using System.Numerics;
using Game.Combat;

namespace Game.GlobalComponent;

/// <summary>
/// The calm controller of NPCs placed at respawn points: it stands where the NPC was put. A hit hands the NPC to
/// the combat controller with the attacker as its target. Walking to a point comes with the NPC locomotion.
/// </summary>
public class SimpleHumanoidController : BaseControllerNPC
{
    public Vector3 MovePoint;

    [NonSerialized] HitEntity.HealthChagedEvent? becomeSmart;

    public override void Init(BaseNPC controlledNPC)
    {
        base.Init(controlledNPC);
        MovePoint = controlledNPC.Transform.Position;
        if (controlledNPC.StatusNpc != null) controlledNPC.StatusNpc.OnHitEvent += becomeSmart ??= BecomeSmartOnHit;
    }

    public override void DeInit()
    {
        var status = CurrentControlledNpc?.StatusNpc;
        if (status != null && becomeSmart != null) status.OnHitEvent -= becomeSmart;
        base.DeInit();
    }

    public void SetMovePoint(Vector3 newPoint) => MovePoint = newPoint;

    public void BecomeSmartOnHit(HitEntity? disturber)
    {
        var npc = CurrentControlledNpc;
        if (npc == null) return;
        npc.ChangeController(BaseNPC.NPCControllerType.Smart, out var controller);
        if (controller is not SmartHumanoidController smart) return;
        smart.InitBackToDummyLogic();
        if (disturber != null) smart.AddPersonalTarget(disturber);
    }
}
