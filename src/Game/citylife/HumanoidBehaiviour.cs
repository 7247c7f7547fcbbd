namespace Game.GlobalComponent;

/// <summary>How a calm NPC gets about: on foot, standing, or on one of the rides.</summary>
public enum HumanoidBehaiviour
{
    Walk = 0,
    Idel = 1,
    SkateBoard = 2,
    HoverBoard = 3,
    Gyro = 4,
    SmallBicycle = 5,
}
