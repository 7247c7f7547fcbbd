using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>
/// On a building's trigger: a hero that ends up inside is walked away from the entry point in random steps until
/// a ray from above finds terrain, and put down just above it.
/// </summary>
public class DontGoTrowBuilding : Behaviour, ITriggerEnterHandler
{
    public const int MaxTries = 131;
    public const float ProbeHeight = 10f;

    /// <summary>Seeded so a run can be replayed.</summary>
    [NonSerialized] public Random Random = GameRandom.Create();

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // The hero's body is moved, not just the part that touched the trigger.
        var target = other.AttachedRigidbody != null ? other.AttachedRigidbody.Transform : other.Transform;
        var candidate = target.Position;
        bool found = false;
        var lastHit = Vector3.Zero;
        for (int i = 0; i < MaxTries; i++)
        {
            float angle = (float)(Random.NextDouble() * 2.0 * Math.PI);
            int distance = Random.Next(5, 10);
            candidate += new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            // A try whose ray finds nothing keeps the walk going but gives no landing point.
            if (!Physics.Raycast(candidate + Vectors.Up * ProbeHeight, -Vectors.Up, out var hit, float.PositiveInfinity,
                    Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                continue;
            found = true;
            lastHit = hit.Point;
            if (hit.Collider!.GameObject.Layer == Layers.Terrain) break;
        }
        if (!found)
        {
            Log.Warning("Player", $"{Name}: no ground found to move {other.GameObject.Name} out of the building");
            return;
        }
        target.Position = lastHit + Vectors.Up;
    }
}
