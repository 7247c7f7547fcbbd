/*
 * Builds the scene that gun tests share and hands derived classes the pieces to fill it. The
 * constructor sets up factions, pool, camera and target manager, adds the shooter and runs one
 * frame, so that a test starts with everything awake; Body, Car and Wall then place targets, and
 * Gun arms an owner. These helpers build their objects inactive and switch them on once
 * configured, so that components wake with their fields already set.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Tests.Combat;

/// <summary>
/// A shooting range: factions with the game's tables, the target manager on a camera at the origin looking down
/// +z, and a shooter standing at the origin on the Character layer.
/// </summary>
public abstract class GunRange : IDisposable
{
    public static readonly int ShotLayers = Layers.Mask(Layers.Default, Layers.Character, Layers.Vehicle, Layers.SimpleStaticObject);

    protected readonly HeadlessHost Host = new();
    protected readonly TargetManager Targets;
    protected readonly Camera Camera;
    protected readonly HitEntity Shooter;

    protected GunRange()
    {
        InputSystem.Of(Host.Runtime).State.ScreenSize = new Vector2(1280, 720);
        var factions = new GameObject("Factions").AddComponent<FactionsManager>();
        factions.m_RelationManager = RelationTables.Create();
        new GameObject("Pool").AddComponent<PoolManager>();
        var cam = new GameObject("Camera", active: false);
        // The camera is 1.5 m up and 3 m behind the shooter; with no rotation set it looks along
        // +z.
        cam.Transform.Position = new Vector3(0f, 1.5f, -3f);
        Camera = cam.AddComponent<Camera>();
        Camera.FarClipPlane = 300f;
        cam.SetActive(true);
        var tm = new GameObject("TargetManager", active: false);
        Targets = tm.AddComponent<TargetManager>();
        Targets.Camera = Camera;
        Targets.ShootingLayerMask = ShotLayers;
        // Aiming considers the Character layer alone, while shots also meet default objects,
        // vehicles and simple static walls.
        Targets.AimingLayerMask = 1 << Layers.Character;
        tm.SetActive(true);
        Shooter = Body("Shooter", Vector3.Zero, Faction.Civilian);
        Host.Frame();
    }

    public virtual void Dispose() => Host.Dispose();

    /// <summary>A standing body with a capsule on the Character layer.</summary>
    protected static HitEntity Body(string name, Vector3 at, Faction faction, int layer = Layers.Character)
    {
        var go = new GameObject(name, active: false) { Layer = layer };
        go.Transform.Position = at;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.35f;
        c.Height = 1.8f;
        // With the centre at half the height, the feet stand at the given position and the head
        // 1.8 m above it.
        c.Center = new Vector3(0, 0.9f, 0);
        var e = go.AddComponent<HitEntity>();
        e.Faction = faction;
        go.SetActive(true);
        return e;
    }

    protected static VehicleStatus Car(Vector3 at)
    {
        var go = new GameObject("Car", active: false) { Layer = Layers.Vehicle };
        go.Transform.Position = at;
        // The box is centred on the position, so at height 0 it reaches 0.75 m up and as far
        // below.
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 1f);
        var status = go.AddComponent<VehicleStatus>();
        status.Faction = Faction.NoneFaction;
        go.SetActive(true);
        return status;
    }

    protected static GameObject Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Wall", active: false) { Layer = Layers.SimpleStaticObject };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// A gun of the shooter's, child of its body, with its muzzle at chest height in front; taken up with a full
    /// cartridge and <paramref name="spare"/> bullets left over.
    /// </summary>
    protected T Gun<T>(int capacity, int spare, RangedWeaponType type = RangedWeaponType.Pistol, HitEntity? owner = null) where T : RangedWeapon, new()
    {
        owner ??= Shooter;
        var go = new GameObject(typeof(T).Name, active: false);
        go.Transform.SetParent(owner.Transform, false);
        var muzzle = new GameObject(RangedWeapon.MuzzleName);
        muzzle.Transform.SetParent(go.Transform, false);
        // The muzzle is 0.5 m forward, 0.15 m beyond the capsule's radius of 0.35, so a shot
        // starts outside the owner's own collider.
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.5f);
        var gun = go.AddComponent<T>();
        gun.Muzzle = muzzle.Transform;
        gun.RangedWeaponType = type;
        gun.AmmoCartridgeCapacity = capacity;
        // Init fills the cartridge out of this count, hence the sum: capacity 8 and spare 20 start
        // at 28 and leave 20 after loading.
        gun.AmmoOutOfCartridgeCount = spare + capacity;
        gun.AttackDistance = 100f;
        gun.Damage = 10f;
        gun.AttackDelay = 0.3f;
        gun.ShootAlarmRange = 0f;
        go.SetActive(true);
        gun.Init();
        return gun;
    }
}
