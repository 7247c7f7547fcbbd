using Engine;

namespace Game.GlobalComponent;

/// <summary>A street prop that turns physical when hit; only the component itself exists so far.</summary>
public class PseudoDynamicObject : Behaviour
{
}
