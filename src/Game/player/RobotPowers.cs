using Engine;
using Engine.Audio;

namespace Game.Character;

/// <summary>
/// The effect objects and sounds of the hero's moves, read by the motor and the HUD: the water splashes and the
/// swing, snap, dodge and landing sounds. It has no behaviour of its own.
/// </summary>
public class RobotPowers : Behaviour
{
    public GameObject? waterStatic;
    public GameObject? waterMoving;
    public AudioSource? Swing;
    public AudioSource? Snap;
    public AudioSource? Dodge;
    public AudioSource? Land;
    public AudioSource[] FightSound = [];
    public AudioSource[] SwingEndSound = [];
}
