using Engine;

namespace Game.GlobalComponent;

/// <summary>Keeps which respawn point made which collectible; only the pairing that respawn points report exists so far.</summary>
public class CollectionPickUpsManager : Behaviour
{
    [NonSerialized] readonly Dictionary<ObjectRespawner, GameObject> objectByRespawner = new();
    [NonSerialized] readonly Dictionary<GameObject, ObjectRespawner> respawnerByObject = new();

    public static CollectionPickUpsManager? Instance => FindObjectOfType<CollectionPickUpsManager>();

    /// <summary>Records the pair both ways, replacing older entries of either; a missing object is ignored.</summary>
    public void OnPickupCreate(ObjectRespawner respawner, GameObject? spawned)
    {
        if (!spawned.IsAlive()) return;
        if (objectByRespawner.TryGetValue(respawner, out var oldObject)) respawnerByObject.Remove(oldObject);
        if (respawnerByObject.TryGetValue(spawned!, out var oldRespawner)) objectByRespawner.Remove(oldRespawner);
        objectByRespawner[respawner] = spawned!;
        respawnerByObject[spawned!] = respawner;
    }

    public GameObject? ObjectOf(ObjectRespawner respawner) => objectByRespawner.GetValueOrDefault(respawner);
}
