using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Vehicle;

namespace Game.Scenes.Vehicles;

/// <summary>What sits on a car's roof or body besides the shell.</summary>
public enum CarExtra { None, PoliceBar, TaxiSign, AmbulanceBox, Spoiler }

/// <summary>
/// One car model: its id, its shell's measurements (metres, the origin on the ground under the middle), its wheels,
/// its driving figures and the body colours a copy chooses from (one fixed colour for a livery).
/// </summary>
public sealed record CarKind(
    string Name, VehicleList Id, float Length, float Width, float BodyHeight, float Clearance, float CabinHeight,
    float CabinLength, float CabinOffset, float WheelRadius, float MaxSpeed, float Acceleration, float Mass,
    Color[] Colors, CarExtra Extra, Color ExtraColor);

/// <summary>The seven cars built from primitives and the merged, palette-slotted meshes of their shells.</summary>
public static class CarModels
{
    // Palette slots of a car's merged mesh; the body slot is the one a copy recolours.
    public const int BodySlot = 0, GlassSlot = 1, TyreSlot = 2, RimSlot = 3, HeadlightSlot = 4, TailLampSlot = 5, ExtraSlot = 6, TrimSlot = 7;
    public const int SlotCount = 8;
    /// <summary>How much of what lies behind a window its tint covers.</summary>
    public const float GlassAlpha = 0.45f;

    static readonly Color[] StreetPaints =
    [
        new(0.62f, 0.08f, 0.07f), new(0.1f, 0.22f, 0.5f), new(0.85f, 0.85f, 0.82f), new(0.12f, 0.12f, 0.13f),
        new(0.2f, 0.42f, 0.25f), new(0.55f, 0.56f, 0.58f),
    ];

    public static readonly CarKind Sedan = new("Sedan", VehicleList.Universal, 4.4f, 1.8f, 0.62f, 0.28f, 0.5f, 2.2f, -0.2f, 0.33f,
        100f, 1f, 150f, StreetPaints, CarExtra.None, Color.White);
    public static readonly CarKind Taxi = new("Taxi", VehicleList.Taxi, 4.5f, 1.8f, 0.62f, 0.28f, 0.5f, 2.2f, -0.2f, 0.33f,
        100f, 1f, 150f, [new(0.95f, 0.72f, 0.08f)], CarExtra.TaxiSign, new Color(0.95f, 0.95f, 0.9f));
    public static readonly CarKind PoliceCar = new("PoliceCar", VehicleList.Police, 4.6f, 1.85f, 0.62f, 0.28f, 0.52f, 2.2f, -0.25f, 0.34f,
        120f, 1.2f, 160f, [new(0.08f, 0.09f, 0.12f)], CarExtra.PoliceBar, new Color(0.92f, 0.92f, 0.92f));
    public static readonly CarKind Ambulance = new("Ambulance", VehicleList.Ambulance, 5.4f, 2.1f, 0.9f, 0.34f, 1.2f, 3.4f, -0.9f, 0.38f,
        90f, 0.8f, 260f, [new(0.94f, 0.94f, 0.92f)], CarExtra.AmbulanceBox, new Color(0.8f, 0.05f, 0.05f));
    public static readonly CarKind Van = new("Van", VehicleList.Van, 5f, 2f, 0.9f, 0.32f, 1.1f, 3.9f, -0.4f, 0.36f,
        90f, 0.8f, 240f, StreetPaints, CarExtra.None, Color.White);
    public static readonly CarKind Jeep = new("Jeep", VehicleList.Jeep, 4.2f, 1.95f, 0.75f, 0.48f, 0.7f, 2.3f, -0.3f, 0.45f,
        105f, 1f, 200f, [new(0.3f, 0.36f, 0.2f), new(0.6f, 0.5f, 0.32f), new(0.12f, 0.12f, 0.13f), new(0.62f, 0.08f, 0.07f)], CarExtra.None, Color.White);
    public static readonly CarKind SportsCar = new("SportsCar", VehicleList.Arancione, 4.5f, 1.95f, 0.5f, 0.18f, 0.42f, 1.8f, -0.35f, 0.34f,
        140f, 1.4f, 140f, [new(0.95f, 0.42f, 0.05f), new(0.75f, 0.05f, 0.05f), new(0.95f, 0.8f, 0.1f), new(0.1f, 0.3f, 0.75f)], CarExtra.Spoiler, new Color(0.1f, 0.1f, 0.1f));

