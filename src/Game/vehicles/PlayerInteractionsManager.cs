using Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The hero's use of vehicles. So far what the hero's walk to a car calls: the vehicle it walks to, whether it may
/// get in, getting in and clearing the walk's obstacles. These come with the vehicles and do nothing until then.
/// </summary>
public class PlayerInteractionsManager : Behaviour
{
    static readonly InstanceSlot<PlayerInteractionsManager> _instance = new();

    /// <summary>The vehicle the hero last came near, is entering or drives.</summary>
    [NonSerialized] public DrivableVehicle? LastDrivableVehicle;
    /// <summary>The hero sits in a vehicle now.</summary>
    [NonSerialized] public bool inVehicle;

    /// <summary>The stored manager, else the first one in the scene; none when the scene has none.</summary>
    public static PlayerInteractionsManager? Instance => _instance.ValueOrFound();

    public Game.Character.Player? Player => Game.Character.PlayerManager.Instance?.Player;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy()
    {
        _instance.Clear(this);
    }

    /// <summary>Whether the hero may get into the last vehicle; no vehicle can be entered before the vehicles exist.</summary>
    public virtual bool IsAbleToInteractWithVehicle() => false;

    /// <summary>Gets the hero into the last vehicle.</summary>
    public virtual void InteractionWithVehicle() { }

    /// <summary>Removes the obstacles the walk to a car put on vehicles.</summary>
    public virtual void RemoveObstacles() { }
}
