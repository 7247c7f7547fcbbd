using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Scenes.Weapons;

/// <summary>The HUD pieces a hero's weapon controller shows its weapon on; every hero in play finds them here.</summary>
public sealed class WeaponHudLinks : Behaviour
{
    static readonly InstanceSlot<WeaponHudLinks> instance = new();

    public Engine.UI.Text? AmmoText;
    public Engine.UI.Image? WeaponIcon;

    public static WeaponHudLinks? Instance => instance.Value;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);
}

/// <summary>
/// On a hero: in a scene with firearms it shows its weapon on the HUD and starts with the pistol drawn. Every copy
/// of the hero carries one, so a hero switch keeps the counter and the icon. It arms the hero in its first frame
/// of play, not at its start: the scene's own hero is replaced by a copy in the same start, and would take a
/// cartridge with it.
/// </summary>
public sealed class FirearmsKit : Behaviour
{
    protected override void Update()
    {
        Enabled = false;
        if (TargetManager.Instance == null) return;
        var controller = GetComponent<WeaponController>();
        if (controller == null) return;
        var links = WeaponHudLinks.Instance;
        if (links != null)
        {
            controller.AmmoText = links.AmmoText;
            controller.WeaponImage = links.WeaponIcon;
        }
        var fists = controller.WeaponSet.GetFirstSlotOfType(WeaponSlotTypes.None)?.WeaponInstance;
        if (fists != null && fists.image == null) fists.image = WeaponIcons.Fist();
        WeaponsInCity.ArmHero(controller);
    }
}
