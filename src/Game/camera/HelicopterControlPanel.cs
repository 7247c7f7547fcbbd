/*
 * Runs the helicopter's on-screen controls: opening turns on the look pad and move stick, keeps
 * the aim pad off and shows the get-out button after a fixed delay, and closing turns them off.
 * Awake publishes the panel through Instance.
 */
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Cameras;

public sealed class HelicopterControlPanel : ControlPanel
{
    static readonly InstanceSlot<HelicopterControlPanel> instance = new();

    public const float GetInAnimationLength = 5f;

    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public Image? ReloadIndicator;
    public GameObject? GetOutButton;

    public static HelicopterControlPanel? Instance => instance.Value;

    /// <summary>
    /// Tells the base class which button its delayed call should show.
    /// </summary>
    protected override GameObject? GetOutButtonObject => GetOutButton;

    protected override void Awake() => instance.Set(this);

    public override void OnOpen()
    {
        OpenLookAndMove(AimJoystick, RotatePad, MoveJoystick);
        ShowGetOutButtonLater(GetOutButton, GetInAnimationLength);
    }

    public override void OnClose()
    {
        CloseLookAndMove(AimJoystick, RotatePad, MoveJoystick);
        GetOutButton?.SetActive(false);
    }
}
