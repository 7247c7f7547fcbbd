namespace Game.GlobalComponent;

/// <summary>The game-wide switches; so far whether this is a transformers game, which no mode sets yet.</summary>
public static class GameManager
{
    static readonly RuntimeLocal<bool> _transformersGame = new(false);

    /// <summary>In a transformers game robot NPCs drop energy and nobody drops money.</summary>
    public static bool IsTransformersGame { get => _transformersGame.Value; set => _transformersGame.Value = value; }
}
