namespace Engine;

/// <summary>The world's named physics and render layers and their fixed numbers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int ZipPoint = 6;
    public const int AmbiantSound = 7;
    public const int Terrain = 8;
    public const int SimpleStaticObject = 9;
    public const int ComplexStaticObject = 10;
    public const int CollisionSensor = 11;
    public const int PlayerRagdoll = 12;
    public const int Character = 13;
    public const int BigDynamic = 14;
    public const int SmallDynamic = 15;
    public const int TrafficPseudoObstacles = 16;
    public const int Ragdoll = 17;
    public const int Trigger = 18;
    public const int Projectile = 19;
    public const int Vehicle = 20;
    public const int MiniMap = 21;
    public const int NavObstacle = 22;
    public const int TrafficSensor = 23;

    static readonly string?[] _names = new string?[32];
    static readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    static Layers()
    {
        Set(Default, "Default"); Set(TransparentFX, "TransparentFX"); Set(IgnoreRaycast, "Ignore Raycast");
        Set(Water, "Water"); Set(UI, "UI"); Set(ZipPoint, "ZipPoint"); Set(AmbiantSound, "AmbiantSound");
        Set(Terrain, "Terrain"); Set(SimpleStaticObject, "SimpleStaticObject"); Set(ComplexStaticObject, "ComplexStaticObject");
        Set(CollisionSensor, "CollisionSensor"); Set(PlayerRagdoll, "PlayerRagdoll"); Set(Character, "Character");
        Set(BigDynamic, "BigDynamic"); Set(SmallDynamic, "SmallDynamic"); Set(TrafficPseudoObstacles, "TrafficPseudoObstacles");
        Set(Ragdoll, "Ragdoll"); Set(Trigger, "Trigger"); Set(Projectile, "Projectile"); Set(Vehicle, "Vehicle");
        Set(MiniMap, "MiniMap"); Set(NavObstacle, "NavObstacle"); Set(TrafficSensor, "TrafficSensor");
    }

    static void Set(int layer, string name) { _names[layer] = name; _byName[name] = layer; }

    /// <summary>The number of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => _byName.TryGetValue(name, out int l) ? l : -1;

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= 1 << l;
        return mask;
    }

    public const int AllLayers = ~0;

    /// <summary>
    /// The collision matrix every physics world starts from (row per layer, bit per layer it meets, for contacts and
    /// triggers alike): everything meets everything, except that the traffic lights' stop boxes
    /// (<see cref="TrafficPseudoObstacles"/>) meet only sensors, and sensors (<see cref="CollisionSensor"/>) do not
    /// meet one another. Vehicles (<see cref="BigDynamic"/>) meet sensors, so a car's front box sees the car ahead.
    /// A traffic car's front box (<see cref="TrafficSensor"/>) meets only what stands in a lane: vehicles, people,
    /// bodies and the stop boxes.
    /// </summary>
    public static void FillDefaultCollisionMatrix(int[] masks)
    {
        Array.Fill(masks, AllLayers);
        // Only a traffic car's front box stops at a red light; the hero, pedestrians and cars pass through.
        for (int l = 0; l < masks.Length; l++) masks[l] &= ~(1 << TrafficPseudoObstacles);
        masks[TrafficPseudoObstacles] = 1 << CollisionSensor | 1 << TrafficSensor;
        masks[CollisionSensor] |= 1 << TrafficPseudoObstacles;
        // Two front boxes crossing at a junction would hold both cars for ever.
        masks[CollisionSensor] &= ~(1 << CollisionSensor);
        // Swept ahead through a turn, the box crosses the kerb corner: a pole or a lamp there would hold the car for
        // good, and the cars behind it would fill the crossing.
        masks[TrafficSensor] = TrafficSensorMeets;
        for (int l = 0; l < masks.Length; l++)
            if (l != TrafficSensor) masks[l] = (TrafficSensorMeets & (1 << l)) != 0 ? masks[l] | 1 << TrafficSensor : masks[l] & ~(1 << TrafficSensor);
    }

    const int TrafficSensorMeets = 1 << BigDynamic | 1 << Vehicle | 1 << Character | 1 << Ragdoll | 1 << PlayerRagdoll | 1 << TrafficPseudoObstacles;
}
