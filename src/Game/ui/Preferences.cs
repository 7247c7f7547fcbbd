namespace Game;

/// <summary>The settings the menu chooses; made on first use.</summary>
public sealed class Preferences
{
    static Preferences? _instance;

    public static Preferences Instance => _instance ??= new Preferences();

    /// <summary>0 open world, 1 career, 2 mission mode.</summary>
    public int gameMode;
}
