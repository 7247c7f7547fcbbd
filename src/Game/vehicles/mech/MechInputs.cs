using System.Numerics;

namespace Game.Vehicle.Mech;

/// <summary>One step's input for a walker, passed by value to its animation controller.</summary>
public struct MechInputs
{
    public Vector3 camMove;
    public Vector2 move;
    public Vector3 lookPos;
    public bool right90;
    public bool left90;
    public bool rotate180;
    public bool fire;
}
