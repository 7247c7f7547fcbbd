using System.Numerics;

namespace Engine.Navigation;

/// <summary>Queries on the running game's navigation mesh (<see cref="NavigationSystem.Mesh"/>).</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    static NavMeshData? Data => EngineRuntime.Current?.GetSystem<NavigationSystem>()?.Mesh;

    /// <summary>The nearest point of the mesh within maxDistance of the source, among the areas in the mask.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var data = Data;
        if (data == null) { hit = NavMeshHit.None(sourcePosition); return false; }
        return data.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
    }

    /// <summary>Plans a path; true for a complete or a partial path, false when either end is off the mesh.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        var data = Data;
        if (data == null) { path.Clear(); return false; }
        return data.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>A random point of the mesh within radius (flat) of centre, drawn from the caller's random.</summary>
    public static bool RandomPoint(Vector3 center, float radius, Random random, int areaMask, out NavMeshHit hit)
    {
        var data = Data;
        if (data == null) { hit = NavMeshHit.None(center); return false; }
        return data.RandomPoint(center, radius, random, areaMask, out hit);
    }

    /// <summary>The area number of a name, or −1. The built-in areas answer even before a mesh is loaded.</summary>
    public static int GetAreaFromName(string areaName)
    {
        var data = Data;
        if (data != null) return data.GetAreaFromName(areaName);
        return Array.IndexOf(NavMeshBuilder.BuiltInAreas, areaName);
    }

    public static float GetAreaCost(int areaIndex) => Data?.GetAreaCost(areaIndex) ?? 1f;

    public static void SetAreaCost(int areaIndex, float cost)
        => (Data ?? throw new InvalidOperationException("No navigation mesh is loaded")).SetAreaCost(areaIndex, cost);
}
