/*
 * Takes a hero's prop through reach, mounting, riding and dropping. The trigger handlers note
 * which pick-up is in reach and its kind; PropHandles then goes through GetProp to Take or Drop
 * for the entries of that kind. Take copies the entry into the controller's fields and, for board
 * kinds, starts the PickUp routine, which swaps the pick-up for the worn prop and finally sets
 * isSkating and IsIk. OnAnimatorIK reads IsIk and the copied targets, while Drop undoes the swap
 * using the pose that Take saved.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.Cameras;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Character;

/// <summary>
/// Lets the hero pick up a board-like prop from a pick-up in reach, ride it with its hands and feet held to the
/// prop's IK targets, and drop it again; the HUD buttons of that prop hide while it is ridden.
/// </summary>
public class CharacterPropsController : Behaviour, ITriggerEnterHandler, ITriggerExitHandler, IAnimatorIKHandler
{
    public const float PickUpDelay = 1f;
    public const float MountTime = 1f;

    static readonly int IsSkateBoardHash = Animator.StringToHash("IsSkateBoard");
    static readonly RuntimeLocal<CharacterPropsController?> _instance = new(() => null);

    /// <summary>The first one created.</summary>
    public static CharacterPropsController? instance => _instance.Value;

    [Serializable]
    public class Prop
    {
        public string name = "";
        public HumanoidBehaiviour behaviour;
        public GameObject? propObject;
        public Transform? mainModel;
        public float speed;
        public Vector3 RootPlayerPosition;
        public Quaternion rootPlayerRotation = Quaternion.Identity;
        public bool hasIK;
        public Transform? leftHand, rightHand, leftLeg, rightLeg;
        public List<GameObject> BtnOnOff = new();
    }

    [NonSerialized] public bool isSkating;
    public float speed;
    [NonSerialized] public HumanoidBehaiviour behaviour;
    public Animator? anim;
    /// <summary>
    /// Order matters: the index of an entry here also picks the HUD entry whose buttons ShowHud
    /// switches.
    /// </summary>
    public List<Prop> props = [new Prop()];
    public Animator? metarigAnimator;
    public Transform? DropPosition;
    public AudioSource? TrailsSound;
    public AudioSource? BreathSound;
    public ClimbingSensors? climbingSensors;
    public HumanoidBehaiviour type;
    [NonSerialized] public bool IsIk;
    [NonSerialized] public Transform? leftHand, rightHand, leftLeg, rightLeg;
    [NonSerialized] public Vector3 TempPos, CurrentPos;
    [NonSerialized] public Quaternion tempRot = Quaternion.Identity, currentRot = Quaternion.Identity;
    [NonSerialized] public GameObject? propObject;
    [NonSerialized] public Transform? mainModel;
    [NonSerialized] public GameObject? dummyProp;
    /// <summary>
    /// Outlives dummyProp: leaving the trigger clears dummyProp only, so PickUp can still hide this
    /// object and Drop can put it back.
    /// </summary>
    [NonSerialized] public GameObject? currentProp;
    [NonSerialized] public bool isDelayWorking;
    [NonSerialized] public float TempWeight;
    [NonSerialized] Routine? _delay;

    protected override void Awake()
    {
        // A living instance keeps the slot; a later one takes it only when the earlier one is
        // gone.
        if (!_instance.Value.IsAlive()) _instance.Value = this;
        anim ??= GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        var dummy = other.GetComponent<PropPickUpDummy>();
        // The first pick-up touched holds the reach until it leaves or is mounted; overlapping a
        // second one changes nothing.
        if (dummy == null || dummyProp != null || isDelayWorking || isSkating) return;
        dummyProp = currentProp = other.GameObject;
        behaviour = dummy.type;
    }

    // Only the pick-up's own collider leaving puts it out of reach; anything else passing by leaves it be.
    public void OnTriggerExit(Collider other)
    {
        if (dummyProp != null && other.GameObject == dummyProp) dummyProp = null;
    }

    /// <summary>The HUD's take and drop button.</summary>
    public void PropHandles(bool value) => GetProp(behaviour, value);

    public void GetProp(HumanoidBehaiviour kind, bool take)
    {
        for (int i = 0; i < props.Count; i++)
        {
            var entry = props[i];
            if (entry.behaviour != kind) continue;
            if (take) Take(entry, i);
            else if (isSkating || isDelayWorking) Drop(entry, i);
        }
    }

    static bool IsBoard(HumanoidBehaiviour kind) => kind is HumanoidBehaiviour.SkateBoard or HumanoidBehaiviour.HoverBoard or HumanoidBehaiviour.Gyro;

    void Take(Prop entry, int index)
    {
        if (entry.mainModel != null)
        {
            // Saved before PickUp turns the model, since Drop restores this pose.
            TempPos = entry.mainModel.LocalPosition;
            tempRot = entry.mainModel.LocalRotation;
        }
        mainModel = entry.mainModel;
        CurrentPos = entry.RootPlayerPosition;
        currentRot = entry.rootPlayerRotation;
        propObject = entry.propObject;
        speed = entry.speed;
        (leftHand, rightHand, leftLeg, rightLeg) = (entry.leftHand, entry.rightHand, entry.leftLeg, entry.rightLeg);
        if (IsBoard(entry.behaviour))
        {
            SetAnimatorBool(IsSkateBoardHash, true);
            // Ends a wait still running, so a repeated take starts the delay over instead of
            // leaving two routines to mount the prop.
            StopRoutine(_delay);
            _delay = StartRoutine(PickUp(PickUpDelay));
        }
        ShowHud(index, false);
    }

    /// <summary>
    /// With both waits at 1 second, the pick-up gives way to the worn prop at 1 s, and riding with
    /// IK starts at 2 s. isDelayWorking covers only the second wait.
    /// </summary>
    IEnumerator PickUp(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (currentProp != null)
        {
            currentProp.SetActive(false);
            currentProp.Transform.SetParent(Transform, true);
        }
        propObject?.SetActive(true);
        isDelayWorking = true;
        yield return new WaitForSeconds(MountTime);
        isDelayWorking = false;
        isSkating = true;
        // Forgets the reach, so that after a drop OnTriggerEnter can accept a pick-up again.
        dummyProp = null;
        IsIk = true;
        if (mainModel != null) mainModel.LocalRotation = currentRot;
        _delay = null;
    }

    void Drop(Prop entry, int index)
    {
        propObject?.SetActive(false);
        if (entry.mainModel != null)
        {
            entry.mainModel.LocalPosition = TempPos;
            entry.mainModel.LocalRotation = tempRot;
        }
        if (currentProp != null)
        {
            var from = propObject != null ? propObject.Transform : Transform;
            // The pick-up borrows the worn prop's parent so that the local pose below lands beside
            // it: a prop at local Z 0.5 puts it at -0.5. Only then is it unparented, keeping its
            // world pose.
            currentProp.Transform.SetParent(from.Parent ?? Transform, false);
            currentProp.Transform.LocalPosition = from.LocalPosition - Vector3.UnitZ;
            currentProp.Transform.LocalRotation = from.LocalRotation;
            currentProp.Transform.SetParent(null, true);
            currentProp.SetActive(true);
            currentProp = null;
        }
        IsIk = false;
        // Walk and Idel leave the riding flags alone; for other kinds this ends the ride, and
        // OnTriggerEnter listens again.
        if (entry.behaviour is not (HumanoidBehaiviour.Walk or HumanoidBehaiviour.Idel))
        {
            SetAnimatorBool(IsSkateBoardHash, false);
            isSkating = false;
        }
        ShowHud(index, true);
    }

    void SetAnimatorBool(int hash, bool value)
    {
        if (anim != null && anim.IsInitialized) anim.SetBool(hash, value);
    }

    void ShowHud(int index, bool show)
    {
        var hud = PlayerControlsSetup.instance?.props;
        if (hud == null || index >= hud.Count) return;
        foreach (var o in hud[index].BtnOnOff)
        {
            if (o == null) continue;
            // Hiding is unconditional, but showing goes through the mode check, so a drop does not
            // bring up buttons of another mode.
            if (!show) o.SetActive(false);
            else if (BelongsToCurrentMode(o)) o.SetActive(true);
        }
    }

    /// <summary>In the current game mode's list of HUD objects, or in none of the three.</summary>
    static bool BelongsToCurrentMode(GameObject o)
    {
        var events = GameEventManager.Instance;
        if (events == null) return true;
        bool open = Array.IndexOf(events.OpenWorldObjects, o) >= 0;
        bool career = Array.IndexOf(events.CareerModeObjects, o) >= 0;
        bool mission = Array.IndexOf(events.DorazeModeObjects, o) >= 0;
        // An object listed only for career gives false in mode 0 and true in mode 1; one in no
        // list is shown in any mode.
        if (!open && !career && !mission) return true;
        return Game.Preferences.Instance.gameMode switch
        {
            0 => open,
            1 => career,
            2 => mission,
            _ => false,
        };
    }

    public void OnAnimatorIK(int layerIndex)
    {
        var a = anim;
        if (a == null) return;
        if (!IsIk)
        {
            // Resetting makes the next ride blend in from 0 rather than snap to the targets.
            TempWeight = 0f;
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 0f);
            a.SetIKPositionWeight(AvatarIKGoal.RightFoot, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.RightFoot, 0f);
            return;
        }
        // Grows by elapsed seconds and stops at 1: at 0.02 s a call, about fifty calls bring the
        // full hold.
        TempWeight = MathF.Min(1f, TempWeight + Time.DeltaTime);
        // The left target decides for the pair: without it the right hand is not held, even if its
        // own target is set.
        if (leftHand != null)
        {
            Hold(a, AvatarIKGoal.LeftHand, leftHand);
            Hold(a, AvatarIKGoal.RightHand, rightHand);
        }
        if (leftLeg != null)
        {
            Hold(a, AvatarIKGoal.LeftFoot, leftLeg);
            Hold(a, AvatarIKGoal.RightFoot, rightLeg);
        }
    }

    void Hold(Animator a, AvatarIKGoal goal, Transform? target)
    {
        if (target == null) return;
        a.SetIKPositionWeight(goal, TempWeight);
        a.SetIKRotationWeight(goal, TempWeight);
        a.SetIKPosition(goal, target.Position);
        a.SetIKRotation(goal, target.Rotation);
    }
}
