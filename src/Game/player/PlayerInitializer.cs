using Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Character;

/// <summary>Brings a freshly placed hero to life in a fixed order: motor, body, surface sensor.</summary>
public class PlayerInitializer : Behaviour
{
    static readonly InstanceSlot<PlayerInitializer> _instance = new();

    public static PlayerInitializer? Instance => _instance.Value;

    public AnimationController? PlayerAm;
    public Player? PlayerStatus;
    public SurfaceSensor? WaterSensor;
    public List<Game.Shop.GameItem> bullets = new();
    public Weapon? currentGun;

    protected override void Awake() => _instance.Set(this);

    public void Initialaize()
    {
        if (!PlayerAm.IsAlive()) PlayerAm = GetComponent<AnimationController>();
        if (!PlayerStatus.IsAlive()) PlayerStatus = GetComponent<Player>();
        if (!WaterSensor.IsAlive()) WaterSensor = GetComponentInChildren<SurfaceSensor>();
        PlayerAm?.Initialization();
        if (PlayerStatus != null) PlayerStatus.animController = PlayerAm;
        PlayerStatus?.Initialization(true);
        WaterSensor?.Init();
        // The hero's hands come up once its body knows its stats.
        GetComponent<WeaponController>()?.Initialization();
    }

    /// <summary>The ammunition refill reward: nothing to refill on this hero.</summary>
    public void RefillBullet() { }
}
