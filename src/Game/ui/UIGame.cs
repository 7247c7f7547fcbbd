using Engine;

namespace Game.UI;

/// <summary>The in-game HUD hub. So far only the notifications that other subsystems subscribe to.</summary>
public class UIGame : Behaviour
{
    /// <summary>Raised by the HUD's pause operation before the game is paused.</summary>
    public static event Action? OnPausePanelOpen;

    /// <summary>Raised when the player confirms leaving the game for the menu.</summary>
    public static event Action? OnExitInMenu;

    /// <summary>Resumes the game: time scale back and game sound on.</summary>
    public static void Resume() => Game.GlobalComponent.GameplayUtils.ResumeGame();

    internal static void RaisePausePanelOpen() => OnPausePanelOpen?.Invoke();

    internal static void RaiseExitInMenu() => OnExitInMenu?.Invoke();
}
