using Engine;
using Engine.Animation;

namespace Game.UI;

/// <summary>Opens the menu on the level list when the run asked for it.</summary>
public class MenuPreSetter : Behaviour
{
    public MenuPanelManager? MenuPanelManager;
    public Animator? LevelsPanel;

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        if (MApplication.MenuState != Constants.MenuState.Levels) return;
        if (MenuPanelManager != null) MenuPanelManager.FirstOpen = LevelsPanel;
        MApplication.MenuState = Constants.MenuState.None;
    }
}
