using Engine;
using Game.Character.CharacterController;

namespace Game.Character;

/// <summary>The references of one hero object that a hero switch hands to the managers and the HUD.</summary>
public class PlayerSetuperHelper : Behaviour
{
    public Player? PlayerScript;
    public AnimationController? AnimationController;
    public PlayerInitializer? Initializer;

    /// <summary>Fills what the scene left empty from the hero's own components.</summary>
    public PlayerSetuperHelper Resolve()
    {
        if (!PlayerScript.IsAlive()) PlayerScript = GetComponent<Player>();
        if (!AnimationController.IsAlive()) AnimationController = GetComponent<AnimationController>();
        if (!Initializer.IsAlive()) Initializer = GetComponent<PlayerInitializer>();
        return this;
    }
}
