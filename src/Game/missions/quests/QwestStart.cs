using Engine;
using Game.Character;

namespace Game.GlobalComponent.Qwest;

/// <summary>The pooled start marker of an available quest: the hero walking in starts it, unless a timed quest runs.</summary>
public class QwestStart : Behaviour, ITriggerEnterHandler
{
    /// <summary>The quest offered here; cleared when the marker goes back to the pool.</summary>
    [NonSerialized] public Qwest? Qwest;

    public void OnTriggerEnter(Collider other)
    {
        var hub = GameEventManager.Instance;
        if (hub == null || hub.TimeQwestActive || other.GetComponent<CharacterSensor>() == null) return;
        if (Qwest != null) hub.StartQwest(Qwest);
        // The hub places a new marker when the quest is offered again, so this one goes whether or not it started.
        PoolManager.InstanceOrNull?.ReturnToPool(GameObject);
    }
}
