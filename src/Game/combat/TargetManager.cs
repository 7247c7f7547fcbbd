/*
 * Decides what a shot hits and where the crosshair stands. A cast fills the shared result, sorts
 * the hit into nothing, default or enemy, and may carry on through a vehicle to a character
 * behind. Separately, a repeating search and the camera's TargetController both feed
 * AutoAimTarget, with the controller's live target taking precedence. Update then eases the aim
 * point, places and colours the crosshair, and applies the lock, in that order. EnsureStarted must
 * run before the search and the saved setting take effect.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;

namespace Game.Combat;

/// <summary>
/// The crosshair and the hit test of every firearm shot. Every cast answers with the one shared
/// <see cref="CastResult"/>, so a caller reads it before the next cast. Also keeps the auto-aim target under the
/// crosshair, the smoothed aim point and the player's auto-aim setting.
/// </summary>
public class TargetManager : Behaviour
{
    public const float VehiclePierceRange = 4.0f;
    public const string AutoAimKey = "AutoAim";
    const string LogTag = "Targeting";

    static readonly InstanceSlot<TargetManager> instance = new();
    static readonly Color LockColor = new(0f, 1f, 0f, 1f);

    public int AimingLayerMask;
    public int ShootingLayerMask;
    public bool HideCrosshair;
    /// <summary>
    /// Overwritten by each cast; copy the values out if they must outlast the next one.
    /// </summary>
    [NonSerialized] public CastResult? castResult;
    public Image? CrosshairImage;
    public Color CrosshairColor = new(1f, 1f, 1f, 1f);
    public RectTransform? CrosshairStart;
    public float autoAimPositioningSpeed = 1f;
    public float aimingUpdateRate = 0.5f;
    [NonSerialized] public Vector3 crosshairImagePosition;
    static readonly int chatacterLayerNumber = Layers.NameToLayer("Character");
    /// <summary>
    /// Governs whether the crosshair image follows the target and takes the lock colour. The search
    /// and the lock run whatever its value.
    /// </summary>
    public bool UseAutoAim;
    public Toggle? AutoAimToggle;
    public bool MoveCrosshair = true;
    public bool ColorCrosshair = true;
    [NonSerialized] public Transform? AutoAimTarget;
    public Camera? Camera;
    public Vector3 HumanoidWeaponHoldPosition = new(0f, 1f, 0f);
    /// <summary>
    /// Trails crosshairImagePosition in screen coordinates, eased in Update.
    /// </summary>
    [NonSerialized] public Vector3 ropeAimPosition;
    [NonSerialized] public Player? player;
    [NonSerialized] public Vector3 autoAimOffset;
    [NonSerialized] public TargetController? mainTargetController;

    [NonSerialized] bool started;
    [NonSerialized] Action<bool>? toggleHandler;

    public static TargetManager? Instance => instance.Value;

    public static int CharacterLayerNumber => chatacterLayerNumber;

    /// <summary>The auto-aim offset laid along the target's own axes; zero without a target.</summary>
    public Vector3 TargetLocalOffset
    {
        get
        {
            if (!AutoAimTarget.IsAlive()) return Vector3.Zero;
            var t = AutoAimTarget!;
            return t.Right * autoAimOffset.X + t.Up * autoAimOffset.Y + t.Forward * autoAimOffset.Z;
        }
    }

    public Vector3 RopeAimPosition => ropeAimPosition;

    public Vector3 CurrCrosshairPosition => CrosshairImage.IsAlive() ? new Vector3(CrosshairImage!.RectTransform.ScreenPosition, 0f) : crosshairImagePosition;

    /// <summary>The rest point of the crosshair on screen, where shots aim without a lock.</summary>
    public Vector3 CrosshairStartPoint => CrosshairStart.IsAlive() ? new Vector3(CrosshairStart!.ScreenPosition, 0f) : new Vector3(UISystem.ScreenSize / 2f, 0f);

    protected override void Awake()
    {
        instance.Set(this);
        castResult = new CastResult();
    }

    protected override void OnDestroy() => instance.Clear(this);

    protected override void Start() => EnsureStarted();

    /// <summary>The first-frame set-up: the hero, the camera, the scanner and the setting.</summary>
    public void EnsureStarted()
    {
        if (started) return;
        // Set before the work, so a second call from Start or elsewhere cannot add a second
        // repeating search or toggle listener.
        started = true;
        player = PlayerManager.Instance?.Player;
        castResult ??= new CastResult();
        if (!Camera.IsAlive()) Camera = PlayerCamera.instance?.GetComponentInChildren<Camera>() ?? Camera.Main;
        if (Camera.IsAlive()) mainTargetController = Camera!.GetComponent<TargetController>();
        // Without both crosshair parts there is no search, saved setting or toggle. The camera and
        // player are already found by now, so shots can still be cast.
        if (!CrosshairImage.IsAlive() || !CrosshairStart.IsAlive())
        {
            UseAutoAim = false;
            return;
        }
        InvokeRepeating(nameof(AutoAimSearch), aimingUpdateRate, aimingUpdateRate);
        LoadAutoAim();
        if (AutoAimToggle.IsAlive())
        {
            // The toggle's new value is ignored: ChangeAutoAim flips the stored setting and writes
            // it back without notifying, which keeps the listener from calling itself.
            toggleHandler ??= _ => ChangeAutoAim();
            AutoAimToggle!.OnValueChanged.AddListener(toggleHandler);
        }
        crosshairImagePosition = CrosshairStartPoint;
        ropeAimPosition = crosshairImagePosition;
    }

    float FarClip => Camera.IsAlive() ? Camera!.FarClipPlane : 1000f;

    static Vector3 Direction(Vector3 direction)
    {
        float len = direction.Length();
        // A near-zero vector would divide into huge or undefined numbers. It becomes exact zero,
        // which CastWithRay answers as a miss.
        return len <= 1e-5f ? Vector3.Zero : direction / len;
    }

    /// <summary>A shot from the owner's hold point (world axes, not turned with the owner).</summary>
    public CastResult ShootAt(HitEntity owner, Vector3 direction, float maxShootDistance)
        => CastWithRay(owner, new Ray(owner.Transform.Position + HumanoidWeaponHoldPosition, Direction(direction)), maxShootDistance);

    public CastResult ShootFromAt(HitEntity owner, Vector3 fromPos, Vector3 direction, float maxShootDistance)
        => CastWithRay(owner, new Ray(fromPos, Direction(direction)), maxShootDistance);

    /// <summary>The cast itself; the result is shared, so read it before the next cast.</summary>
    public CastResult CastWithRay(HitEntity owner, Ray ray, float maxDistance)
    {
        var result = castResult ??= new CastResult();
        // Zero or a negative distance means as far as the camera sees, or 1000 without a camera.
        if (maxDistance <= 0f) maxDistance = FarClip;
        var dir = ray.Direction;
        // The result is first filled in as a full-length miss, so nothing from the previous shot
        // survives an early return. With range 100 and no hit, the end point lies 100 along the
        // ray.
        result.TargetObject = null;
        result.HitEntity = null;
        result.TargetType = TargetType.None;
        result.HitVector = dir;
        result.RayLength = maxDistance;
        result.HitPosition = ray.Origin + dir * maxDistance;
        if (dir == Vector3.Zero) return result;
        if (!Physics.Raycast(ray.Origin, dir, out var hit, maxDistance, ShootingLayerMask, QueryTriggerInteraction.Ignore)) return result;

        var hitObject = hit.GameObject!;
        result.TargetObject = hitObject;
        result.TargetType = TargetType.Default;
        result.HitPosition = hit.Point;
        result.RayLength = Vector3.Distance(ray.Origin, hit.Point);

        var entity = hitObject.GetComponent<HitEntity>();
        // The entity struck may stand for a larger body. The checks for owner, death and faction
        // use the resolved body, while HitEntity keeps the one actually struck.
        var body = HitTargets.Resolve(entity);
        // Hitting oneself, or scenery when there is no owner, stays a Default hit without an
        // entity.
        if (body == owner || (entity == null && owner == null)) return result;
        result.HitEntity = entity;
        // A dead body keeps its HitEntity but is not marked as an enemy.
        if (entity == null || body == null || body.Dead) return result;
        // Anything not friendly counts as an enemy, neutrals included. Without a FactionsManager,
        // everyone is neutral and so an enemy.
        if (Relations(owner, body) != GlobalComponent.Relations.Friendly) result.TargetType = TargetType.Enemy;
        if (body is VehicleStatus) PierceVehicle(result, dir);
        return result;
    }

    static Relations Relations(HitEntity owner, HitEntity target)
    {
        var factions = FactionsManager.InstanceOrNull;
        return factions == null ? GlobalComponent.Relations.Neutral : factions.GetRelations(owner.Faction, target.Faction);
    }

    // A shot at a car goes on through it to whoever sits within reach behind the hit point.
    void PierceVehicle(CastResult result, Vector3 dir)
    {
        int layer = CharacterLayerNumber;
        // A missing layer has to stop here: C# would turn a shift by −1 into a shift by 31 and
        // test an unrelated layer.
        if (layer < 0) return;
        if (!Physics.Raycast(result.HitPosition, dir, out var hit, VehiclePierceRange, 1 << layer, QueryTriggerInteraction.Ignore)) return;
        var occupant = hit.GameObject!.GetComponent<HitEntity>();
        if (occupant == null) return;
        // Only the point and the entity move to the occupant. TargetObject, TargetType and
        // RayLength still describe the vehicle.
        result.HitPosition = hit.Point;
        result.HitEntity = occupant;
    }

    /// <summary>The camera's ray through the crosshair's rest point.</summary>
    public Ray GetCameraScreenPointToRay()
    {
        if (!Camera.IsAlive()) return new Ray(Transform.Position, Transform.Forward);
        return Camera!.ScreenPointToRay(CrosshairStartPoint);
    }

    /// <summary>The auto-aim search, repeated every <see cref="aimingUpdateRate"/> seconds.</summary>
    public void AutoAimSearch()
    {
        if (mainTargetController == null) return;
        // While the controller holds a live target, LockOn owns AutoAimTarget and the search
        // leaves it alone.
        if (mainTargetController.currentTarget.IsAlive()) return;
        // Cleared before the cast, so looking away drops the target at the next search.
        AutoAimTarget = null;
        if (!Enabled || !Camera.IsAlive()) return;
        var ray = GetCameraScreenPointToRay();
        // The camera sits behind the hero: the search looks through the hero's own body.
        var hero = player.IsAlive() ? player : null;
        var ignore = new CastIgnore(hero?.Transform, hero?.CurrentRagdoll?.Transform);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, FarClip, AimingLayerMask, ignore, QueryTriggerInteraction.Ignore)) return;
        var entity = HitTargets.Resolve(hit.GameObject!.GetComponent<HitEntity>());
        if (entity == null || entity.Dead) return;
        AutoAimTarget = entity.Transform;
        autoAimOffset = entity.NPCShootVectorOffset;
    }

    protected override void Update()
    {
        // The clamp stops a long frame from overshooting. At speed 1 and a 0.02 second frame, the
        // point covers 2% of the remaining gap.
        float t = System.Math.Clamp(autoAimPositioningSpeed * Time.DeltaTime, 0f, 1f);
        ropeAimPosition = Vector3.Lerp(ropeAimPosition, crosshairImagePosition, t);
        if (UseAutoAim && CrosshairImage.IsAlive()) CrosshairImage!.RectTransform.ScreenPosition = new Vector2(ropeAimPosition.X, ropeAimPosition.Y);
        UpdateCrosshair();
        // Runs after UpdateCrosshair so that its decision on visibility wins for the frame. A
        // target it sets is projected to the screen on the next Update.
        LockOn();
    }

    void UpdateCrosshair()
    {
        var image = CrosshairImage;
        if (HideCrosshair)
        {
            image?.GameObject.SetActive(false);
            return;
        }
        image?.GameObject.SetActive(true);
        if (AutoAimTarget.IsAlive())
        {
            // With MoveCrosshair off, a target can change the colour but the crosshair stays at
            // rest.
            crosshairImagePosition = MoveCrosshair && Camera.IsAlive()
                ? Camera!.WorldToScreenPoint(AutoAimTarget!.Position + TargetLocalOffset)
                : CrosshairStartPoint;
            if (image != null) image.Color = ColorCrosshair && UseAutoAim ? LockColor : CrosshairColor;
            return;
        }
        crosshairImagePosition = CrosshairStartPoint;
        if (image != null) image.Color = CrosshairColor;
    }

    void LockOn()
    {
        if (mainTargetController == null) return;
        var target = mainTargetController.currentTarget;
        if (!target.IsAlive())
        {
            // When a TargetController exists but has no live target, the crosshair is hidden.
            // AutoAimTarget is left to the search.
            CrosshairImage?.GameObject.SetActive(false);
            return;
        }
        // A hidden crosshair (a melee attack, a power) stays hidden through a lock.
        if (!HideCrosshair) CrosshairImage?.GameObject.SetActive(true);
        AutoAimTarget = target;
        autoAimOffset = Vector3.Zero;
    }

    public void LoadAutoAim()
    {
        // A profile with no saved value starts with auto-aim on.
        UseAutoAim = BaseProfile.ResolveValue(AutoAimKey, true);
        AutoAimToggle?.SetIsOnWithoutNotify(UseAutoAim);
    }

    public void SaveAutoAim() => BaseProfile.StoreValue(UseAutoAim, AutoAimKey);

    public void ChangeAutoAim()
    {
        UseAutoAim = !UseAutoAim;
        AutoAimToggle?.SetIsOnWithoutNotify(UseAutoAim);
        if (CrosshairImage.IsAlive())
        {
            var rest = CrosshairStartPoint;
            // Update moves the image only while auto-aim is on, so without this reset it would
            // stay where the last target left it.
            CrosshairImage!.RectTransform.ScreenPosition = new Vector2(rest.X, rest.Y);
        }
        SaveAutoAim();
        Log.Info(LogTag, UseAutoAim ? "Auto-aim on" : "Auto-aim off");
    }
}
