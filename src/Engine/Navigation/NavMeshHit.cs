using System.Numerics;

namespace Engine.Navigation;

/// <summary>The answer of a mesh query: where, how far, and the area bit at that point.</summary>
public readonly struct NavMeshHit(Vector3 position, Vector3 normal, float distance, int mask, bool hit)
{
    public Vector3 Position { get; } = position;
    public Vector3 Normal { get; } = normal;
    public float Distance { get; } = distance;
    /// <summary>The area at the point as a mask bit (1 &lt;&lt; area), 0 when none.</summary>
    public int Mask { get; } = mask;
    public bool Hit { get; } = hit;

    internal static NavMeshHit None(Vector3 at) => new(at, Vector3.Zero, float.PositiveInfinity, 0, false);
}
