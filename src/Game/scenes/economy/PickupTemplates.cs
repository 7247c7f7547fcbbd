/*
 * Describes each pick-up as a named build callback and hands these to the catalogue. Every
 * callback goes through one generic builder, which makes the inactive root with its trigger and
 * pick-up component, lets a model function fill a turning child with primitive parts, and then
 * runs an optional set-up for the fields of that kind. The same name helpers and kind lists serve
 * both the registration and the list of dropped names, so the two agree as long as names are made
 * only through them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Weapons;
using static Game.GlobalComponent.CollectionPickUpsManager;

namespace Game.Scenes.Economy;

/// <summary>
/// The pooled pick-ups: a kinematic trigger of 0.75 m with the pick-up's component and a turning model above it.
/// Money is a green coin, health a red box with a white cross (three sizes), energy a blue cell, ammunition a
/// yellow box, a weapon a dark case, a quest item a brown box; the three figurines each have a shape and colour.
/// </summary>
public static class PickupTemplates
{
    /// <summary>
    /// Also the height of the trigger's centre, so changing it moves the sphere as well as resizing
    /// it.
    /// </summary>
    public const float TriggerRadius = 0.75f;
    public const string Money = "PickupMoney";
    public const string Energy = "PickupEnergy";
    public const string QuestBox = "PickupQuestBox";
    public const string HealthPrefix = "PickupHealth";
    public const string BulletsPrefix = "PickupBullets";
    public const string WeaponPrefix = "PickupWeapon";
    public const string CollectiblePrefix = "Collectible";

    /// <summary>The weapons that stand at collectible places: the pick-up's name and the weapon item it gives.</summary>
    public static readonly (string Name, int ItemId)[] Weapons = [("UZI", 1003), ("Shotgun", 1006)];

    /// <summary>
    /// Drives registration only; these names are not among the dropped ones. A kind added here also
    /// wants its own case in Figurine, or it takes the default shape.
    /// </summary>
    public static readonly CollectionTypes[] Figurines = [CollectionTypes.Pelmor, CollectionTypes.Tarvelux, CollectionTypes.Corvina];

    /// <summary>
    /// The order here is the order in which DroppedNames yields the sizes.
    /// </summary>
    static readonly PickUpManager.HealthPackType[] HealthSizes = [PickUpManager.HealthPackType.Small, PickUpManager.HealthPackType.Medium, PickUpManager.HealthPackType.Large];

    /// <summary>
    /// Read by both Register and DroppedNames, so a kind added here is registered and listed
    /// together. Its position sets its place in the dropped list, and each read builds a new array.
    /// </summary>
    static AmmoTypes[] AmmoKinds => [AmmoTypes.mm9, AmmoTypes.Magnum357, AmmoTypes.NATO556mm, AmmoTypes.mm762, AmmoTypes.cal12, AmmoTypes.Rocket, AmmoTypes.HomingRocket, AmmoTypes.Grenade, AmmoTypes.Battery, AmmoTypes.HVBattery];

    /// <summary>
    /// The enum member's own name becomes part of the key, as in "PickupHealthSmall", so renaming a
    /// member changes the template's name.
    /// </summary>
    public static string HealthName(PickUpManager.HealthPackType size) => HealthPrefix + size;

    public static string BulletsName(AmmoTypes type) => BulletsPrefix + type;

    public static string CollectibleName(CollectionTypes kind) => CollectiblePrefix + kind;

    /// <summary>The templates the pick-up manager lists, in its order.</summary>
    public static IEnumerable<string> DroppedNames()
    {
        // The order is part of the contract: money is at 0, health at 1 to 3, energy at 4 and the
        // ten ammunition kinds at 5 to 14. Weapons, the quest box and the figurines are registered
        // but not listed.
        yield return Money;
        foreach (var size in HealthSizes) yield return HealthName(size);
        yield return Energy;
        foreach (var a in AmmoKinds) yield return BulletsName(a);
    }

    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue.Template(Money, () => Build<MoneyPickup>(Money, Coin));
        foreach (var size in HealthSizes)
        {
            var s = size;
            // The size's numeric enum value sets the box's width: a value of 1 gives 0.4, and each
            // step adds 0.1. Renumbering the enum would resize the models.
            catalogue.Template(HealthName(s), () => Build<HealthPickup>(HealthName(s), m => HealthBox(m, 0.3f + 0.1f * (int)s), p => p.HealthPackType = s));
        }
        catalogue.Template(Energy, () => Build<EnergyPickup>(Energy, EnergyCell));
        foreach (var a in AmmoKinds)
        {
            var type = a;
            catalogue.Template(BulletsName(type), () => Build<BulletsPickup>(BulletsName(type), AmmoBox, p => p.BulletType = type));
        }
        foreach (var (name, id) in Weapons)
        {
            var itemId = id;
            catalogue.Template(WeaponPrefix + name, () => Build<WeaponPickup>(WeaponPrefix + name, WeaponCase, p => p.GameItemWeaponId = itemId));
        }
        catalogue.Template(QuestBox, () => Build<QuestPickUp>(QuestBox, QuestCrate, p => p.type = QwestPickupType.Case));
        foreach (var kind in Figurines)
        {
            var k = kind;
            catalogue.Template(CollectibleName(k), () => Build<CollectionPickup>(CollectibleName(k), m => Figurine(m, k), p =>
            {
                p.CollectionType = k;
                // Made within the set-up callback, so the tone is synthesised when a template is
                // built and not at registration.
                p.collectionPickupSound = Engine.Audio.AudioSynth.Tone("Collectible", 990f, 0.3f, 0.35f, Engine.Audio.Waveform.Triangle);
            }));
        }
    }

    /// <summary>
    /// Returns the root still inactive, with every field filled, so nothing is switched on half
    /// built. The set-up runs last and can therefore rely on the collider, the model and
    /// RotateCenter being in place.
    /// </summary>
    internal static GameObject Build<T>(string name, Action<Transform> model, Action<T>? setUp = null) where T : PickUp, new()
    {
        var root = new GameObject(name, active: false) { Layer = Layers.Trigger };
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        // Raised by its own radius, so the sphere rests on the root's origin and reaches from 0 to
        // 1.5 m above it.
        trigger.Center = new Vector3(0f, TriggerRadius, 0f);
        trigger.IsTrigger = true;
        var pickup = root.AddComponent<T>();
        var turning = new GameObject("RotateCenter");
        turning.Transform.SetParent(root.Transform, false);
        turning.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        // Parts go under the turning child and not the root, so rotating that child carries the
        // model while the trigger stays put.
        model(turning.Transform);
        pickup.RotateCenter = turning;
        setUp?.Invoke(pickup);
        return root;
    }

    /// <summary>
    /// Adds one primitive under the parent with its own material. The emission is the colour times
    /// the glow: the coin's (0.2, 0.75, 0.3) at 0.4 emits (0.08, 0.3, 0.12). Position and scale are
    /// local to the parent.
    /// </summary>
    static GameObject Part(Transform parent, PrimitiveType type, Vector3 position, Vector3 scale, Color color, Texture2D? texture = null, float glow = 0.25f)
    {
        var material = new Material("Pickup") { Color = color, EmissionColor = new Color(color.R * glow, color.G * glow, color.B * glow, 1f), MainTexture = texture };
        var go = Primitives.Create(type, parent.GameObject.Name + type, material);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.Layer = Layers.Trigger;
        return go;
    }

    static void Coin(Transform m)
    {
        var coin = Part(m, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.45f, 0.04f, 0.45f), new Color(0.2f, 0.75f, 0.3f), ItemIcons.CoinFace(), 0.4f);
        // Stood on its edge, so its face turns toward the viewer.
        coin.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
    }

    static void HealthBox(Transform m, float size)
    {
        Part(m, PrimitiveType.Cube, Vector3.Zero, new Vector3(size, size * 0.8f, size), new Color(0.85f, 0.12f, 0.12f), null, 0.3f);
        // Half the box plus half a bar's thickness, so the bars sit on the face instead of inside
        // it. For a size of 0.4 this is 0.205, and the 0.01 thick bar spans 0.20 to 0.21.
        float front = size / 2f + 0.005f;
        var white = new Color(1f, 1f, 1f);
        Part(m, PrimitiveType.Cube, new Vector3(0f, 0f, -front), new Vector3(size * 0.18f, size * 0.6f, 0.01f), white, null, 0.6f);
        Part(m, PrimitiveType.Cube, new Vector3(0f, 0f, -front), new Vector3(size * 0.6f, size * 0.18f, 0.01f), white, null, 0.6f);
        // The cross is repeated on the opposite face, so it comes round twice in each turn.
        Part(m, PrimitiveType.Cube, new Vector3(0f, 0f, front), new Vector3(size * 0.18f, size * 0.6f, 0.01f), white, null, 0.6f);
        Part(m, PrimitiveType.Cube, new Vector3(0f, 0f, front), new Vector3(size * 0.6f, size * 0.18f, 0.01f), white, null, 0.6f);
    }

    static void EnergyCell(Transform m) => Part(m, PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), new Color(0.2f, 0.55f, 1f), null, 0.6f);

    static void AmmoBox(Transform m)
    {
        Part(m, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.4f, 0.25f, 0.25f), new Color(0.8f, 0.65f, 0.15f));
        // The lid is 0.02 wider and deeper than the box and dips 0.01 into its top, so no two
        // faces share a plane and flicker.
        Part(m, PrimitiveType.Cube, new Vector3(0f, 0.13f, 0f), new Vector3(0.42f, 0.03f, 0.27f), new Color(0.3f, 0.25f, 0.1f));
    }

    static void WeaponCase(Transform m)
    {
        Part(m, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.7f, 0.12f, 0.18f), new Color(0.2f, 0.22f, 0.25f));
        // Reaches from -0.22 up to -0.02, so its top is buried in the case, whose underside is at
        // -0.06, and no gap shows.
        Part(m, PrimitiveType.Cube, new Vector3(-0.2f, -0.12f, 0f), new Vector3(0.1f, 0.2f, 0.14f), new Color(0.15f, 0.15f, 0.17f));
    }

    /// <summary>
    /// This one-argument overload is the one that fits the builder's model callback; the other lets
    /// a caller choose the colour.
    /// </summary>
    static void QuestCrate(Transform m) => QuestCrate(m, new Color(0.55f, 0.38f, 0.2f));

    internal static void QuestCrate(Transform m, Color color) => Part(m, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), color);

    static void Figurine(Transform m, CollectionTypes kind)
    {
        switch (kind)
        {
            case CollectionTypes.Pelmor:
                Part(m, PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.25f, 0.22f, 0.25f), new Color(0.15f, 0.15f, 0.2f));
                Part(m, PrimitiveType.Sphere, new Vector3(0f, 0.05f, -0.1f), new Vector3(0.16f, 0.22f, 0.06f), new Color(0.95f, 0.95f, 0.95f));
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0.12f, -0.14f), new Vector3(0.06f, 0.03f, 0.06f), new Color(1f, 0.6f, 0.1f));
                break;
            case CollectionTypes.Tarvelux:
                Part(m, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.2f, 0.4f, 0.2f), new Color(0.75f, 0.2f, 0.8f), null, 0.5f);
                // Its lower edge is at 0.19 and the block's top at 0.20, so the ball sinks in
                // slightly and does not float.
                Part(m, PrimitiveType.Sphere, new Vector3(0f, 0.28f, 0f), new Vector3(0.18f, 0.18f, 0.18f), new Color(1f, 0.85f, 0.2f), null, 0.6f);
                break;
            // Corvina is drawn here, and so is any kind without a case of its own.
            default:
                Part(m, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.3f, 0.24f, 0.3f), new Color(0.1f, 0.1f, 0.12f));
                Part(m, PrimitiveType.Cube, new Vector3(0f, 0.02f, -0.2f), new Vector3(0.06f, 0.05f, 0.14f), new Color(0.95f, 0.75f, 0.1f));
                // This slab and its mirror run from 0.07 to 0.29 off the centre; the body's radius
                // is 0.15, so their inner ends are hidden in it.
                Part(m, PrimitiveType.Cube, new Vector3(0.18f, 0.04f, 0f), new Vector3(0.22f, 0.03f, 0.12f), new Color(0.2f, 0.2f, 0.3f));
                Part(m, PrimitiveType.Cube, new Vector3(-0.18f, 0.04f, 0f), new Vector3(0.22f, 0.03f, 0.12f), new Color(0.2f, 0.2f, 0.3f));
                break;
        }
    }
}
