using Engine;

namespace Game.Character;

/// <summary>The hero's physics flight, on the hero. So far only the component the flight HUD is pointed at; the flight comes with it.</summary>
public class FlyingControl : Behaviour
{
}
