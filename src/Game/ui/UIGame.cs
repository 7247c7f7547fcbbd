using Engine;
using Engine.Animation;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>The in-game HUD hub. So far the notifications other subsystems subscribe to and the objects they switch.</summary>
public partial class UIGame : Behaviour
{
    static readonly InstanceSlot<UIGame> _instance = new();
    static readonly RuntimeLocal<Action?> _pausePanelOpen = new(default(Action));
    static readonly RuntimeLocal<Action?> _exitInMenu = new(default(Action));

    /// <summary>The hero the HUD shows.</summary>
    [NonSerialized] public Game.Character.Player? player;
    public GameObject? skipButton;
    public GameObject? repeatingAd;
    public GameObject[] freeRewardButtons = [];
    /// <summary>All the gameplay controls, hidden together when a mission fails.</summary>
    public GameObject? GameplayComtrols;
    public Animator? animator;
    /// <summary>Shown when the hero's gun has no bullets left at all.</summary>
    public GameObject? BulletsPanel;

    /// <summary>The stored HUD, else the first one found in the scene.</summary>
    public static UIGame? Instance => _instance.ValueOrFound();

    /// <summary>Raised by the HUD's pause operation before the game is paused.</summary>
    public static event Action? OnPausePanelOpen { add => _pausePanelOpen.Value += value; remove => _pausePanelOpen.Value -= value; }

    /// <summary>Raised when the player confirms leaving the game for the menu.</summary>
    public static event Action? OnExitInMenu { add => _exitInMenu.Value += value; remove => _exitInMenu.Value -= value; }

    /// <summary>Pauses the game for a HUD panel; the traffic and the hero's water effect sleep meanwhile.</summary>
    public static void Pause()
    {
        RaisePausePanelOpen();
        Game.GlobalComponent.GameplayUtils.PauseGame();
        SetPausedObjects(false);
    }

    /// <summary>Resumes the game: time scale back and game sound on.</summary>
    public static void Resume()
    {
        Game.GlobalComponent.GameplayUtils.ResumeGame();
        SetPausedObjects(true);
    }

    static void SetPausedObjects(bool on)
    {
        var players = Game.Character.PlayerManager.Instance;
        players?.trafficAI?.SetActive(on);
        var water = players?.AnimationController?.robotPowers?.waterStatic?.Transform.Parent;
        water?.GameObject.SetActive(on);
    }

    /// <summary>Stops game time and shows the out-of-bullets panel.</summary>
    public static void BulletsUIActive()
    {
        Time.TimeScale = 0f;
        Instance?.BulletsPanel?.SetActive(true);
    }

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    internal static void RaisePausePanelOpen() => _pausePanelOpen.Value?.Invoke();

    internal static void RaiseExitInMenu() => _exitInMenu.Value?.Invoke();
}
