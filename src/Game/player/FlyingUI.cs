using Engine;

namespace Game.Character;

/// <summary>
/// The HUD of the physics flight. So far what the hero manager sets on every hero switch; the flight controls and
/// the swap of the ground and flight items come with the flight.
/// </summary>
public class FlyingUI : Behaviour
{
    /// <summary>The current hero's flight.</summary>
    [NonSerialized] public FlyingControl? Target;

    /// <summary>The flight items when <paramref name="status"/>, else the ground items.</summary>
    public void SetFlyItems(bool status) { }
}
