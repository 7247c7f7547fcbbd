/*
 * Switches the sticks and the button manager on at opening but holds the get-out button back for
 * GetInAnimationLength seconds, and switches them off at closing.
 */
using Engine;

namespace Game.Cameras;

public class BikeControlPanel : ControlPanel
{
    public Joystick[] Joysticks = [];
    public ControlButtonManager? ButtonManager;
    public GameObject? GetOutButton;
    public float GetInAnimationLength;

    /// <summary>
    /// The base class's delayed activation reads this to learn which button to show.
    /// </summary>
    protected override GameObject? GetOutButtonObject => GetOutButton;

    public override void OnOpen()
    {
        foreach (var j in Joysticks) SetOn(j, true);
        SetOn(ButtonManager, true);
        ShowGetOutButtonLater(GetOutButton, GetInAnimationLength);
    }

    public override void OnClose()
    {
        foreach (var j in Joysticks) SetOn(j, false);
        SetOn(ButtonManager, false);
        GetOutButton?.SetActive(false);
    }
}
