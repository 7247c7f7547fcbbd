using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The anchor that the garage vehicle respawns at: it moves near the player for a spawn and back to its garage
/// sensor afterwards. Finding a free place needs the physics queries, which do not exist yet.
/// </summary>
public class CarSpawnNearPlayer : Behaviour
{
    static InstanceSlot<CarSpawnNearPlayer> last;

    /// <summary>The last one created.</summary>
    public static CarSpawnNearPlayer? instance => last.Value;

    public GameObject? playerPos;
    public Transform? garageSensor;
    public float spawnRadius = 10f;
    public float playerSpawnRadius = 2f;
    public float y_Offset;

    protected override void Awake() => last.Set(this);

    /// <summary>Moves the anchor to a free place near the player.</summary>
    public virtual void SpawnCar()
    {
    }
}
