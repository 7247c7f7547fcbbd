using System.Numerics;
using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The anchor that the garage vehicle respawns at: it moves to a free place near the player for a spawn (the
/// respawner moves it back to its garage sensor afterwards).
/// </summary>
public class CarSpawnNearPlayer : Behaviour
{
    const string LogTag = "CarSpawn";
    /// <summary>A city block can leave no free point in reach: the search gives up after this many draws.</summary>
    public const int MaxAttempts = 32;
    public const float BuildingClearance = 10f;
    public const float PlayerClearance = 1f;

    static readonly InstanceSlot<CarSpawnNearPlayer> last = new();

    /// <summary>The last one created.</summary>
    public static CarSpawnNearPlayer? instance => last.Value;

    public GameObject? playerPos;
    public Transform? garageSensor;
    public float spawnRadius = 10f;
    public float playerSpawnRadius = 2f;
    public int buildingLayer = Layers.Mask(Layers.SimpleStaticObject, Layers.ComplexStaticObject);
    public int playerLayer = Layers.Mask(Layers.Character);
    public float y_Offset;

    /// <summary>Where candidates come from; tests seed it.</summary>
    [NonSerialized] public Random Random = GameRandom.Create();

    protected override void Awake() => last.Set(this);

    /// <summary>Moves the anchor to a free place near the player; with none found, to the garage sensor.</summary>
    public virtual void SpawnCar()
    {
        if (!playerPos.IsAlive()) return;
        var centre = playerPos!.Transform.Position;
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var drawn = centre + InsideUnitSphere() * spawnRadius;
            // Checked where the car will stand, not at the drawn height: a point in the air clears every building.
            var candidate = new Vector3(drawn.X, y_Offset, drawn.Z);
            if (Physics.CheckSphere(candidate, BuildingClearance, buildingLayer, QueryTriggerInteraction.Ignore)) continue;
            if (Physics.CheckSphere(candidate, PlayerClearance, playerLayer, QueryTriggerInteraction.Ignore)) continue;
            Transform.Position = candidate;
            return;
        }
        Log.Info(LogTag, $"No free point within {spawnRadius} m of the player after {MaxAttempts} tries; the car stays at its garage");
        if (garageSensor.IsAlive()) Transform.Position = garageSensor!.Position;
    }

    /// <summary>A uniform point in the unit ball, drawn without rejection so it always takes three numbers.</summary>
    Vector3 InsideUnitSphere()
    {
        float cosTheta = (float)Random.NextDouble() * 2f - 1f;
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = (float)Random.NextDouble() * MathF.Tau;
        float r = MathF.Cbrt((float)Random.NextDouble());
        return new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi)) * r;
    }
}
