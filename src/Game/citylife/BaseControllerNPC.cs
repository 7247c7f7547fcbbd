using Engine;

namespace Game.GlobalComponent;

/// <summary>Base of the NPC controllers (simple, smart, pedestrian).</summary>
public abstract class BaseControllerNPC : Behaviour
{
    public abstract BaseNPC.NPCControllerType ControllerType { get; }
}
