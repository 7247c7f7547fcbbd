using Game.GlobalComponent;

namespace Game;

/// <summary>The settings the menu chooses; made on first use.</summary>
public sealed class Preferences
{
    static readonly RuntimeLocal<Preferences> _instance = new(() => new Preferences());

    /// <summary>The current runtime's settings.</summary>
    public static Preferences Instance => _instance.Value;

    /// <summary>0 open world, 1 career, 2 mission mode.</summary>
    public int gameMode;
}
