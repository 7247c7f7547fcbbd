using Engine;
using Game.GlobalComponent;

namespace Game.Monetization;

/// <summary>The monetization layer's own privacy panel; here, the list of what waits for the policy to be accepted.</summary>
public class PrivacyPolicyPanel : Behaviour
{
    static readonly RuntimeLocal<List<Action>> _onPolicyAcceptedCallback = new(() => new List<Action>());

    /// <summary>Runs a callback once the policy is accepted: at once when it already is.</summary>
    public static event Action OnPolicyAcceptedEvent
    {
        add
        {
            if (MonetizationPreferences.PrivacyPolicy.Get()) value();
            else _onPolicyAcceptedCallback.Value.Add(value);
        }
        remove => _onPolicyAcceptedCallback.Value.Remove(value);
    }
}
