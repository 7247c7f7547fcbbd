using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>
/// What the hero's death means. So far the hero's call on its death, the resurrection notification the sensors
/// listen to and the death ragdolls by damage type; the death screen, the fee and the resurrection come later.
/// </summary>
public class PlayerDieManager : Behaviour
{
    public delegate void PlayerResurrect(float time);

    /// <summary>The ragdoll a death by this damage type falls as, in place of the body's own.</summary>
    [Serializable]
    public class RagdolChanger
    {
        public DamageType LastHitDamageType;
        public GameObject? ChangedRagdoll;
    }

    static readonly InstanceSlot<PlayerDieManager> instance = new();

    /// <summary>Raised with the time of the resurrection; listeners add themselves and leave the others be.</summary>
    [NonSerialized] public PlayerResurrect? PlayerResurrectEvent;

    public List<RagdolChanger> RagdolChangers = new();

    public static PlayerDieManager? Instance
    {
        get
        {
            if (instance.Value is { } found) return found;
            found = FindObjectOfType<PlayerDieManager>();
            instance.Set(found);
            return found;
        }
    }

    protected override void Awake() => instance.Set(this);

    /// <summary>The death ragdoll of the first entry for the damage type; none when no entry has it.</summary>
    public GameObject? GetSpecificRagdoll(DamageType lastDamageType)
    {
        for (int i = 0; i < RagdolChangers.Count; i++)
            if (RagdolChangers[i].LastHitDamageType == lastDamageType) return RagdolChangers[i].ChangedRagdoll;
        return null;
    }

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>The hero has died for good (no roster hero left to take over).</summary>
    public void OnPlayerDie() { }
}
