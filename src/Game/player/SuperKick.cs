using Engine;

namespace Game.Character;

/// <summary>The hero's kick ability. So far the reset the hero manager calls on hero switches; the kick comes with the powers.</summary>
public class SuperKick : Behaviour
{
    /// <summary>No target, not kicking.</summary>
    public void Reset() { }
}