    public static readonly CarKind[] Kinds = [Sedan, Taxi, PoliceCar, Ambulance, Van, Jeep, SportsCar];

    public static float BodyTop(CarKind k) => k.Clearance + k.BodyHeight;
    public static float Height(CarKind k) => BodyTop(k) + k.CabinHeight;
    public static float WheelBase(CarKind k) => k.Length * 0.62f;
    public static float Track(CarKind k) => k.Width * 0.5f - 0.14f;

    /// <summary>The wheel centres: front left, front right, rear left, rear right.</summary>
    public static Vector3[] WheelCentres(CarKind k)
    {
        float x = Track(k), z = WheelBase(k) * 0.5f, y = k.WheelRadius;
        return [new(-x, y, z), new(x, y, z), new(-x, y, -z), new(x, y, -z)];
    }

    /// <summary>The palette: the body slot's name carries "#colored", so a copy's paint goes there.</summary>
    public static Material[] Palette(CarKind k)
    {
        var p = new Material[SlotCount];
        p[BodySlot] = Paint(k, 0);
        // Tinted and see-through, so whoever sits at the wheel shows from the street and from the chase camera.
        p[GlassSlot] = new Material("Glass") { Color = new Color(0.12f, 0.17f, 0.22f, GlassAlpha), Transparent = true };
        p[TyreSlot] = new Material("Tyre") { Color = new Color(0.06f, 0.06f, 0.06f) };
        p[RimSlot] = new Material("Rim") { Color = new Color(0.7f, 0.7f, 0.72f) };
        p[HeadlightSlot] = new Material("Headlight") { Color = new Color(1f, 1f, 0.9f), EmissionColor = new Color(0.6f, 0.6f, 0.5f) };
        p[TailLampSlot] = new Material("TailLamp") { Color = new Color(0.45f, 0.03f, 0.03f), EmissionColor = new Color(0.15f, 0f, 0f) };
        p[ExtraSlot] = new Material("Extra") { Color = k.ExtraColor };
        p[TrimSlot] = new Material("Trim") { Color = new Color(0.1f, 0.1f, 0.1f) };
        return p;
    }

    public static Material Paint(CarKind k, int index) => new($"{k.Name} paint {index} #colored") { Color = k.Colors[index] };

    public static List<Material> Paints(CarKind k)
    {
        var list = new List<Material>(k.Colors.Length);
        for (int i = 0; i < k.Colors.Length; i++) list.Add(Paint(k, i));
        return list;
    }

    /// <summary>Metres (as seen on a 720-pixel view through 60°) beyond which a shell's wheels draw coarse: a wheel is about 14 pixels across there.</summary>
    public const float CoarseBeyond = 30f;

    // How much of the shell a mesh carries: all of it, coarser wheels for a car far off, or the outline its ground
    // shadow needs (flush trim, lamps and pillars inside the cabin's box add nothing to a flattened patch).
    enum Detail { Full, Far, Shadow }

    /// <summary>
    /// The shell: body, cabin glass, roof, lamps, bumpers and the extras; with <paramref name="wheels"/> the four
    /// wheels too. It carries a coarser stand-in for far off and one for its ground shadow.
    /// </summary>
    public static Mesh Shell(CarKind k, bool wheels, bool doors)
    {
        var shell = Build(k, wheels, doors, Detail.Full);
        shell.ShadowMesh = Build(k, wheels, doors, Detail.Shadow);
        if (wheels)
        {
            shell.Lod = Build(k, wheels, doors, Detail.Far);
            shell.Lod.ShadowMesh = shell.ShadowMesh;
            shell.LodDistance = CoarseBeyond;
        }
        return shell;
    }

