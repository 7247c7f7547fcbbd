using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Economy;

namespace Game.Scenes.QuestUi;

/// <summary>
/// The quests' pooled world pieces: the start marker (a tall gold column of light over a sphere trigger), the reach
/// point (a cyan column), the vehicle point (a flat green disc as wide as its sphere trigger) and one quest pick-up
/// crate per kind of quest item, each tinted its own colour.
/// </summary>
public static class QuestMarkerTemplates
{
    public const string StartName = "QwestStartMarker";
    public const string PointName = "QwestPointMarker";
    public const string VehiclePointName = "QwestVehiclePointMarker";
    public const string PickUpPrefix = "QuestPickUp";
    public const float ColumnRadius = 1.5f, ColumnHeight = 3f;
    public const float VehiclePointRadius = 4f;

    static readonly Color StartColour = new(1f, 0.78f, 0.2f, 0.35f);
    static readonly Color PointColour = new(0.2f, 0.85f, 1f, 0.35f);
    static readonly Color VehicleColour = new(0.3f, 1f, 0.35f, 0.3f);

    public static string PickUpName(QwestPickupType type) => PickUpPrefix + type;

    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue.Template(StartName, () => Column<QwestStart>(StartName, StartColour).GameObject);
        catalogue.Template(PointName, () => Column<QwestPoint>(PointName, PointColour).GameObject);
        catalogue.Template(VehiclePointName, BuildVehiclePoint);
        foreach (var type in Enum.GetValues<QwestPickupType>())
        {
            var t = type;
            catalogue.Template(PickUpName(t), () => PickupTemplates.Build<QuestPickUp>(PickUpName(t), m => PickupTemplates.QuestCrate(m, Tint(t)), p => p.type = t));
        }
    }

    /// <summary>A colour of its own for each kind, spread around the colour wheel.</summary>
    public static Color Tint(QwestPickupType type)
    {
        float hue = (int)type / (float)Enum.GetValues<QwestPickupType>().Length * 6f;
        float x = 1f - MathF.Abs(hue % 2f - 1f);
        var (r, g, b) = (int)hue switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        // Pale enough that the crate's shading still shows.
        return new Color(0.25f + 0.6f * r, 0.25f + 0.6f * g, 0.25f + 0.6f * b, 1f);
    }

    static T Column<T>(string name, Color colour) where T : Behaviour, new()
    {
        var root = Trigger(name, ColumnRadius, new Vector3(0f, ColumnRadius, 0f));
        var marker = root.AddComponent<T>();
        Visual(root.Transform, PrimitiveType.Cylinder, new Vector3(ColumnRadius * 2f, ColumnHeight / 2f, ColumnRadius * 2f), new Vector3(0f, ColumnHeight / 2f, 0f), colour);
        return marker;
    }

    static GameObject BuildVehiclePoint()
    {
        var root = Trigger(VehiclePointName, VehiclePointRadius, Vector3.Zero);
        var point = root.AddComponent<QwestVehiclePoint>();
        point.Visual = Visual(root.Transform, PrimitiveType.Cylinder, new Vector3(VehiclePointRadius * 2f, 0.05f, VehiclePointRadius * 2f), new Vector3(0f, 0.05f, 0f), VehicleColour).Transform;
        return root;
    }

    static GameObject Trigger(string name, float radius, Vector3 centre)
    {
        var root = new GameObject(name, active: false) { Layer = Layers.Trigger };
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Center = centre;
        sphere.IsTrigger = true;
        return root;
    }

    static GameObject Visual(Transform parent, PrimitiveType type, Vector3 scale, Vector3 position, Color colour)
    {
        // Lit from within, so the column reads the same by day and by night.
        var material = new Material(parent.GameObject.Name) { Color = colour, EmissionColor = new Color(colour.R * 0.6f, colour.G * 0.6f, colour.B * 0.6f, 1f), Transparent = true };
        return Part(parent, type, position, scale, material);
    }

    /// <summary>A primitive under <paramref name="parent"/> on the trigger layer, so no ray or body takes it for a wall.</summary>
    internal static GameObject Part(Transform parent, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var go = Primitives.Create(type, "Visual", material);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.Layer = Layers.Trigger;
        return go;
    }
}
