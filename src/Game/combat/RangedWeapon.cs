using Engine;
using Engine.Audio;

namespace Game.Weapons;

/// <summary>
/// A firearm: what the character's weapon controller reads of it. The cartridge, the reloads and the shots come
/// with the firearms themselves.
/// </summary>
public abstract class RangedWeapon : Weapon
{
    public ShotSFXType ShotSfx = ShotSFXType.Gun;
    public AudioClip? RechargeSound;
    public float FireKickPower;
    public bool IsFiniteAmmo = true;
    public Transform? Muzzle;
    /// <summary>Above 0, a shot of the player costs stamina instead of a cartridge.</summary>
    public float EnergyCost;
    [NonSerialized] public AttackEvent? AmmoChangedEvent;
    [NonSerialized] public AttackEvent? RechargeStartedEvent;

    /// <summary>Putting the gun away leaves nobody listening to its counter.</summary>
    public override void DeInit()
    {
        AmmoChangedEvent = null;
        RechargeStartedEvent = null;
    }

    public abstract int AmmoCount { get; }

    public abstract string AmmoCountText { get; }

    public abstract bool IsCartridgeEmpty { get; }

    /// <summary>Fills the cartridge at once.</summary>
    public abstract void RechargeFinish();
}
