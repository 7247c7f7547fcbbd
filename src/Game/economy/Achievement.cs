using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;

namespace Game.Shop;

/// <summary>
/// The base of the achievements under the quest hub. So far what the hub calls: set-up, saving and loading and the
/// bus's handlers; the achievements themselves come with the economy's progression.
/// </summary>
public class Achievement : Behaviour, IEvent
{
    [Serializable]
    public class AchiveParams
    {
        public bool isDone;
    }

    public AchiveParams achiveParams = new();
    public UniversalReward Rewards = new();

    public virtual void Init() { }

    /// <summary>Stores the progress under the achievement's name.</summary>
    public virtual void SaveAchiev() { }

    public virtual void LoadAchiev() { }

    public virtual void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer) { }

    public virtual void PickedQwestItemEvent(Vector3 position, QwestPickupType type, BaseTask? task) { }

    public virtual void PointReachedEvent(Vector3 position, BaseTask? task) { }

    public virtual void PointReachedByVehicleEvent(Vector3 position, BaseTask? task, DrivableVehicle vehicle) { }

    public virtual void GetIntoVehicleEvent(DrivableVehicle vehicle) { }

    public virtual void GetOutVehicleEvent(DrivableVehicle vehicle) { }

    public virtual void PickUpCollectionEvent(string text) { }

    public virtual void GetLevelEvent(int level) { }

    public virtual void GetShopEvent() { }

    public virtual void VehicleDrawingEvent(DrivableVehicle vehicle) { }

    public virtual void BuyItemEvent(GameItem item) { }
}
