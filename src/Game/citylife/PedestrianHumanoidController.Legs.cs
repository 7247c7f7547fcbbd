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
        steppingAside = false;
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
            if (steppingAside) steppingAside = false;
            else traffic.GetNextRoute(ref currentFromPoint, ref currentToPoint, ref currentLine);
            RecalcMovePoint();
        }
        if (stayingTime > StayTimeout)
        {
            steppingAside = false;
            (currentFromPoint, currentToPoint) = (currentToPoint, currentFromPoint);
            RecalcMovePoint();
            if (IsAhead(MovePoint)) TurnBackAlongAWayBehind(traffic);
            StepAsideFromWhatHeldIt();
        }
        stayingTime = isMoving ? 0f : stayingTime + slowUpdateProc!.DeltaTime;
    }

    bool IsAhead(Vector3 point)
    {
        var npc = CurrentControlledNpc;
        if (npc == null) return false;
        var to = point - npc.Transform.Position;
        var forward = npc.Transform.Forward;
        return to.X * forward.X + to.Z * forward.Z > 0f;
    }

    /// <summary>
    /// Off its leg (back from a fight, or put down anywhere) both ends of the leg can lie ahead of a walker, past what
    /// holds it, and turning back would face it the same way for good: it takes the way out of the nearer end that
    /// leads furthest behind it instead.
    /// </summary>
    void TurnBackAlongAWayBehind(TrafficManager traffic)
    {
        var npc = CurrentControlledNpc;
        if (npc == null || currentFromPoint == null || currentToPoint == null) return;
        var position = npc.Transform.Position;
        var at = Vector3.DistanceSquared(position, currentFromPoint.Point) <= Vector3.DistanceSquared(position, currentToPoint.Point) ? currentFromPoint : currentToPoint;
        var forward = npc.Transform.Forward;
        RoadPoint? best = null;
        float bestAhead = 0f;
        foreach (var link in at.RoadLinks)
        {
            if (link.Link == null) continue;
            traffic.CalcTargetSidewalkPoint(at, link.Link, currentLine, out _, out var end);
            var to = end - position;
            float length = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            if (length < 1e-3f) continue;
            float ahead = (to.X * forward.X + to.Z * forward.Z) / length;
            if (ahead < bestAhead)
            {
                bestAhead = ahead;
                best = link.Link;
            }
        }
        if (best == null) return;
        currentFromPoint = at;
        currentToPoint = best;
        RecalcMovePoint();
    }

    /// <summary>
    /// Turned back, a walker whose way lies past what held it (a car stopped with its corner at the walker's
    /// shoulder, which waits in turn for the walker) first steps a little away from it.
    /// </summary>
    void StepAsideFromWhatHeldIt()
    {
        var npc = CurrentControlledNpc;
        if (npc == null || ObstacleSensor == null) return;
        var position = npc.Transform.Position;
        var blocker = ObstacleSensor.LastContact - position;
        var way = MovePoint - position;
        blocker.Y = way.Y = 0f;
        if (blocker.LengthSquared() < 1e-6f || Vector3.Dot(way, blocker) <= 0f) return;
        MovePoint = position - Vector3.Normalize(blocker) * StepAsideDistance;
        steppingAside = true;
        isMoving = true;
    }
}
