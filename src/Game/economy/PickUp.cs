using Engine;

namespace Game.GlobalComponent;

/// <summary>The pick-up component of a pooled pick-up object; only the component itself exists so far.</summary>
public class PickUp : Behaviour
{
}

/// <summary>A collectible pick-up: a template carrying it makes its respawn point a collectible point.</summary>
public class CollectionPickup : PickUp
{
}
