using Engine;

namespace Game.Vehicle;

/// <summary>
/// The hero's use of vehicles. So far what the hero's walk to a car calls: the vehicle it walks to, whether it may
/// get in, getting in and clearing the walk's obstacles. These come with the vehicles and do nothing until then.
/// </summary>
public class PlayerInteractionsManager : Behaviour
{
    static PlayerInteractionsManager? _instance;

    /// <summary>The vehicle the hero last came near, is entering or drives.</summary>
    [NonSerialized] public DrivableVehicle? LastDrivableVehicle;

    /// <summary>The stored manager, else the first one in the scene; none when the scene has none.</summary>
    public static PlayerInteractionsManager? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            _instance = FindObjectOfType<PlayerInteractionsManager>();
            return _instance;
        }
    }

    public Game.Character.Player? Player => Game.Character.PlayerManager.Instance?.Player;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Whether the hero may get into the last vehicle; no vehicle can be entered before the vehicles exist.</summary>
    public virtual bool IsAbleToInteractWithVehicle() => false;

    /// <summary>Gets the hero into the last vehicle.</summary>
    public virtual void InteractionWithVehicle() { }

    /// <summary>Removes the obstacles the walk to a car put on vehicles.</summary>
    public virtual void RemoveObstacles() { }
}
