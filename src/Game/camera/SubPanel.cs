namespace Game.Cameras;

/// <summary>A panel inside a <see cref="SubPanelsController"/>; the manager does not register it.</summary>
public class SubPanel : ControlPanel { }

public sealed class SubCharacterPanel : SubPanel
{
    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;

    public override void OnOpen()
    {
        OpenLookAndMove(AimJoystick, RotatePad, MoveJoystick);
    }

    public override void OnClose()
    {
        CloseLookAndMove(AimJoystick, RotatePad, MoveJoystick);
    }
}
