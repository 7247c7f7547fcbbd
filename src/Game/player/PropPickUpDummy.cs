using Engine;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>A prop lying in the world for the hero to pick up, and which kind of ride it is.</summary>
public class PropPickUpDummy : Behaviour
{
    public HumanoidBehaiviour type;
}
