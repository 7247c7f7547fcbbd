using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>The pooled start marker of an available quest; walking into it starts the quest (its trigger comes with the markers).</summary>
public class QwestStart : Behaviour
{
    /// <summary>The quest offered here; cleared when the marker goes back to the pool.</summary>
    [NonSerialized] public Qwest? Qwest;
}
