using Engine;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Vehicle;

/// <summary>Keeps the hero's chosen vehicle (its item id under "MainVehicle") standing in the garage.</summary>
public class GarageManager : Behaviour
{
    public const string VehicleKey = "MainVehicle";

    static readonly InstanceSlot<GarageManager> instance = new();

    public ControlableObjectRespawner? MainRespawner;
    public GarageSensor? GarageSensor;

    public static GarageManager? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    protected override void Start() => ResetVehicle(false);

    public void ResetVehicle() => ResetVehicle(true);

    public void ResetVehicle(bool checkSpawnAvaible)
    {
        if (checkSpawnAvaible && (GarageSensor == null || !GarageSensor.CheckSpawnAvaible())) return;
        int id = BaseProfile.ResolveValue(VehicleKey, 0);
        if (ItemsManager.Instance?.GetItem(id) is GameItemVehicle vehicle)
            MainRespawner?.SetNewObject(vehicle.VehiclePrefab, RespawnedObjectType.None, true);
    }

    public void SetVehicle(GameItemVehicle vehicle)
    {
        if (MainRespawner != null && vehicle.VehiclePrefab == MainRespawner.ObjectPrefab) return;
        BaseProfile.StoreValue(vehicle.ID, VehicleKey);
        if (vehicle.VehiclePrefab != null) GarageSensor?.SpawnNewVehicle(vehicle.VehiclePrefab);
    }
}
