using Engine;
using Engine.Audio;

namespace Game.Character;

/// <summary>The hero's move effects the motor shows: the water splashes, and the landing sound. Other sounds arrive with the powers.</summary>
public class RobotPowers : Behaviour
{
    public GameObject? waterStatic;
    public GameObject? waterMoving;
    public AudioSource? Land;
}
