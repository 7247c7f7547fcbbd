namespace Game.GlobalComponent;

/// <summary>An NPC's temper in a fight: cowards flee, the aggressive engage, the neutral fight until badly hurt.</summary>
public enum ActionType
{
    Coward = 0,
    Neutral = 1,
    Agressive = 2,
}
