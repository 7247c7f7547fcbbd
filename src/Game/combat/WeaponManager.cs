using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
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

    static InstanceSlot<WeaponManager> instance;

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

    /// <summary>The tracer runs from the muzzle along the shot; its object and length are the emitter's own.</summary>
    public void StartTraceSfx(Transform parent, GameObject? traceSfx, Vector3 direction, float traceLength)
        => TraceSFX.Instance?.Emit(parent.Position, direction);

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

/// <summary>The scene's one tracer emitter, moved to each shot.</summary>
public class TraceSFX : Behaviour
{
    static InstanceSlot<TraceSFX> instance;

    public ParticleSystem[] emmiters = [];

    public static TraceSFX? Instance => instance.Value;

    protected override void Awake()
    {
        emmiters = GetComponentsInChildren<ParticleSystem>(true);
        instance.Set(this);
    }

    protected override void OnDestroy() => instance.Clear(this);

    public void Emit(Vector3 position, Vector3 direction)
    {
        Transform.Position = position;
        if (direction.LengthSquared() > 0f) Transform.Rotation = Quaternions.LookRotation(direction);
        BaseHitEffect.PlayAll(emmiters);
    }
}

/// <summary>
/// The HUD button of one weapon slot. It is not tied to a slot yet, so clicking it does nothing; it only shows
/// whether it is selected.
/// </summary>
public class UIWeaponHelper : Behaviour
{
    public Button? Button;
    public Image? SlotImage;
    public int RelatedSlotIndex;
    public Image? WeaponIcon;
    public Texture2D? Selected;
    public Texture2D? Unselected;
    public GameObject? WatchAdToUnlock;

    public WeaponSlot? RelatedSlot => null;

    public void SelectedSlot(bool status)
    {
        if (SlotImage != null) SlotImage.Sprite = status ? Selected : Unselected;
    }

    public void SlotIsLocked() { }

    public void OnClick() { }

    public void UpdateImage() { }
}
