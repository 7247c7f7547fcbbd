using Engine;

namespace Game.Character;

/// <summary>The hero's move effects the motor shows: the water splashes. Sounds arrive with the powers.</summary>
public class RobotPowers : Behaviour
{
    public GameObject? waterStatic;
    public GameObject? waterMoving;
}
