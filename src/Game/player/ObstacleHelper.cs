using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Character;

public enum ObstacleType
{
    None = 0,
    ObstacleLow = 1,
    ObstacleMedium = 2,
    ObstacleHigh = 3,
}

/// <summary>An obstacle in the way: its kind, the top point found on it, its face and how far that face is.</summary>
public struct Obstacle
{
    public ObstacleType Type;
    public Vector3 WallPoint;
    public Vector3 WallNormal;
    public float Height;
    public float Distance;
}

/// <summary>Finds what can be climbed over ahead of a character and how high it is.</summary>
public static class ObstacleHelper
{
    public const float ProbeHeight = 0.5f;
    public const float SteepFaceLimit = 0.2f;
    public const float TopProbeDepth = 0.25f;
    public const float HeadRoom = 2f;
    public const float LowLimit = 1f;
    public const float MediumLimit = 1.5f;
    public const float HighLimit = 3f;
    const float RoofProbeLift = 0.01f;

    // One buffer serves every search of a runtime: a runtime runs on one thread.
    static readonly RuntimeLocal<RaycastHit[]> _hits = new(() => new RaycastHit[32]);

    public static Obstacle FindObstacle(Vector3 pos, Vector3 dir, float maxDistance, float maxHeight, int layerMask)
    {
        var empty = default(Obstacle);
        var along = dir.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
        if (along == Vector3.Zero) return empty;
        var hits = _hits.Value;

        int n = Physics.RaycastNonAlloc(pos + Vectors.Up * ProbeHeight, along, hits, maxDistance, layerMask, QueryTriggerInteraction.Ignore);
        int face = -1;
        for (int i = 0; i < n; i++)
        {
            if (hits[i].IsTrigger || Vector3.Dot(hits[i].Normal, Vectors.Up) >= SteepFaceLimit) continue;
            if (face < 0 || hits[i].Distance < hits[face].Distance) face = i;
        }
        if (face < 0) return empty;
        var faceHit = hits[face];

        var topStart = faceHit.Point + dir * TopProbeDepth + Vectors.Up * maxHeight;
        n = Physics.RaycastNonAlloc(topStart, -Vectors.Up, hits, maxHeight, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        int top = -1;
        for (int i = 0; i < n; i++)
        {
            if (hits[i].IsTrigger) continue;
            if (top < 0 || hits[i].Distance < hits[top].Distance) top = i;
        }
        if (top < 0) return empty;
        var topHit = hits[top];

        return new Obstacle
        {
            Type = GetType(pos, topHit.Point),
            WallPoint = topHit.Point,
            WallNormal = faceHit.Normal,
            Height = topHit.Distance,
            Distance = faceHit.Distance,
        };
    }

    public static ObstacleType GetType(Vector3 ground, Vector3 wall)
    {
        // Starts a little above the top point: a ray from the surface itself may hit the obstacle it stands on.
        if (Physics.Raycast(wall + Vectors.Up * RoofProbeLift, Vectors.Up, out var roof, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && roof.Distance + RoofProbeLift < HeadRoom)
            return ObstacleType.None;
        float h = wall.Y - ground.Y;
        if (h < LowLimit) return ObstacleType.ObstacleLow;
        if (h < MediumLimit) return ObstacleType.ObstacleMedium;
        if (h < HighLimit) return ObstacleType.ObstacleHigh;
        return ObstacleType.None;
    }
}
