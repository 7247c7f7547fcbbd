using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Weapons;

/// <summary>
/// The scene's shot flashes and tracers: one emitter per kind, moved to the muzzle for every shot instead of an
/// effect per shot; also opens and closes the weapon choice panel.
/// </summary>
public class WeaponManager : Behaviour
{
    public const float TracerDestroyTime = 1.0f;

    static readonly InstanceSlot<WeaponManager> instance = new();

    public GunSFX? GunShotSfx;
    public GunSFX? LaserShotSfx;
    public GunSFX? AlternativeLaserShotSfx;
    public bool DoFlash = true;
    public float FlashDuration = 0.1f;
    public GameObject? chooseWeaponPanel;
    [NonSerialized] public float flashTimeout;
    [NonSerialized] public bool isFlashing;
    public GameObject? WaterMark;

    public static WeaponManager? Instance => instance.Value;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    protected override void Update()
    {
        if (!DoFlash || !isFlashing) return;
        flashTimeout -= Time.DeltaTime;
        if (flashTimeout < 0f) isFlashing = false;
    }

    public GunSFX? GetShotSFX(ShotSFXType type) => type switch
    {
        ShotSFXType.AlternativeLaser => AlternativeLaserShotSfx,
        ShotSFXType.Laser => LaserShotSfx,
        _ => GunShotSfx,
    };

    public void StartShootSFX(Transform parent, ShotSFXType type)
    {
        flashTimeout = FlashDuration;
        isFlashing = true;
        var sfx = GetShotSFX(type);
        if (sfx.IsAlive()) sfx!.Emit(parent.Position, parent.Forward);
    }

    public void StopShootSFX() => isFlashing = false;

    /// <summary>Ends the flash and takes the emitters back from whatever muzzle they hung under.</summary>
    public void ResetShootSFX()
    {
        StopShootSFX();
        Adopt(GunShotSfx);
        Adopt(LaserShotSfx);
        Adopt(AlternativeLaserShotSfx);
    }

    void Adopt(GunSFX? sfx)
    {
        if (sfx.IsAlive()) sfx!.Transform.SetParent(Transform, false);
    }

    /// <summary>The tracer runs from the muzzle along the shot and ends where the shot did; its look is the emitter's own.</summary>
    public void StartTraceSfx(Transform parent, GameObject? traceSfx, Vector3 direction, float traceLength)
        => TraceSFX.Instance?.Emit(parent.Position, direction, traceLength);

    public void OpenWeaponPanel()
    {
        chooseWeaponPanel?.SetActive(true);
        UIGame.Resume();
    }

    public void CloseWeaponPanel()
    {
        chooseWeaponPanel?.SetActive(false);
        UIGame.Resume();
    }
}
