/*
 * Ties particles to the default hero's super flight through events of its animation controller and
 * player. Start subscribes, and the inherited OnDestroy stops the particles and unsubscribes.
 */
using Game.Character;
using Game.Character.CharacterController;

namespace Game.Combat;

/// <summary>Particles shown while the default hero is in super flight; they stop whenever the hero is switched off or on.</summary>
public class VFXTriggerableOnFly : TriggerableVFX
{
    [NonSerialized] AnimationController.SuperFlyDelegate? start, stop;
    [NonSerialized] Player.PlayerEnableDisableDelegate? stopOnSwitch;
    [NonSerialized] Player? player;
    [NonSerialized] AnimationController? motor;

    protected override void Start()
    {
        // A hero already flying may have raised the start event before this object listened, so
        // that state is read directly. The base Start is not called, as it would stop the
        // particles again.
        if (PlayerManager.Instance?.DefaulPlayer is { IsFlying: true }) StartVFX();
        SetTriggerEvent();
    }

    protected override void SetTriggerEvent()
    {
        var players = PlayerManager.Instance;
        if (players == null) return;
        start ??= StartVFX;
        stop ??= StopVFX;
        stopOnSwitch ??= StopVFX;
        // The subscribed objects are remembered, so unsubscribing reaches these same ones even if
        // the manager's default hero has changed since.
        motor = players.DefaulAnimationController;
        player = players.DefaulPlayer;
        if (motor != null)
        {
            motor.StartSuperFlyEvent += start;
            motor.StopSuperFlyEvent += stop;
        }
        if (player != null)
        {
            player.PlayerDisableEvent += stopOnSwitch;
            player.PlayerEnableEvent += stopOnSwitch;
        }
    }

    protected override void UnsetTriggerEvent()
    {
        if (motor != null)
        {
            motor.StartSuperFlyEvent -= start;
            motor.StopSuperFlyEvent -= stop;
        }
        if (player != null)
        {
            player.PlayerDisableEvent -= stopOnSwitch;
            player.PlayerEnableEvent -= stopOnSwitch;
        }
        motor = null;
        player = null;
    }
}
