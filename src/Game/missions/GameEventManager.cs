using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.GlobalComponent.Qwest;

/// <summary>The quest bus's operations raised so far by the built subsystems.</summary>
public interface IEvent
{
    void GetLevelEvent(int level);

    /// <summary>Raised at every death of a damageable entity.</summary>
    void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer);

    // The vehicle events hear nothing by default: only the quests and achievements, once they exist, listen.

    /// <summary>The hero took a vehicle.</summary>
    void GetIntoVehicleEvent(Game.Vehicle.DrivableVehicle vehicle) { }

    /// <summary>The hero's controller has been detached from the vehicle.</summary>
    void GetOutVehicleEvent(Game.Vehicle.DrivableVehicle vehicle) { }

    /// <summary>The driven vehicle is deep in water with its driver; raised in every physics step while that lasts.</summary>
    void VehicleDrawingEvent(Game.Vehicle.DrivableVehicle vehicle) { }

    // The economy's events; a listener that has no use for one hears nothing of it.

    /// <summary>A purchase in the item shop, raised just before <see cref="BuyItemEvent"/>.</summary>
    void GetShopEvent() { }

    void BuyItemEvent(Game.Shop.GameItem item) { }

    /// <summary>The hero took a quest item of the task.</summary>
    void PickedQwestItemEvent(Vector3 position, QwestPickupType type, BaseTask? task) { }

    /// <summary>The last collectible of a kind was taken; the text is the kind's name.</summary>
    void PickUpCollectionEvent(string text) { }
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

/// <summary>A task of a quest; the tasks come with the quests.</summary>
public class BaseTask;

/// <summary>The quest hub; so far its event bus, which hears nothing until the quests exist, and the quest arrow's refresh.</summary>
public class GameEventManager : Behaviour
{
    static readonly InstanceSlot<GameEventManager> instance = new();

    /// <summary>The stored hub, else the first one found in the scene.</summary>
    public static GameEventManager? Instance => instance.ValueOrFound();

    /// <summary>HUD objects that belong to the open world (mode 0), the career (1) and the mission mode (2).</summary>
    public GameObject[] OpenWorldObjects = [], CareerModeObjects = [], DorazeModeObjects = [];
    /// <summary>A massacre task is running; vehicles cannot be entered meanwhile. Set by the quests.</summary>
    [NonSerialized] public bool MassacreTaskActive;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>Points the HUD's quest mark at the marked quest's task; the arrow comes with the quests.</summary>
    public void RefreshQwestArrow() { }

    sealed class Silent : IEvent
    {
        public void GetLevelEvent(int level) { }
        public void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer) { }
    }

    static readonly RuntimeLocal<IEvent> _event = new(() => new Silent());

    /// <summary>The current runtime's bus (tests put a recorder here).</summary>
    public static IEvent Event { get => _event.Value; set => _event.Value = value; }
}
