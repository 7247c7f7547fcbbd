using Engine;
using Game.Character.CharacterController;

namespace Game.Character;

/// <summary>The scene's one way to the current hero. The hero switch, spawn and onboarding come with the hero on foot.</summary>
public class PlayerManager : Behaviour
{
    static PlayerManager? _instance;

    public AnimationController? AnimationController;

    public static PlayerManager? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            _instance = FindObjectOfType<PlayerManager>();
            return _instance;
        }
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
