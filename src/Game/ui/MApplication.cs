using Game.GlobalComponent;

namespace Game;

/// <summary>What one run of the game remembers between its scenes.</summary>
public static class MApplication
{
    static readonly RuntimeLocal<int> _currentLevel = new(1);
    static readonly RuntimeLocal<Constants.MenuState> _menuState = new(Constants.MenuState.None);

    /// <summary>The level chosen in the level list.</summary>
    public static int CurrentLevel { get => _currentLevel.Value; set => _currentLevel.Value = value; }

    /// <summary>Where the menu opens next time it loads.</summary>
    public static Constants.MenuState MenuState { get => _menuState.Value; set => _menuState.Value = value; }
}
