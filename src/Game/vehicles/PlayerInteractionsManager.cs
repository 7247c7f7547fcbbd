/*
 * Holds the manager's shared state and runs its loop: finding a vehicle to enter, showing the
 * get-in button and reading the action button. A slow check in FixedUpdate lists vehicles around
 * the hero, and ChooseNearestVehicle stores one in LastDrivableVehicle and asks for the button.
 * Update first moves a hero that is getting in, then turns a press into an exit or a get-in
 * request; LateUpdate carries on the seating. While inVehicle is set the search rests, so
 * LastDrivableVehicle keeps naming the vehicle being driven.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Cameras;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Vehicle;

/// <summary>
/// The hero's use of vehicles: which one it may enter, the get-in request and the walk to the door, the entry and
/// its seating, the exits, death at the wheel, teleports and the queries about where the hero is and what it drives.
/// </summary>
public partial class PlayerInteractionsManager : Behaviour
{
    /// <summary>
    /// Metres, used both as the search radius and as the limit for dropping a vehicle. The search
    /// meets colliders but the limit measures to the vehicle's origin, so a long vehicle with its
    /// side 5 m away and its origin 6.5 m away is listed and then dropped.
    /// </summary>
    public const float distanceForDisableGetIn = 6f;
    public const float DropFromSpeedCar = 15f;
    public const float JumpOutFromCarAnimationLenght = 1.05f;
    public const float JumpOutFromHelicopterAnimationLenght = 2.7f;
    public const float GetInMotorcycleAnimationLength = 2f;
    public const float waitingTimeForVehicleButtons = 5f;
    public const float DropFromSpeedMoto = 7f;
    public const float DropFromSpeedFastMoto = 20f;
    public const float JumpOutFromMotoAnimationLenght = 0.2f;
    /// <summary>
    /// Seconds between two searches for a vehicle to enter.
    /// </summary>
    public const float CandidatePeriod = 0.1f;
    /// <summary>The button the get-in, the get-out and the desktop's key write.</summary>
    public const string GetInOutButtonName = "Action";
    public const string LogTag = "Vehicles";
    /// <summary>The child of the get-in button that shows the vehicle kind's picture.</summary>
    public const string GetInIconName = "Icon";
    /// <summary>
    /// Colliders, not vehicles: a vehicle with several colliders in reach takes several places.
    /// </summary>
    const int NearbyBufferSize = 32;

    static readonly InstanceSlot<PlayerInteractionsManager> _instance = new();
    static readonly int VehicleLayers = Layers.Mask(Layers.BigDynamic);

    /// <summary>
    /// On foot this is the candidate for the get-in button; from the entry on it is the vehicle in
    /// use. Exits and seating rely on it, so nothing may replace it while the hero is inside.
    /// </summary>
    [NonSerialized] public DrivableVehicle? LastDrivableVehicle;
    public float MovePlayerToVehicleSpeed = 10f;
    public float RotatePlayerToVehicleSpeed = 1f;
    [NonSerialized] public bool MovePlayerToVehicle;
    [NonSerialized] public Routine? m_TeleportCoroutine;
    public GameObject? GetInVehicleButton, GetOutVehicleButton, GetInMetroButton, GetInPropsButton, WaitingPanel;
    public SpritesForGetInButton GetInSprites = new();
    /// <summary>
    /// The hero's own skeleton and the seat pose's are set on entry. Exits point characterHips back
    /// to skeletonOfCharacter, so that one must outlast the ride.
    /// </summary>
    [NonSerialized] public Transform? skeletonOfCharacter, characterHips, skeletonInVehicle, driverHips;
    public float TweakingTic = 0.2f;
    [NonSerialized] public float defoultTic = 0.2f;
    /// <summary>
    /// Seconds the seating of a car has run, and the limit after which Seating closes it.
    /// </summary>
    [NonSerialized] public float tweakTimer, tweakTimeOut;
    [NonSerialized] public bool forceEnter;
    [NonSerialized] public List<DrivableVehicle> vehiclesWithObstacles = new();
    [NonSerialized] public List<DrivableVehicle> nearestVehicles = new();
    [NonSerialized] public bool outFromCar;
    /// <summary>
    /// The wanted state of the get-in button, and also the condition under which Update accepts a
    /// press as a get-in request.
    /// </summary>
    [NonSerialized] public bool currentStateForGetInButton;
    [NonSerialized] public SlowUpdateProc? slowUpdateProc;
    /// <summary>The hero drives (or is getting into) <see cref="LastDrivableVehicle"/>.</summary>
    [NonSerialized] public bool inVehicle;
    [NonSerialized] public bool sitInVehicle;
    [NonSerialized] public GameObject? FindObjects;

    /// <summary>
    /// Set by the entry; cleared when the hips reach the seat, when the vehicle has no seat to
    /// slide to, or by an exit.
    /// </summary>
    [NonSerialized] bool slidingIntoSeat;
    /// <summary>
    /// Reused by each search, so that looking around ten times a second allocates no new array.
    /// </summary>
    [NonSerialized] readonly Collider[] nearby = new Collider[NearbyBufferSize];
    /// <summary>
    /// Collects removals while nearestVehicles is being walked, since changing a list inside its
    /// own foreach throws.
    /// </summary>
    [NonSerialized] readonly List<DrivableVehicle> toRemove = new();

    /// <summary>The stored manager, else the first one in the scene; none when the scene has none.</summary>
    public static PlayerInteractionsManager? Instance => _instance.ValueOrFound();

    public Player? Player => PlayerManager.Instance?.Player;
    public AnimationController? animationController => PlayerManager.Instance?.AnimationController;
    public Transform? SkeletonOfCharacter => skeletonOfCharacter;
    public Transform? CharacterHips => characterHips;
    public Transform? SkeletonInVehicle => skeletonInVehicle;
    public Transform? DriverHips => driverHips;

    /// <summary>Vehicles may be used: no massacre task runs and no weapon is recharging.</summary>
    public bool InteractionsAllowed
    {
        get
        {
            // A missing manager forbids nothing: without both managers the answer is true.
            if (GameEventManager.Instance is { MassacreTaskActive: true }) return false;
            return !(PlayerManager.Instance?.WeaponIsRecharging ?? false);
        }
    }

    public bool IsPlayerInMetro => Game.Metro.MetroManager.InstanceExists && Game.Metro.MetroManager.Instance.InMetro;

    protected override void Awake()
    {
        // The first manager to wake keeps the slot; a later one does not replace it.
        if (_instance.Value == null) _instance.Set(this);
    }

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void Start()
    {
        // Saved before the first seating, because Seating overwrites TweakingTic with the car's
        // own value.
        defoultTic = TweakingTic;
        slowUpdateProc = new SlowUpdateProc(CandidateCheck, CandidatePeriod);
        FindObjects = EngineObject.FindObjectOfType<Engine.Audio.AudioSource>()?.GameObject;
        ShowGetInButton();
    }

    protected override void FixedUpdate() => slowUpdateProc?.ProceedOnFixedUpdate();

    protected override void Update()
    {
        // Runs before the button is read, so a glide that ends in this frame no longer blocks an
        // exit asked for in the same frame.
        Glide();
        if (!Controls.GetButtonDown(GetInOutButtonName)) return;
        // One press does one thing: inside a vehicle it can only ask for the exit, even if the
        // get-in button's state is still on.
        if (inVehicle) GetOutFromVehicle(false);
        else if (currentStateForGetInButton) GetIntoVehicle();
    }

    /// <summary>
    /// Seating comes after all Update calls, so it works on the position Glide has set in this
    /// frame.
    /// </summary>
    protected override void LateUpdate() => Seating();

    void CandidateCheck()
    {
        // Protects LastDrivableVehicle, which the choice below would overwrite during a ride.
        if (inVehicle) return;
        FeedNearestVehicles();
        ChooseNearestVehicle();
    }

    /// <summary>Lists the vehicles whose bodies lie within reach of the hero.</summary>
    void FeedNearestVehicles()
    {
        var hero = Player;
        // With the hero missing or inactive the list stays as it was.
        if (hero == null || !hero.GameObject.ActiveInHierarchy) return;
        int n = Physics.OverlapSphereNonAlloc(hero.Transform.Position, distanceForDisableGetIn, nearby, VehicleLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            // The collider may sit on a child, so the vehicle is looked for up the hierarchy;
            // bodies that belong to no vehicle are passed over.
            var vehicle = nearby[i].GetComponentInParent<DrivableVehicle>();
            // Empties the place so the buffer does not hold on to a collider between searches.
            nearby[i] = null!;
            if (vehicle != null) NewNearestVehicle(vehicle);
        }
    }

    public void NewNearestVehicle(DrivableVehicle vehicle)
    {
        // The same vehicle turns up once per collider and again in each search, so doubles are
        // kept out here.
        if (!nearestVehicles.Contains(vehicle)) nearestVehicles.Add(vehicle);
    }

    public void ClearNearestVehicle() => nearestVehicles.Clear();

    /// <summary>Picks the vehicle the get-in button stands for, dropping those out of reach.</summary>
    public void ChooseNearestVehicle()
    {
        var hero = Player;
        if (nearestVehicles.Count == 0 || !InteractionsAllowed || hero == null)
        {
            SwitchInOutVehicleButtons(false, false, false);
            return;
        }
        var at = hero.Transform.Position;
        // A lone vehicle takes this short way; if it cannot be entered, the loop below still
        // handles it and drops it when dead or too far.
        if (nearestVehicles.Count == 1 && IsEnterable(nearestVehicles[0]))
        {
            var only = nearestVehicles[0];
            // Exactly 6 m is already out of reach, as in the loop below.
            if (Vector3.Distance(at, only.Transform.Position) >= distanceForDisableGetIn)
            {
                nearestVehicles.RemoveAt(0);
                SwitchInOutVehicleButtons(false, false, false);
                return;
            }
            LastDrivableVehicle = only;
            SwitchInOutVehicleButtons(true, false, false);
            return;
        }
        // With several vehicles listed, the choice is frozen while the hero walks to a door, so
        // the target does not change on the way.
        if (hero.MoveToCar) return;
        toRemove.Clear();
        float reference = -1f;
        foreach (var v in nearestVehicles)
        {
            if (!v.IsAlive())
            {
                toRemove.Add(v);
                continue;
            }
            float d = Vector3.Distance(at, v.Transform.Position);
            if (reference < 0f) reference = d;
            if (d >= distanceForDisableGetIn)
            {
                toRemove.Add(v);
                continue;
            }
            if (d <= reference && IsEnterable(v))
            {
                LastDrivableVehicle = v;
                SwitchInOutVehicleButtons(true, false, false);
            }
        }
        // The walk over the list has ended, so the dead and distant vehicles can now be taken out.
        foreach (var v in toRemove) nearestVehicles.Remove(v);
        toRemove.Clear();
    }

    static bool IsEnterable(DrivableVehicle v) => v.IsAlive() && v.IsAbleToEnter();

    public virtual bool IsAbleToInteractWithVehicle() => LastDrivableVehicle.IsAlive() && LastDrivableVehicle!.IsAbleToEnter();

    /// <summary>Asks for the get-in button on or off, with the picture of the chosen vehicle's kind.</summary>
    public void SwitchInOutVehicleButtons(bool vehicleIn, bool vehicleOut, bool wait)
    {
        var hero = Player;
        // For a transformer, or with either button missing, nothing changes, not even the stored
        // state that Update reads.
        if ((hero != null && hero.IsTransformer) || GetInVehicleButton == null || GetOutVehicleButton == null) return;
        currentStateForGetInButton = vehicleIn;
        if (LastDrivableVehicle.IsAlive()) SwitchSpriteOnGetInButton(LastDrivableVehicle!.GetVehicleType());
        ShowGetInButton();
    }

    // The button shows exactly while its state is asked for.
    void ShowGetInButton()
    {
        // SetActive is called only on a real change, so the repeated requests of the slow check
        // cost nothing more.
        if (GetInVehicleButton != null && GetInVehicleButton.ActiveSelf != currentStateForGetInButton)
            GetInVehicleButton.SetActive(currentStateForGetInButton);
    }

    public void SwitchSpriteOnGetInButton(VehicleType type)
    {
        var sprite = type switch
        {
            VehicleType.Car => GetInSprites.Car,
            VehicleType.Motorbike => GetInSprites.Motorbike,
            VehicleType.Bicycle => GetInSprites.Bicycle,
            VehicleType.Tank => GetInSprites.Tank,
            VehicleType.Copter => GetInSprites.Copter,
            VehicleType.Mech => GetInSprites.Mech,
            VehicleType.Boat => GetInSprites.Boat,
            _ => null,
        };
        // A kind without a picture leaves the one already shown.
        if (sprite == null) return;
        // A button without the icon child shows the picture on itself.
        var icon = GetInVehicleButton?.Transform.Find(GetInIconName) ?? GetInVehicleButton?.Transform;
        var image = icon?.GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = sprite.Texture;
    }

    /// <summary>The reward of the vehicle-trial advert: the hero gets into the chosen vehicle, which becomes free.</summary>
    public void VehicleWatchDisable()
    {
        // Goes through the usual guards. For kinds entered by a door it only starts the walk, so
        // the steps below run before the hero is seated.
        GetIntoVehicle();
        var ui = Game.UI.UIGame.Instance;
        if (ui?.watchVehicleAdsBtn != null) ui.watchVehicleAdsBtn.SetActive(false);
        if (LastDrivableVehicle.IsAlive()) LastDrivableVehicle!.GameObject.Tag = "FreeVehicle";
    }
}
