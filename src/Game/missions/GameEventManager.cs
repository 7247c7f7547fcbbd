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
}

/// <summary>The quest hub; so far its event bus, which hears nothing until the quests exist, and the quest arrow's refresh.</summary>
public class GameEventManager : Behaviour
{
    static readonly InstanceSlot<GameEventManager> instance = new();

    /// <summary>The stored hub, else the first one found in the scene.</summary>
    public static GameEventManager? Instance => instance.ValueOrFound();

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
