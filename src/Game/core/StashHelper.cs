using Engine;

namespace Game.GlobalComponent;

/// <summary>Sits on the stash manager's object to run its gathering.</summary>
public class StashHelper : Behaviour
{
    public void UpdateObjects() => GetComponent<StashManager>()?.UpdateObjects();
}
