using Engine;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>
/// Gets a knocked-down body's ragdoll back on its feet. Getting up comes with the ragdolls; until then a started
/// ragdoll just lies where it fell.
/// </summary>
public class RagdollWakeUper : Behaviour
{
    public void Init(GameObject rootObject, float maxHp, float currentHp, Defence newDefence, Faction newFaction) { }

    /// <summary>Ends the ragdoll, as a dead body or with the body back on its feet; comes with the ragdolls.</summary>
    public void DeInitRagdoll(bool mainObjectDead, bool callOnDieEvent, bool instantly) { }
}
