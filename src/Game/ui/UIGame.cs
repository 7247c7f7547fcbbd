using Engine;
using Engine.Animation;

namespace Game.UI;

/// <summary>The in-game HUD hub. So far the notifications other subsystems subscribe to and the objects they switch.</summary>
public class UIGame : Behaviour
{
    static UIGame? _instance;

    /// <summary>The hero the HUD shows.</summary>
    [NonSerialized] public Game.Character.Player? player;
    public GameObject? skipButton;
    public GameObject? repeatingAd;
    public GameObject[] freeRewardButtons = [];
    public Animator? animator;

    /// <summary>The stored HUD, else the first one found in the scene.</summary>
    public static UIGame? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            _instance = FindObjectOfType<UIGame>();
            return _instance;
        }
    }

    /// <summary>Raised by the HUD's pause operation before the game is paused.</summary>
    public static event Action? OnPausePanelOpen;

    /// <summary>Raised when the player confirms leaving the game for the menu.</summary>
    public static event Action? OnExitInMenu;

    /// <summary>Resumes the game: time scale back and game sound on.</summary>
    public static void Resume() => Game.GlobalComponent.GameplayUtils.ResumeGame();

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    internal static void RaisePausePanelOpen() => OnPausePanelOpen?.Invoke();

    internal static void RaiseExitInMenu() => OnExitInMenu?.Invoke();
}
