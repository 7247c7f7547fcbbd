using System.Numerics;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>Moves the hero; stays current when there is no hero to move.</summary>
[Serializable]
public class TeleportPlayerToPositionTask : BaseTask
{
    public Vector3 targetPosition;
    public Quaternion targetRotarion;

    public override void TaskStart()
    {
        base.TaskStart();
        if (PlayerInteractionsManager.Instance is { } interactions && interactions.TeleportPlayerToPosition(targetPosition, targetRotarion))
            MoveTo(NextTask);
    }
}
