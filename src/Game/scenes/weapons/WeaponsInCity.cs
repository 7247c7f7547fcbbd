using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Effects;
using Game.Scenes.Hud;
using Game.Shop;
using Game.Weapons;

namespace Game.Scenes.Weapons;

/// <summary>
/// The firearms' side of the city: the weapon manager with its three shot flashes and the tracer, the ammunition
/// store, the target manager with the camera's scanner, and the hero's pistol drawn at the start.
/// </summary>
public static class WeaponsInCity
{
    public const string TracerTemplate = "Tracer";
    /// <summary>The tag of what the camera's scanner locks on to: the NPCs' heads.</summary>
    public const string LockOnTag = "LockOnTarget";
    public const float ScannerRadius = 60f;
    public const float ScannerAngle = 50f;
    public const float ScannerMinDistance = 2f;

    /// <summary>What shots hit: bodies, buildings, the ground, props, vehicles.</summary>
    public static readonly int ShootingLayers = Layers.Mask(Layers.Default, Layers.Character, Layers.Terrain, Layers.SimpleStaticObject,
        Layers.ComplexStaticObject, Layers.SmallDynamic, Layers.BigDynamic, Layers.Vehicle, Layers.Ragdoll);

    public static readonly int SightBlockers = Layers.Mask(Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject, Layers.BigDynamic);

    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue.Template(TracerTemplate, BuildTracer);
        WeaponTable.Register(catalogue);
    }

    /// <summary>Places the managers and arms the hero; <paramref name="camera"/> carries the scanner.</summary>
    public static void Place(Camera camera, WeaponsHud.Links hud)
    {
        var root = new GameObject("Weapons");
        Managers(root.Transform);
        Ammunition(root.Transform);

        var scanner = camera.GameObject.AddComponent<TargetController>();
        scanner.viewRadius = ScannerRadius;
        scanner.viewAngle = ScannerAngle;
        scanner.targetMask = Layers.Mask(Layers.Character, Layers.ZipPoint);
        scanner.obstacleMask = SightBlockers;
        scanner.targetTags = [LockOnTag, Game.Scenes.City.CityBuilder.ZipPointTag];
        scanner.minDistToTarget = ScannerMinDistance;

        var tm = new GameObject("TargetManager", active: false);
        tm.Transform.SetParent(root.Transform, false);
        var targets = tm.AddComponent<TargetManager>();
        targets.Camera = camera;
        targets.ShootingLayerMask = ShootingLayers;
        targets.AimingLayerMask = 1 << Layers.Character;
        targets.CrosshairImage = hud.Crosshair;
        targets.CrosshairStart = hud.CrosshairStart;
        targets.AutoAimToggle = hud.AutoAim;
        targets.autoAimPositioningSpeed = 12f;
        tm.SetActive(true);

        _ = Game.UI.UIGame.Instance ?? new GameObject("UIGame").AddComponent<Game.UI.UIGame>();
        hud.WeaponButton.OnClick.AddListener(() =>
        {
            var controller = Game.Character.PlayerManager.Instance?.Player?.weaponController;
            if (controller != null) WeaponSlots.Next(controller);
        });
        var links = hud.Crosshair.GameObject.Transform.Parent!.GameObject.AddComponent<WeaponHudLinks>();
        links.AmmoText = hud.AmmoText;
        links.WeaponIcon = hud.WeaponIcon;
    }

    /// <summary>Until the shop hands out weapons the hero owns the pistol and starts with it drawn.</summary>
    public static void ArmHero(WeaponController controller)
    {
        // The shop's loadout, once there is one, says what the hero carries.
        if (StuffManager.ArmFromLoadout(controller)) return;
        var slot = controller.WeaponSet.GetFirstSlotOfType(WeaponSlotTypes.Additional);
        if (slot == null) return;
        int index = Array.IndexOf(controller.WeaponSet.Slots, slot);
        slot.WeaponPrefab = Templates.Get(WeaponTable.Pistol.Name).GetComponent<RangedWeapon>();
        controller.UpdateWeaponSlotPlaceholder(index);
        controller.ChooseSlot(index);
    }


    static void Managers(Transform root)
    {
        var go = new GameObject("WeaponManager", active: false);
        go.Transform.SetParent(root, false);
        var manager = go.AddComponent<WeaponManager>();
        manager.GunShotSfx = Flash(go.Transform, "GunFlash", new Color(1f, 0.7f, 0.2f), new Color(1f, 0.3f, 0.05f, 0f), 0.16f);
        manager.LaserShotSfx = Flash(go.Transform, "LaserFlash", new Color(1f, 0.25f, 0.2f), new Color(1f, 0.1f, 0.1f, 0f), 0.14f);
        manager.AlternativeLaserShotSfx = Flash(go.Transform, "AltLaserFlash", new Color(1f, 0.5f, 0.1f), new Color(1f, 0.15f, 0f, 0f), 0.18f);
        go.SetActive(true);
        // Built in place rather than copied from the template: a copy would not keep the particles' settings.
        var tracer = BuildTracer();
        tracer.Transform.SetParent(root, false);
        tracer.SetActive(true);
    }

    static GunSFX Flash(Transform parent, string name, Color start, Color end, float size)
    {
        var go = new GameObject(name, active: false);
        go.Transform.SetParent(parent, false);
        var ps = CombatEffects.Particles(go.Transform, "Burst", playOnAwake: false, count: 6, lifetime: 0.1f, speed: 1.5f, size: size, gravity: 0f, start, end, sizeEnd: size * 0.4f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 20f;
        ps.Shape.Radius = 0.01f;
        var sfx = go.AddComponent<GunSFX>();
        go.SetActive(true);
        return sfx;
    }

    static GameObject BuildTracer()
    {
        var go = new GameObject(TracerTemplate, active: false);
        var ps = CombatEffects.Particles(go.Transform, "Streak", playOnAwake: false, count: 200, lifetime: TraceSFX.MaxLifetime, speed: TraceSFX.Speed, size: 0.11f, gravity: 0f,
            new Color(1f, 0.9f, 0.4f), new Color(1f, 0.75f, 0.3f, 0.5f), sizeEnd: 0.08f);
        // A short row of bright points along the shot, flying together.
        ps.Shape.ShapeType = ParticleSystemShapeType.Box;
        ps.Shape.BoxSize = new Vector3(0f, 0f, 2.5f);
        // Each shot emits its own points where it starts (TraceSFX.Emit): nothing plays on its own.
        ps.Emission.Bursts.Clear();
        go.AddComponent<TraceSFX>();
        return go;
    }

    static void Ammunition(Transform root)
    {
        var go = new GameObject("AmmoManager", active: false);
        go.Transform.SetParent(root, false);
        go.AddComponent<AmmoManager>();
        foreach (var a in WeaponTable.Ammunition)
        {
            var c = new GameObject(a.Ammo.ToString());
            c.Transform.SetParent(go.Transform, false);
            var container = c.AddComponent<JointAmmoContainer>();
            container.GameItemAmmo = new GameItemAmmo { ID = a.Id, AmmoType = a.Ammo, ShopVariables = new ShopVariables { PerStackAmount = a.PerStack } };
            container.ammoCount = a.Start;
        }
        go.SetActive(true);
    }
}