    static Mesh Build(CarKind k, bool wheels, bool doors, Detail detail)
    {
        var m = new MeshMerger();
        float top = BodyTop(k), halfL = k.Length * 0.5f;
        bool shadow = detail == Detail.Shadow;
        m.Box(new(0f, k.Clearance + k.BodyHeight * 0.5f, 0f), new(k.Width, k.BodyHeight, k.Length), BodySlot);
        if (shadow)
        {
            m.Box(new(0f, top + k.CabinHeight * 0.5f, k.CabinOffset), new(k.Width * 0.88f, k.CabinHeight, k.CabinLength * 1.02f), BodySlot);
            m.Box(new(0f, k.Clearance + 0.12f, 0f), new(k.Width * 0.96f, 0.16f, k.Length + 0.18f), TrimSlot);
            Extras(m, k);
            if (wheels)
                foreach (var c in WheelCentres(k)) Wheel(m, c, k.WheelRadius, 6, 0);
            return m.ToMesh(k.Name + "ShellShadow");
        }
        if (!doors)
        {
            // The doors are separate parts when they open; the parked shell paints their outline instead.
            float dz = DoorCentreZ(k);
            m.Box(new(-k.Width * 0.5f - 0.005f, k.Clearance + k.BodyHeight * 0.55f, dz), new(0.01f, k.BodyHeight * 0.8f, DoorLength(k)), BodySlot);
            m.Box(new(k.Width * 0.5f + 0.005f, k.Clearance + k.BodyHeight * 0.55f, dz), new(0.01f, k.BodyHeight * 0.8f, DoorLength(k)), BodySlot);
        }
        // Cabin: glass all round under a painted roof.
        m.Box(new(0f, top + k.CabinHeight * 0.45f, k.CabinOffset), new(k.Width * 0.86f, k.CabinHeight * 0.9f, k.CabinLength), GlassSlot);
        m.Box(new(0f, top + k.CabinHeight * 0.95f, k.CabinOffset), new(k.Width * 0.88f, k.CabinHeight * 0.1f, k.CabinLength * 1.02f), BodySlot);
        // Pillars between the windows.
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * k.Width * 0.43f;
            m.Box(new(x, top + k.CabinHeight * 0.45f, k.CabinOffset + k.CabinLength * 0.48f), new(0.07f, k.CabinHeight * 0.9f, 0.08f), BodySlot);
            m.Box(new(x, top + k.CabinHeight * 0.45f, k.CabinOffset - k.CabinLength * 0.48f), new(0.07f, k.CabinHeight * 0.9f, 0.08f), BodySlot);
        }
        // Bumpers, lamps and a grille.
        m.Box(new(0f, k.Clearance + 0.12f, halfL + 0.04f), new(k.Width * 0.96f, 0.16f, 0.1f), TrimSlot);
        m.Box(new(0f, k.Clearance + 0.12f, -halfL - 0.04f), new(k.Width * 0.96f, 0.16f, 0.1f), TrimSlot);
        m.Box(new(0f, top - 0.2f, halfL + 0.01f), new(k.Width * 0.4f, 0.14f, 0.04f), TrimSlot);
        for (int s = -1; s <= 1; s += 2)
        {
            m.Box(new(s * k.Width * 0.36f, top - 0.18f, halfL + 0.015f), new(0.3f, 0.12f, 0.04f), HeadlightSlot);
            m.Box(new(s * k.Width * 0.38f, top - 0.16f, -halfL - 0.015f), new(0.28f, 0.12f, 0.04f), TailLampSlot);
        }
        Extras(m, k);
        if (wheels)
            foreach (var c in WheelCentres(k))
            {
                if (detail == Detail.Far) Wheel(m, c, k.WheelRadius, 8, 6);
                else Wheel(m, c, k.WheelRadius);
            }
        return m.ToMesh(k.Name + (detail == Detail.Far ? "ShellFar" : "Shell"), 1u << GlassSlot);
    }

    static void Extras(MeshMerger m, CarKind k)
    {
        float roof = Height(k);
        switch (k.Extra)
        {
            case CarExtra.TaxiSign:
                m.Box(new(0f, roof + 0.1f, k.CabinOffset), new(0.6f, 0.18f, 0.25f), ExtraSlot);
                m.Box(new(0f, BodyTop(k) - 0.3f, 0f), new(k.Width + 0.02f, 0.08f, k.Length * 0.7f), TrimSlot);
                break;
            case CarExtra.PoliceBar:
                // The bar's housing; its two lamps are separate objects the siren flashes.
                m.Box(new(0f, roof + 0.04f, k.CabinOffset), new(1.1f, 0.08f, 0.28f), TrimSlot);
                m.Box(new(0f, k.Clearance + k.BodyHeight * 0.5f, 0f), new(k.Width + 0.02f, k.BodyHeight * 0.5f, k.Length * 0.45f), ExtraSlot);
                break;
            case CarExtra.AmbulanceBox:
                m.Box(new(0f, BodyTop(k) + 0.55f, -k.Length * 0.5f + 1.2f), new(k.Width + 0.02f, 0.3f, 0.3f), ExtraSlot);
                m.Box(new(0f, BodyTop(k) + 0.55f, -k.Length * 0.5f + 1.2f), new(0.3f, 0.3f, 1.1f), ExtraSlot);
                m.Box(new(0f, BodyTop(k) - 0.35f, 0f), new(k.Width + 0.02f, 0.1f, k.Length * 0.96f), ExtraSlot);
                break;
            case CarExtra.Spoiler:
                m.Box(new(0f, BodyTop(k) + 0.22f, -k.Length * 0.5f + 0.2f), new(k.Width * 0.9f, 0.05f, 0.3f), ExtraSlot);
                for (int s = -1; s <= 1; s += 2)
                    m.Box(new(s * k.Width * 0.35f, BodyTop(k) + 0.1f, -k.Length * 0.5f + 0.2f), new(0.05f, 0.2f, 0.1f), ExtraSlot);
                break;
        }
    }

    // A tyre and its rim (no rim with 0 segments).
    static void Wheel(MeshMerger m, Vector3 centre, float radius, int tyreSegments = 14, int rimSegments = 10)
    {
        var rotation = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        m.Add(PrimitiveMeshes.Cylinder(radius, 0.26f, tyreSegments), rotation * Matrix4x4.CreateTranslation(centre), TyreSlot);
        if (rimSegments > 0) m.Add(PrimitiveMeshes.Cylinder(radius * 0.55f, 0.28f, rimSegments), rotation * Matrix4x4.CreateTranslation(centre), RimSlot);
    }

    /// <summary>A wheel on its own, rolling about its x axis, for the driven car's wheel models and the wreck.</summary>
    public static Mesh WheelMesh(CarKind k)
    {
        var m = new MeshMerger();
        Wheel(m, Vector3.Zero, k.WheelRadius);
        return m.ToMesh(k.Name + "Wheel");
    }

    public static float DoorLength(CarKind k) => MathF.Min(1.1f, k.CabinLength * 0.5f);
    public static float DoorCentreZ(CarKind k) => k.CabinOffset + k.CabinLength * 0.5f - DoorLength(k) * 0.5f - 0.05f;

    /// <summary>A door panel hanging from its hinge at the origin, running back along −z.</summary>
    public static Mesh DoorMesh(CarKind k)
    {
        var m = new MeshMerger();
        float l = DoorLength(k);
        m.Box(new(0f, k.Clearance + k.BodyHeight * 0.55f, -l * 0.5f), new(0.06f, k.BodyHeight * 0.8f, l), BodySlot);
        m.Box(new(0f, BodyTop(k) + k.CabinHeight * 0.4f, -l * 0.5f), new(0.04f, k.CabinHeight * 0.75f, l * 0.95f), GlassSlot);
        return m.ToMesh(k.Name + "Door", 1u << GlassSlot);
    }

    /// <summary>A burnt-out shell for the wreck.</summary>
    public static Mesh WreckMesh(CarKind k)
    {
        var m = new MeshMerger();
        m.Box(new(0f, k.Clearance + k.BodyHeight * 0.5f, 0f), new(k.Width, k.BodyHeight, k.Length), TrimSlot);
        m.Box(new(0f, BodyTop(k) + k.CabinHeight * 0.4f, k.CabinOffset), new(k.Width * 0.84f, k.CabinHeight * 0.8f, k.CabinLength), TyreSlot);
        return m.ToMesh(k.Name + "Wreck");
    }
}

