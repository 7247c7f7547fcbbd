namespace Game.GlobalComponent.Qwest;

/// <summary>The kind of a mission level.</summary>
public enum LevelType
{
    Coins = 0,
    Enemies = 1,
    PickAndDrop = 2,
    Points = 3,
    Training = 4,
    Portal = 5,
    Arena = 6,
}
