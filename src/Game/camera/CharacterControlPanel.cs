namespace Game.Cameras;

/// <summary>The on-foot panel: the move stick and the look pad; the aim pad waits for the aim button.</summary>
public class CharacterControlPanel : ControlPanel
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

public sealed class CharacterFlyControlPanel : CharacterControlPanel { }
