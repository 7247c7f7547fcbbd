/*
 * Makes the visible side of the guns, as a 3D model and as a flat HUD icon. WeaponModels.Build
 * asks Shape for a list of parts and a muzzle position, turns the parts into child objects and
 * returns the muzzle, which the caller keeps as the point shots leave from. Named children, the
 * barrel group and the second muzzle, are left for the caller to find by the public constants.
 * WeaponIcons does not read those parts: it has its own table of pixel sizes, so a changed model
 * needs its icon changed by hand.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes.Weapons;

/// <summary>
/// The firearms' looks from boxes and cylinders, in the gun's own frame: x right, y up, z along the barrel, the
/// grip at the origin where the hand holds it.
/// </summary>
public static class WeaponModels
{
    public const string BarrelsName = "Barrels";
    public const string SecondMuzzleName = "SecondMuzzle";

    /// <summary>One part: a box (or a cylinder along z) of a size at a centre.</summary>
    readonly record struct Part(Vector3 Size, Vector3 Centre, bool Round = false, bool Dark = false);

    /// <summary>
    /// Size of the grip box, shared by the shapes that have a grip.
    /// </summary>
    static readonly Vector3 Grip = new(0.035f, 0.11f, 0.045f);

    /// <summary>Builds the model's parts under <paramref name="parent"/> and answers its muzzle.</summary>
    public static Transform Build(GunSpec spec, Transform parent)
    {
        var body = new Material(spec.Name) { Color = spec.Colour };
        var dark = new Material(spec.Name + "Dark") { Color = new Color(0.05f, 0.05f, 0.05f) };
        var (parts, muzzleAt) = Shape(spec);
        foreach (var p in parts) Add(parent, p, p.Dark ? dark : body);
        if (spec.Kind == GunKind.Minigun) Barrels(parent, dark);
        var muzzle = new GameObject(Game.Weapons.RangedWeapon.MuzzleName).Transform;
        muzzle.SetParent(parent, false);
        muzzle.LocalPosition = muzzleAt;
        // Shape gives this kind no parts and a zero muzzle, so both points are placed here, 0.07
        // apart and mirrored about x = 0. The first stays the returned muzzle; the second is
        // reachable through its name.
        if (spec.Kind == GunKind.FireEyes)
        {
            // The eyes sit a hand's width apart; the gun has no body of its own.
            muzzle.LocalPosition = new Vector3(-0.035f, 0f, 0.05f);
            var second = new GameObject(SecondMuzzleName).Transform;
            second.SetParent(parent, false);
            second.LocalPosition = new Vector3(0.035f, 0f, 0.05f);
        }
        return muzzle;
    }

    /// <summary>
    /// The kind is matched first and the weapon type only for kinds without a shape of their own,
    /// so the last arm serves rifles and any other type. The muzzle lies at or just beyond the
    /// front end of the barrel: the pistol's slide ends at 0.05 + 0.2 / 2 = 0.15 and its muzzle is
    /// at 0.16. Move the muzzle when you change a length.
    /// </summary>
    static (Part[] Parts, Vector3 Muzzle) Shape(GunSpec spec) => spec.Kind switch
    {
        GunKind.FireEyes => ([], Vector3.Zero),
        GunKind.Launcher or GunKind.HomingLauncher =>
        ([
            new(new Vector3(0.16f, 0.16f, 1.1f), new Vector3(0f, 0.1f, 0.15f), Round: true),
            new(Grip, new Vector3(0f, -0.02f, 0f), Dark: true),
            new(new Vector3(0.06f, 0.08f, 0.12f), new Vector3(0.1f, 0.16f, 0.1f), Dark: true),
        ], new Vector3(0f, 0.1f, 0.72f)),
        GunKind.Minigun =>
        ([
            new(new Vector3(0.2f, 0.2f, 0.4f), new Vector3(0f, 0.08f, 0.05f)),
            new(Grip, new Vector3(0f, -0.02f, 0f), Dark: true),
            new(new Vector3(0.06f, 0.18f, 0.06f), new Vector3(0f, 0.22f, -0.05f), Dark: true),
        ], new Vector3(0f, 0.08f, 0.85f)),
        _ => spec.Type switch
        {
            Game.Weapons.WeaponTypes.Pistol =>
            ([
                new(Grip, new Vector3(0f, -0.02f, 0f), Dark: true),
                new(new Vector3(0.035f, 0.045f, 0.2f), new Vector3(0f, 0.055f, 0.05f)),
            ], new Vector3(0f, 0.055f, 0.16f)),
            Game.Weapons.WeaponTypes.SMG =>
            ([
                new(Grip, new Vector3(0f, -0.02f, 0f), Dark: true),
                new(new Vector3(0.045f, 0.07f, 0.32f), new Vector3(0f, 0.06f, 0.06f)),
                new(new Vector3(0.03f, 0.14f, 0.04f), new Vector3(0f, -0.03f, 0.1f), Dark: true),
            ], new Vector3(0f, 0.065f, 0.24f)),
            Game.Weapons.WeaponTypes.Shotgun =>
            ([
                new(Grip, new Vector3(0f, -0.02f, 0f), Dark: true),
                new(new Vector3(0.05f, 0.07f, 0.42f), new Vector3(0f, 0.06f, 0.12f)),
                new(new Vector3(0.045f, 0.045f, 0.5f), new Vector3(0f, 0.09f, 0.38f), Round: true, Dark: true),
                new(new Vector3(0.05f, 0.1f, 0.3f), new Vector3(0f, 0.02f, -0.2f)),
            ], new Vector3(0f, 0.09f, 0.64f)),
            _ =>
            ([
                new(Grip, new Vector3(0f, -0.02f, 0f), Dark: true),
                new(new Vector3(0.05f, 0.08f, 0.5f), new Vector3(0f, 0.06f, 0.1f)),
                new(new Vector3(0.025f, 0.025f, 0.3f), new Vector3(0f, 0.07f, 0.5f), Round: true, Dark: true),
                new(new Vector3(0.035f, 0.14f, 0.05f), new Vector3(0f, -0.03f, 0.16f), Dark: true),
                new(new Vector3(0.05f, 0.1f, 0.25f), new Vector3(0f, 0.03f, -0.22f)),
            ], new Vector3(0f, 0.07f, 0.66f)),
        },
    };

    static void Add(Transform parent, Part p, Material material)
    {
        var go = new GameObject("Part");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = p.Centre;
        if (p.Round)
        {
            // The unit cylinder stands along y: laid along the barrel.
            go.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
            // Size.X is the diameter and Size.Z the length; Size.Y is not read for a round part.
            // The mesh is made at its real size, so the transform keeps a scale of one.
            go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cylinder(p.Size.X / 2f, p.Size.Z, 10);
        }
        else go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(p.Size);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    // Six barrels round the axis, turned together by the minigun's spin.
    static void Barrels(Transform parent, Material material)
    {
        // The group's origin lies on the barrels' common axis, so turning this one object about z
        // spins all of them in place. It must stay a direct child of the parent and keep its name,
        // because WeaponTable looks it up there.
        var barrels = new GameObject(BarrelsName).Transform;
        barrels.SetParent(parent, false);
        barrels.LocalPosition = new Vector3(0f, 0.08f, 0.55f);
        for (int i = 0; i < 6; i++)
        {
            // Steps of 60 degrees on a circle of radius 0.05: barrel 1 sits at about (0.025,
            // 0.043).
            float a = i * MathF.PI / 3f;
            var part = new Part(new Vector3(0.03f, 0.03f, 0.6f), new Vector3(MathF.Cos(a) * 0.05f, MathF.Sin(a) * 0.05f, 0f), Round: true);
            Add(barrels, part, material);
        }
    }
}

/// <summary>The HUD icon of a weapon: its silhouette from the side, drawn from the same parts' proportions.</summary>
public static class WeaponIcons
{
    public const int Width = 96, Height = 48;

    /// <summary>
    /// Fills a texture pixel by pixel, white where the weapon is and clear elsewhere. The barrel
    /// length is part of the total length, not added to it.
    /// </summary>
    public static Texture2D For(GunSpec spec)
    {
        var tex = new Texture2D(Width, Height, spec.Name + "Icon");
        // Barrel length and body height by kind, in icon pixels.
        var (length, height, barrel) = spec.Kind switch
        {
            GunKind.Launcher or GunKind.HomingLauncher => (88, 16, 0),
            GunKind.Minigun => (84, 18, 40),
            GunKind.FireEyes => (0, 0, 0),
            _ => spec.Type switch
            {
                Game.Weapons.WeaponTypes.Pistol => (40, 10, 0),
                Game.Weapons.WeaponTypes.SMG => (56, 12, 0),
                Game.Weapons.WeaponTypes.Shotgun => (84, 9, 30),
                _ => (84, 11, 24),
            },
        };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // The eyes are two discs of radius 9 around x = 34 and x = 62, mirrored about the
                // middle at 48. They bypass Silhouette, which would still draw a grip for a length
                // and height of zero.
                bool on = spec.Kind == GunKind.FireEyes
                    ? Vector2.Distance(new Vector2(x, y), new Vector2(34, 24)) < 9f || Vector2.Distance(new Vector2(x, y), new Vector2(62, 24)) < 9f
                    : Silhouette(x, y, length, height, barrel);
                // Clear pixels keep white as their colour, so blending at the edge brings in no
                // dark fringe.
                tex.SetPixel(x, y, on ? Color.White : new Color(1f, 1f, 1f, 0f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A clenched fist: the icon of the bare hands.</summary>
    public static Texture2D Fist()
    {
        var tex = new Texture2D(Width, Height, "FistIcon");
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Four knuckles, each 8 pixels wide, with a one-pixel gap where the remainder is
                // 8: at x = 38, 47, 56 and 65. The palm begins at row 20 and closes the first
                // three gaps in the last two knuckle rows.
                bool knuckles = y >= 10 && y < 22 && x >= 30 && x < 66 && (x - 30) % 9 != 8;
                bool palm = y >= 20 && y < 40 && x >= 30 && x < 64;
                bool thumb = y >= 24 && y < 32 && x >= 22 && x < 34;
                tex.SetPixel(x, y, knuckles || palm || thumb ? Color.White : new Color(1f, 1f, 1f, 0f));
            }
        tex.Apply();
        return tex;
    }

    // Screen rows run down: the body on top, the grip hanging below its rear third.
    static bool Silhouette(int x, int y, int length, int height, int barrel)
    {
        // Centres the whole length. A shotgun of 84 with a barrel of 30 starts at x = 6, its body
        // runs to 59 and its barrel from 60 to 89.
        int left = (Width - length) / 2, top = 14;
        bool bodyPart = x >= left && x < left + length - barrel && y >= top && y < top + height;
        bool barrelPart = barrel > 0 && x >= left + length - barrel && x < left + length && y >= top + 2 && y < top + 6;
        // The grip starts a quarter of the body's length from the rear, and at least 4 pixels in.
        // For the pistol that is 28 + 10 = 38.
        int gx = left + Math.Max(4, (length - barrel) / 4);
        // The integer division shortens the grip by one row for every three columns, giving
        // heights of 16, 15 and 14 and so a slanted foot.
        bool grip = x >= gx && x < gx + 9 && y >= top + height && y < top + height + 16 - (x - gx) / 3;
        return bodyPart || barrelPart || grip;
    }
}
