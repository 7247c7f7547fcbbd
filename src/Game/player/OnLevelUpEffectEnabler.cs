/*
 * Keeps Effect hidden from Awake until LevelManager raises OnLevelUpAction, then switches it on.
 */
using Engine;
using Game.Character.Stats;

namespace Game.Character;

/// <summary>Shows an effect every time the player gains a level.</summary>
public class OnLevelUpEffectEnabler : Behaviour
{
    public GameObject? Effect;
    [NonSerialized] Action? handler;

    protected override void Awake()
    {
        Effect?.SetActive(false);
        handler = Activate;
        // Instance searches for the manager when none is registered yet, so either Awake may run
        // first.
        if (LevelManager.Instance != null) LevelManager.Instance.OnLevelUpAction += handler;
    }

    protected override void OnDestroy()
    {
        // Otherwise the manager's event would keep calling this destroyed behaviour.
        if (LevelManager.Instance != null) LevelManager.Instance.OnLevelUpAction -= handler;
    }

    public void Activate() => Effect?.SetActive(true);
}
