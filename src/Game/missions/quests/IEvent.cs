using System.Numerics;
using Game.Combat;
using Game.Shop;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The quest bus: the gameplay events that can advance a quest or an achievement, in slot order. Every operation
/// hears nothing by default, so a listener overrides only what it uses.
/// </summary>
public interface IEvent
{
    /// <summary>Raised at every death of a damageable entity; the killer is its last hitter, if any.</summary>
    void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer) { }

    /// <summary>The hero took a quest item of the task.</summary>
    void PickedQwestItemEvent(Vector3 position, QwestPickupType type, BaseTask? task) { }

    /// <summary>The hero walked into the reach-point marker of the task.</summary>
    void PointReachedEvent(Vector3 position, BaseTask? task) { }

    /// <summary>The hero drove into the vehicle-point marker of the task.</summary>
    void PointReachedByVehicleEvent(Vector3 position, BaseTask? task, DrivableVehicle vehicle) { }

    /// <summary>The hero took a vehicle.</summary>
    void GetIntoVehicleEvent(DrivableVehicle vehicle) { }

    /// <summary>The hero's controller has been detached from the vehicle.</summary>
    void GetOutVehicleEvent(DrivableVehicle vehicle) { }

    /// <summary>The last collectible of a kind was taken; the text is the kind's name.</summary>
    void PickUpCollectionEvent(string text) { }

    void GetLevelEvent(int level) { }

    /// <summary>A purchase in the item shop, raised just before <see cref="BuyItemEvent"/>.</summary>
    void GetShopEvent() { }

    /// <summary>The driven vehicle is deep in water with its driver; raised in every physics step while that lasts.</summary>
    void VehicleDrawingEvent(DrivableVehicle vehicle) { }

    void BuyItemEvent(GameItem item) { }
}

/// <summary>The kinds of quest item in the world.</summary>
public enum QwestPickupType
{
    Phone = 0,
    Drug = 1,
    Alcohol = 2,
    Ball = 3,
    Book = 4,
    CameraItem = 5,
    Case = 6,
    Cigars = 7,
    CrossItem = 8,
    DocumentsFolder = 9,
    Dynamics = 10,
    FlashCard = 11,
    Hamster = 12,
    KeyCard = 13,
    Nipple = 14,
    Note_book = 15,
    Paper = 16,
}
