using Engine;

namespace Game.Vehicle;

/// <summary>The car a transforming hero turns into; the transformation comes with the vehicles.</summary>
public class Transformer : Behaviour
{
    public enum Form { Robot = 0, Car = 1 }

    public Form currentForm = Form.Robot;
}
