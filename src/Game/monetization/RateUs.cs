using Engine;

namespace Game.Monetization;

/// <summary>The rate-the-game prompt the results screen opens; it comes with the monetization layer.</summary>
public class RateUs : Behaviour
{
}
