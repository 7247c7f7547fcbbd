using Engine;

namespace Game.Character;

/// <summary>The hero's kick ability. So far the reset the hero manager calls on hero switches; the kick comes with the powers.</summary>
public class SuperKick : Behaviour
{
    static readonly Game.GlobalComponent.RuntimeLocal<bool> _isInKickState = new(false);

    /// <summary>The kick is being performed; no vehicle is entered meanwhile.</summary>
    public static bool isInKickState { get => _isInKickState.Value; set => _isInKickState.Value = value; }

    /// <summary>No target, not kicking.</summary>
    public void Reset() { }
}
