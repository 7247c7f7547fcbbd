using System.Numerics;

namespace Game.Scenes.City;

public sealed partial class CityPlan
{
    /// <summary>Where each collectible place stands: near a known place, on the first free walkable ground around it.</summary>
    public static readonly (string Name, string Anchor)[] CollectibleAnchors =
    [
        ("Corvina1", "HeroStart"), ("Corvina2", "Hospital"), ("Corvina3", "PortCentral"), ("Corvina4", "MetroEast"), ("Corvina5", "James"),
        ("Pelmor1", "Police"), ("Pelmor2", "Port"), ("Pelmor3", "MetroWest"), ("Pelmor4", "Vella"), ("Pelmor5", "Garage"),
        ("Tarvelux1", "PortEast"), ("Tarvelux2", "Winslow"), ("Tarvelux3", "Pedro"), ("Tarvelux4", "TrashCans"), ("Tarvelux5", "WinslowMeet"),
        ("WeaponUZI", "HeroStart"), ("WeaponShotgun", "Hospital"),
    ];

    /// <summary>A first place 6 m from its anchor, later ones of the same anchor further out.</summary>
    void PlaceCollectibles()
    {
        var used = new Dictionary<string, int>();
        foreach (var (name, anchor) in CollectibleAnchors)
        {
            int n = used.GetValueOrDefault(anchor);
            used[anchor] = n + 1;
            var at = GetPlace(anchor).Position;
            Places.Add(new Place(name, PlaceKind.Collectible, FreeSpotNear(at, 6f + 4f * n)));
        }
    }

    // Walks rings outward from the anchor until it finds a sidewalk, park or plaza cell clear of buildings and props.
    Vector3 FreeSpotNear(Vector3 anchor, float radius)
    {
        for (float r = radius; r < radius + 60f; r += 2f)
            for (int k = 0; k < 16; k++)
            {
                float a = MathF.PI * 2f * k / 16f;
                float x = anchor.X + r * MathF.Cos(a), z = anchor.Z + r * MathF.Sin(a);
                if (GroundAt(x, z) is not (GroundKind.Sidewalk or GroundKind.Park or GroundKind.Plaza) || NearProp(x, z)) continue;
                return new Vector3(x, SurfaceHeightAt(x, z), z);
            }
        return anchor;
    }

    bool NearProp(float x, float z)
    {
        foreach (var p in Props)
            if (MathF.Abs(p.Position.X - x) < 1.5f && MathF.Abs(p.Position.Z - z) < 1.5f) return true;
        return false;
    }
}