/// <summary>Merges primitive meshes into one, each vertex tagged with its palette slot in its colour's alpha.</summary>
public sealed class MeshMerger
{
    readonly List<(Mesh Mesh, Matrix4x4 Transform, int Slot)> _pieces = new();

    public void Box(Vector3 centre, Vector3 size, int slot) => Add(PrimitiveMeshes.Box(size), Matrix4x4.CreateTranslation(centre), slot);

    public void Add(Mesh mesh, Matrix4x4 transform, int slot) => _pieces.Add((mesh, transform, slot));

    /// <summary>
    /// The merged mesh. With <paramref name="apart"/> (bit n: slot n) those slots' triangles follow the rest's as a
    /// part of their own, and the rest's are laid out by facing: a see-through slot's pass then draws only its own
    /// triangles, and a view skips the ones turned away from it.
    /// </summary>
    public Mesh ToMesh(string name, uint apart = 0)
    {
        List<Vector3> v = new(), n = new();
        List<Vector2> uv = new();
        List<Color> c = new();
        List<int> t = new();
        int split = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) split = t.Count / 3;
            foreach (var (mesh, transform, slot) in _pieces)
            {
                if ((((apart >> slot) & 1) == 1) != (pass == 1)) continue;
                int start = v.Count;
                var colour = new Color(1f, 1f, 1f, slot / 255f);
                for (int i = 0; i < mesh.Vertices.Length; i++)
                {
                    v.Add(Vector3.Transform(mesh.Vertices[i], transform));
                    n.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)));
                    uv.Add(i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero);
                    c.Add(colour);
                }
                foreach (int k in mesh.Triangles) t.Add(start + k);
            }
        }
        var merged = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), UV = uv.ToArray(), Colors = c.ToArray(), Triangles = t.ToArray() };
        merged.RecalculateBounds();
        if (apart == 0) return merged;
        int total = merged.Triangles.Length / 3;
        if (split == 0 || split == total) return merged;
        var rest = Part(merged, 0, split, ~apart);
        // The see-through part is blended, and blending follows the triangle order: only the rest is reordered.
        rest.Facing = FacingGroups.Arrange(merged, 0, split);
        merged.SetParts([rest, Part(merged, split, total - split, apart)]);
        return merged;
    }

    static MeshPart Part(Mesh mesh, int start, int count, uint slots)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = start * 3; i < (start + count) * 3; i++)
        {
            min = Vector3.Min(min, mesh.Vertices[mesh.Triangles[i]]);
            max = Vector3.Max(max, mesh.Vertices[mesh.Triangles[i]]);
        }
        return new MeshPart { Start = start, Count = count, Bounds = new Bounds((min + max) * 0.5f, max - min), Slots = slots & mesh.PaletteSlots };
    }
}
