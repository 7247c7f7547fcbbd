using Engine;

namespace Game.Vehicle;

/// <summary>Marks the car form of a transforming robot; its transformation comes with the robot.</summary>
public class CarTransformer : Behaviour
{
}
