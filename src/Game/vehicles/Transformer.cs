using Engine;

namespace Game.Vehicle;

/// <summary>
/// The car a transforming hero turns into. So far the calls the hero's death, resurrection and switches make;
/// the transformation itself comes with the vehicles, and until then the hero stays in the form it has.
/// </summary>
public class Transformer : Behaviour
{
    public enum Form { Robot = 0, Car = 1 }

    public Form currentForm = Form.Robot;
    /// <summary>The car model the hero turns into.</summary>
    public GameObject? transformationModel;

    /// <summary>Takes <paramref name="form"/>, once until <see cref="DeInit"/>.</summary>
    public void Init(Form form) { }

    /// <summary>Stops the transformation and allows <see cref="Init"/> again.</summary>
    public void DeInit() { }

    /// <summary>Back from the car to the robot, where the car stands.</summary>
    public void ResetToRobotForm() { }
}
