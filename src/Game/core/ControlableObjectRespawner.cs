using Engine;

namespace Game.GlobalComponent;

/// <summary>The respawn point of the player's garage vehicle, whose template can be swapped while the game runs.</summary>
public class ControlableObjectRespawner : ObjectRespawner
{
    public GameObject? GetControlledObject() => controlledObject.IsAlive() ? controlledObject : null;

    /// <summary>Swaps the template (and the type unless it is None) and respawns at once near the player.</summary>
    public void SetNewObject(GameObject? template, RespawnedObjectType type, bool returnNow)
    {
        if (template == null) return;
        if (returnNow && controlledObject.IsAlive()) PoolManager.Instance.ReturnToPool(controlledObject);
        ObjectPrefab = template;
        if (type != RespawnedObjectType.None) ObjectType = type;
        lostControllTime = Time.Elapsed - 2f * RespawnTime;

        if (!IsActiveAndEnabled) return;
        // The scene puts this point on the car-spawn anchor, so moving the anchor moves the spawn.
        var anchor = GetComponent<CarSpawnNearPlayer>() ?? CarSpawnNearPlayer.instance;
        anchor?.SpawnCar();
        Enabling();
        if (anchor != null && anchor.garageSensor.IsAlive()) anchor.Transform.Position = anchor.garageSensor!.Position;
    }
}
