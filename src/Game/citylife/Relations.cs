/*
 * Grades faction standing: derived from a number for the player, stored per NPC pair.
 */
namespace Game.GlobalComponent;

public enum Relations
{
    Friendly = 0,
    Neutral = 1,
    Hostile = 2,
}
