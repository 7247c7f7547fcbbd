/*
 * Switches the listed objects on and off with a timed effect; the FixedUpdate of the base class
 * calls the overridden StopEffect once a nonzero duration is up, so they are hidden without a
 * further call.
 */
using Engine;

namespace Game.Combat;

/// <summary>A timed effect shown by objects that are on while it is active.</summary>
public class BaseGameObjectsVFX : BaseFX
{
    public bool DebugLog_BaseGameObjectsVFX;
    public GameObject[] GameObjects = [];

    public BaseGameObjectsVFX() => EffectDuration = 5f;

    public override void StartEffect()
    {
        ActivateFX();
        base.StartEffect();
    }

    public override void StopEffect()
    {
        DeactivateFX();
        base.StopEffect();
    }

    public override void ActivateFX() => SetAll(true);

    public override void DeactivateFX() => SetAll(false);

    void SetAll(bool on)
    {
        // Entries that are no longer alive are skipped.
        for (int i = 0; i < GameObjects.Length; i++)
            if (GameObjects[i].IsAlive()) GameObjects[i].SetActive(on);
    }
}
