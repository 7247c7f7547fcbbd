using Engine;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>
/// What the hero's death means. So far the hero's call on its death and the resurrection notification the sensors
/// listen to; the death screen, the fee and the resurrection come with the death screen.
/// </summary>
public class PlayerDieManager : Behaviour
{
    public delegate void PlayerResurrect(float time);

    static InstanceSlot<PlayerDieManager> instance;

    /// <summary>Raised with the time of the resurrection; listeners add themselves and leave the others be.</summary>
    [NonSerialized] public PlayerResurrect? PlayerResurrectEvent;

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

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>The hero has died for good (no roster hero left to take over).</summary>
    public void OnPlayerDie() { }
}
