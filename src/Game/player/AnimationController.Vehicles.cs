using Engine;
using Engine.Animation;
using Game.Character.Stats;
using Game.UI;
using Game.Vehicle;

namespace Game.Character.CharacterController;

/// <summary>
/// The motor's side of vehicles: the get-in and get-out parameters and their timings, the get-in/out state that
/// suspends root motion, the arms of closed vehicles, the head look, and the gift prompts the hero walks into.
/// </summary>
public partial class AnimationController : IAnimatorIKHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string GiftsTag = "Gifts";
    public const string CharacterGiftTag = "CharacterGift";
    const float DuplicateDelay = 3.5f;
    const float ArmsOpenDelay = 2f;
    const float GetoutFalseDelay = 1.5f;
    const float GetOutHeliFalseDelay = 3.5f;
    const float TweakDelay = 1f;
    const int OpenDoorFrames = 100;

    protected static readonly int VehicleTypeHash = Animator.StringToHash("VehicleType");
    protected static readonly int CharacterLeftFromVehicleHash = Animator.StringToHash("CharacterLeftFromVehicle");
    protected static readonly int JumpOutHash = Animator.StringToHash("JumpOut");
    protected static readonly int GetInHash = Animator.StringToHash("GetIn");
    protected static readonly int GetOutHash = Animator.StringToHash("GetOut");
    protected static readonly int ForceGetHash = Animator.StringToHash("ForceGet");
    protected static readonly int DeadInCarHash = Animator.StringToHash("DeadInCar");
    protected static readonly int StartInCarHash = Animator.StringToHash("StartInCar");
    protected static readonly int OutHash = Animator.StringToHash("out");
    protected static readonly int GetOutHeliHash = Animator.StringToHash("GetOutHeli");
    protected static readonly int CloseHash = Animator.StringToHash("Close");

    /// <summary>The arms' own animator inside closed vehicles.</summary>
    public Animator? Arms;
    [NonSerialized] public DrivableVehicle? LastDrivableVehicle;
    // Carried for the scene; nothing reads them.
    [NonSerialized] public DrivableVehicle? LastDrivableCopter, vehicle;
    [NonSerialized] public Transform? sitPos;
    [NonSerialized] public GameObject? RootModel;

    [NonSerialized] readonly List<AnimatorClipInfo> clipInfos = new();
    [NonSerialized] float activateTimer;

    /// <summary>Plays getting into or out of a vehicle of <paramref name="vehicleType"/>; <paramref name="CarObject"/> is not read.</summary>
    public void GetInOutVehicle(VehicleType vehicleType, bool isGettingIn, bool force, bool isLeft, bool jump, bool jumpInAir, GameObject? CarObject)
    {
        var a = MainAnimator;
        if (a == null) return;
        a.Enabled = true;
        a.SetInteger(VehicleTypeHash, (int)vehicleType);
        a.SetBool(CharacterLeftFromVehicleHash, isLeft);
        a.SetBool(JumpOutHash, jump);
        if (isGettingIn)
        {
            a.SetTrigger(GetInHash);
            a.SetBool(ForceGetHash, force);
            if (vehicleType == VehicleType.Copter) ArmsStatus(true);
            else
            {
                LastDrivableVehicle = PlayerInteractionsManager.Instance?.LastDrivableVehicle;
                Invoke(nameof(GetPlayerDuplicate), DuplicateDelay);
                if (vehicleType is VehicleType.Car or VehicleType.Tank or VehicleType.Boat or VehicleType.Plane) ArmsStatus(true);
            }
        }
        else
        {
            // An instant entry leaves its trigger unspent with the animator off; it must not replay on the way out.
            a.ResetTrigger(GetInHash);
            if (jump)
            {
                a.SetTrigger(GetOutHash);
                if (jumpInAir) a.SetBool(OnGroundHash, false);
                CommonGetOut(a, force);
            }
            else
            {
                a.Rebind();
                // The rebind starts the animator afresh: the way out is written again.
                a.SetInteger(VehicleTypeHash, (int)vehicleType);
                a.SetBool(CharacterLeftFromVehicleHash, isLeft);
                a.SetBool(JumpOutHash, jump);
                var last = PlayerInteractionsManager.Instance?.LastDrivableVehicle;
                last?.doorOpenRotation();
                CommonGetOut(a, force);
                last?.doorClosedRotation();
            }
            Invoke(nameof(ArmsOpenWithDelay), ArmsOpenDelay);
        }

        float d = Time.DeltaTime;
        bool hasClip = CurrentClipLength(out float length);
        if (hasClip)
        {
            d = ExitTimeMultipler * length;
            ExitAnimEndDelay(d);
        }
        if (!isGettingIn && a.GameObject.ActiveInHierarchy)
        {
            isGetinOutState = true;
            // With a clip the call above already ends the state after the same delay.
            if (!hasClip) ExitAnimEndDelay(d);
        }
    }

    void CommonGetOut(Animator a, bool force)
    {
        a.SetTrigger(GetOutHash);
        a.SetBool(OutHash, true);
        Invoke(nameof(DelayGetoutFalse), GetoutFalseDelay);
        a.SetBool(ForceGetHash, force);
    }

    bool CurrentClipLength(out float length)
    {
        length = 0f;
        var a = MainAnimator;
        if (a == null) return false;
        a.GetCurrentAnimatorClipInfo(BaseLayer, clipInfos);
        if (clipInfos.Count == 0 || clipInfos[0].Clip == null) return false;
        length = clipInfos[0].Clip.Length;
        return true;
    }

    /// <summary>The instant entry's trigger: "GetIn" with the vehicle's kind.</summary>
    public void SetGetInTrigger(DrivableVehicle vehicle)
    {
        var a = MainAnimator;
        if (a == null) return;
        a.SetInteger(VehicleTypeHash, (int)vehicle.GetVehicleType());
        a.SetTrigger(GetInHash);
    }

    /// <summary>Starts a character seated in a vehicle (an NPC driver climbing out); ends the state after most of the clip.</summary>
    public void StartInCar(VehicleType vehicleType, bool force, bool driverDead)
    {
        var a = MainAnimator;
        if (a == null) return;
        a.SetInteger(VehicleTypeHash, (int)vehicleType);
        a.SetBool(ForceGetHash, force);
        a.SetBool(DeadInCarHash, driverDead);
        a.SetTrigger(StartInCarHash);
        isGetinOutState = true;
        // Without a current clip the first clip of the controller stands in.
        float length = CurrentClipLength(out float l) ? l : FirstClipLength(a);
        ExitAnimEndDelay(ExitTimeMultipler * length);
    }

    static float FirstClipLength(Animator a)
    {
        var clips = a.RuntimeAnimatorController?.AnimationClips;
        return clips is { Length: > 0 } ? clips[0].Length : 0f;
    }

    /// <summary>Enters the get-in/out state: the hero's own component stops driving the body.</summary>
    public void ExitAnimStart()
    {
        if (isGetinOutState) return;
        var hero = GetComponent<Player>();
        if (hero != null) hero.Enabled = false;
        isGetinOutState = true;
    }

    /// <summary>Leaves the get-in/out state: the hero is itself again, on its own, upright.</summary>
    public void ExitAnimEnd()
    {
        if (!isGetinOutState || player == null) return;
        player.Enabled = true;
        if (player.collider != null) player.collider.Enabled = true;
        player.ShowWeapon();
        if (!player.IsTransformer) Transform.SetParent(null, true);
        player.ResetRotation();
        isGetinOutState = false;
    }

    public void ExitAnimEndDelay(float delay) => Invoke(nameof(ExitAnimEnd), delay);

    public void ArmsStatus(bool status)
    {
        if (Arms != null) Arms.SetBool(CloseHash, status);
    }

    public void ArmsOpenWithDelay() => ArmsStatus(false);

    public void NotAnimatedGetInOutVehicle(bool on, GameObject? hidedObject)
    {
        if (hidedObject != null) hidedObject.SetActive(!on);
    }

    /// <summary>Takes a motorcycle's hand points; nothing to take until the motorcycle has them.</summary>
    public void GetPlayerDuplicate() { }

    /// <summary>Sits the hero on the last vehicle's driver point.</summary>
    public void HeliCopterSittingPos()
    {
        var seat = LastDrivableVehicle?.VehiclePoints.DriverPosition;
        if (seat != null) Transform.LocalPosition = seat.LocalPosition;
    }

    public void DelayGetoutFalse()
    {
        var a = MainAnimator;
        if (a == null) return;
        a.SetBool(OutHash, false);
        a.SetBool(GetOutHeliHash, true);
        Invoke(nameof(DelayGetOutHeliFalse), GetOutHeliFalseDelay);
    }

    public void DelayGetOutHeliFalse() => MainAnimator?.SetBool(GetOutHeliHash, false);

    /// <summary>The get-in clip's signal: the seating window opens a second later.</summary>
    public void StartTweak() => Invoke(nameof(DelayTweak), TweakDelay);

    public void DelayTweak() => tweakStart = true;

    public System.Collections.IEnumerator OpenDoor(bool open, int door)
    {
        if (!open) yield break;
        for (int i = 0; i < OpenDoorFrames; i++) yield return null;
    }

    /// <summary>Shows <paramref name="obj"/> once it has been hidden for <paramref name="delay"/> seconds of physics steps (open world only).</summary>
    public void ActivateObjectWithDelay(GameObject? obj, float delay)
    {
        if (obj == null || obj.ActiveSelf) return;
        activateTimer += Time.FixedDeltaTime;
        if (activateTimer < delay) return;
        if (Preferences.Instance.gameMode == 0) obj.SetActive(true);
        activateTimer = 0f;
    }

    /// <summary>The head looks at the step's look point, with the idle weights outside the mission mode.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        var a = MainAnimator;
        if (a == null || !useIKLook || input.AttackState == null) return;
        if (Preferences.Instance.gameMode != 2)
        {
            var w = advancedSettings.IdlelookAtWeights;
            a.SetLookAtWeight(w.weight, w.bodyWeight, w.headWeight, w.eyesWeight, w.clampWeight);
        }
        if (_lookTarget != null) lookPos = _lookTarget.Position;
        a.SetLookAtPosition(lookPos);
    }

    public void OnTriggerEnter(Collider other)
    {
        ZipPointEntered(other);
        var a = MainAnimator;
        if (a != null && a.IsInitialized && a.GetBool(PowerSkillHash)) return;
        var ui = UIGame.Instance;
        if (ui == null) return;
        if (other.CompareTag(GiftsTag))
        {
            ui.ShowOpenBoxButton(true);
            ui.currentTreasure = other.GameObject;
        }
        else if (other.CompareTag(CharacterGiftTag))
        {
            ui.ShowOpenCharacterBoxButton(true);
            ui.currentCharacterBox = other.GameObject;
            var box = other.GetComponent<CharacterBox>();
            if (box != null) ui.currentCharacterIndex = box.itemIndex;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        var ui = UIGame.Instance;
        if (ui == null) return;
        if (other.CompareTag(GiftsTag)) ui.ShowOpenBoxButton(false);
        else if (other.CompareTag(CharacterGiftTag)) ui.ShowOpenCharacterBoxButton(false);
    }
}
