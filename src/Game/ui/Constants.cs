namespace Game;

/// <summary>Names the menus and loaders use.</summary>
public static class Constants
{
    /// <summary>Scenes loaded by these names.</summary>
    public enum Scenes { Menu = 0, Game = 1, Splash = 2, Benchmark = 3 }

    /// <summary>Where the menu opens.</summary>
    public enum MenuState { None = 0, Levels = 1 }
}

/// <summary>Global switches of the build.</summary>
public static class GlobalConstant
{
    /// <summary>Non-zero shows "coming soon" for career mode: its levels are not in the game yet.</summary>
    public const int CareerModeOff = 1;

    /// <summary>Non-zero shows "coming soon" for mission mode: its missions are not in the game yet.</summary>
    public const int MissionModeOff = 1;
}
