/*
 * Opens and closes the on-screen controls of a mech through helpers inherited from ControlPanel.
 * OnOpen and OnClose hand over the same three widgets, so a widget added to one belongs in the
 * other. The panel is reached through Instance, which throws until Awake has registered it.
 */
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Cameras;

public sealed class MechControlPanel : ControlPanel
{
    static readonly InstanceSlot<MechControlPanel> instance = new();

    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public Image? ReloadIndicator;
    public GameObject? GetOutButton;
    public GameObject? RotateRight;
    public GameObject? RotateLeft;
    public bool isBigFoot;
    public float GetInAnimationLength;

    public static MechControlPanel Instance => instance.Value ?? throw new InvalidOperationException("MechControlPanel is not initialized");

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
        // Closing also hides both side-rotation buttons. OnOpen does not bring them back, so
        // EnableToSideRotationButtons has to be called again after each opening that needs them.
        GetOutButton?.SetActive(false);
        RotateLeft?.SetActive(false);
        RotateRight?.SetActive(false);
    }

    public void EnableToSideRotationButtons()
    {
        RotateLeft?.SetActive(true);
        RotateRight?.SetActive(true);
    }
}
