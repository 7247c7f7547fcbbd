using System.Numerics;
using Engine;
using Game.Traffic;

namespace Game.GlobalComponent;

// The walk along the sidewalk lane graph: legs handed out by the traffic manager.
public partial class PedestrianHumanoidController
{
    /// <summary>A pedestrian put down anywhere starts from the nearest sidewalk point of its sector, on a random line.</summary>
    void StartFromClosestPoint(Vector3 position)
    {
        var traffic = TrafficManager.instance;
        var start = traffic?.FindClosestPedestrianPoint(position);
        // A point with no link or no line is a content error the graph's loading reported; such a pedestrian stands.
        if (traffic == null || start == null || start.RoadLinks.Length == 0 || start.LineCount < 1) return;
        var destination = traffic.BestDestinationPoint(start);
        if (destination == null) return;
        currentLine = random.Next(start.LineCount) + 1;
        currentFromPoint = start;
        currentToPoint = destination;
        RecalcMovePoint();
    }

    /// <summary>The traffic manager's spawn: the leg to walk and the line to walk it on.</summary>
    public void InitPedestrianPath(RoadPoint fromPoint, RoadPoint toPoint, int line)
    {
        currentFromPoint = fromPoint;
        currentToPoint = toPoint;
        currentLine = line;
        RecalcMovePoint();
    }

    /// <summary>The move point is the end of the leg's line.</summary>
    public void RecalcMovePoint()
    {
        stayingTime = 0f;
        var traffic = TrafficManager.instance;
        if (traffic == null || currentFromPoint == null || currentToPoint == null) return;
        traffic.CalcTargetSidewalkPoint(currentFromPoint, currentToPoint, currentLine, out _, out var endLine);
        MovePoint = endLine;
        // Until the next frame's walk looks, a new leg counts as under way, so a tick in between does not skip it.
        var npc = CurrentControlledNpc;
        if (npc != null) isMoving = Vector3.Distance(npc.Transform.Position, MovePoint) > StoppingDistance;
    }

    void LegsUpdate()
    {
        var traffic = TrafficManager.instance;
        if (traffic == null || currentFromPoint == null || currentToPoint == null) return;
        if (!isMoving && (ObstacleSensor == null || ObstacleSensor.CanMove))
        {
            traffic.GetNextRoute(ref currentFromPoint, ref currentToPoint, ref currentLine);
            RecalcMovePoint();
        }
        if (stayingTime > StayTimeout)
        {
            (currentFromPoint, currentToPoint) = (currentToPoint, currentFromPoint);
            RecalcMovePoint();
        }
        stayingTime = isMoving ? 0f : stayingTime + slowUpdateProc!.DeltaTime;
    }
}
