/*
 * Runs the mounting sequence of a bicycle and copies the bike's state into the rider's animator
 * each frame. Init marks the bike as crashed, which makes BikeController ignore pedals and
 * steering. Once the hero is in the vehicle, Update starts the bone easing and schedules Enter,
 * which schedules Sat, and Sat clears crashed to give the rider control. LateUpdate does the
 * easing and hands the skeleton over when tweakingTimeout has passed.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Vehicle;

/// <summary>Seats the hero on the bicycle (its bones eased onto the rider rig, then handed over) and drives the rider's pose.</summary>
public class BikeAnimatorController : Behaviour
{
    public const float maxAnimatorSpid = 4f;
    public const float tweakingTimeout = 0.3f;
    public const string SteerParameter = "Steer";
    public const string DirectionParameter = "Direction";
    public const string SpeedParameter = "Speed";
    public const string ReversParameter = "Revers";
    public const string EnterParameter = "Enter";
    public const string SitParameter = "Sit";

    public float TimeToSit = 1f;
    [NonSerialized] public bool sit;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public BikeController? bikeController;
    [NonSerialized] public PlayerInteractionsManager? playerInteractionsManager;
    [NonSerialized] public bool isTweaking;
    [NonSerialized] public float tweakingTimer;

    public virtual void Init(Animator? anim)
    {
        tweakingTimer = 0f;
        bikeController = GetComponent<BikeController>();
        playerInteractionsManager = PlayerInteractionsManager.Instance;
        if (bikeController != null) bikeController.crashed = true;
        animator = anim;
        if (animator != null) animator.Enabled = true;
    }

    public virtual void DeInit()
    {
        // Drops a pending Enter or Sat; a Sat arriving after the rider left would clear crashed on
        // the bike.
        CancelInvoke();
        isTweaking = false;
        if (animator != null)
        {
            animator.Rebind();
            animator.Enabled = false;
        }
        sit = false;
    }

    protected override void Update()
    {
        var bike = bikeController;
        if (bike == null || !bike.IsInitialized) return;
        // The sit flag makes this run once per ride, until DeInit clears it. The two extra frames
        // let the hand-over finish before Enter at a steady frame rate: at 60 frames a second
        // Enter comes after about 0.33 s, and Sat a further TimeToSit later.
        if (playerInteractionsManager != null && playerInteractionsManager.inVehicle && !sit)
        {
            isTweaking = true;
            Invoke(nameof(Enter), 2f * Time.DeltaTime + tweakingTimeout);
            sit = true;
        }
        // Maps steering from -1..1 to 0..1, so riding straight gives 0.5.
        SetSteerAnimationState((bike.steerInput + 1f) / 2f);
        // Truncation drops partial input: 0.6 becomes 0, and a full push gives 1 or -1.
        SetDirectionAnimationState((int)MathF.Truncate(bike.MotorInput));
        // Scales speed so that maxSpeed gives 4: 90 out of 180 gives 2. A zero maxSpeed gives 0
        // instead of a division by zero.
        SetSpeedAnimationState(bike.maxSpeed > 0f ? bike.Speed * maxAnimatorSpid / bike.maxSpeed : 0f);
        SetReversAnimationState(bike.reversing);
    }

    public void Enter()
    {
        SetEnterAnimationState(true);
        Invoke(nameof(Sat), TimeToSit);
    }

    public void Sat()
    {
        SetSitAnimationState(true);
        if (bikeController != null) bikeController.crashed = false;
    }

    protected override void LateUpdate()
    {
        if (!isTweaking) return;
        // The timer advances even when either set of hips is missing, so the hand-over below still
        // takes place.
        tweakingTimer += Time.DeltaTime;
        var manager = playerInteractionsManager;
        var from = manager?.CharacterHips;
        var to = manager?.DriverHips;
        if (from != null && to != null)
        {
            manager!.TweakingSkeleton(from, to, tweakingTimer);
            // The hand-over keeps the skeleton where it stands, so it is eased onto the rig's place first.
            from.Position = tweakingTimer >= tweakingTimeout ? to.Position : Vector3.Lerp(from.Position, to.Position, tweakingTimer / tweakingTimeout);
        }
        if (tweakingTimer < tweakingTimeout) return;
        manager?.SwitchSkeletons(true, true);
        tweakingTimer = 0f;
        isTweaking = false;
    }

    public void SetSteerAnimationState(float value) => animator?.SetFloat(SteerParameter, value);
    public void SetDirectionAnimationState(int value) => animator?.SetInteger(DirectionParameter, value);
    public void SetSpeedAnimationState(float value) => animator?.SetFloat(SpeedParameter, value);
    public void SetReversAnimationState(bool value) => animator?.SetBool(ReversParameter, value);
    public void SetSitAnimationState(bool value) => animator?.SetBool(SitParameter, value);
    public void SetEnterAnimationState(bool value) => animator?.SetBool(EnterParameter, value);
}
