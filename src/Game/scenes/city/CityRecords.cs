using System.Numerics;

namespace Game.Scenes.City;

/// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
public readonly record struct RectXZ(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static RectXZ Around(float x, float z, float halfX, float halfZ) => new(x - halfX, z - halfZ, x + halfX, z + halfZ);

    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) / 2f, (MinZ + MaxZ) / 2f);
    public bool IsEmpty => MaxX <= MinX || MaxZ <= MinZ;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>Interiors meet (touching edges do not count).</summary>
    public bool Overlaps(RectXZ o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    public RectXZ Grow(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

    public RectXZ Intersect(RectXZ o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinZ, o.MinZ), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxZ, o.MaxZ));

    /// <summary>What is left of this rectangle outside <paramref name="cut"/>, as up to four rectangles.</summary>
    public void Subtract(RectXZ cut, List<RectXZ> into)
    {
        if (!Overlaps(cut)) { into.Add(this); return; }
        var c = Intersect(cut);
        if (c.MinZ > MinZ) into.Add(new RectXZ(MinX, MinZ, MaxX, c.MinZ));
        if (c.MaxZ < MaxZ) into.Add(new RectXZ(MinX, c.MaxZ, MaxX, MaxZ));
        if (c.MinX > MinX) into.Add(new RectXZ(MinX, c.MinZ, c.MinX, c.MaxZ));
        if (c.MaxX < MaxX) into.Add(new RectXZ(c.MaxX, c.MinZ, MaxX, c.MaxZ));
    }

    public float DistanceTo(float x, float z)
    {
        float dx = MathF.Max(MathF.Max(MinX - x, 0f), x - MaxX);
        float dz = MathF.Max(MathF.Max(MinZ - z, 0f), z - MaxZ);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>What lies on the ground at a point of the city.</summary>
public enum GroundKind { None, Street, Crossing, Sidewalk, Park, Plaza, Water, Building }

public enum SurfaceMaterial { Asphalt, Sidewalk, Grass, Water, Paving }

public enum FacadeKind { Brick, Concrete, Glass, Plaster, Stone, Panel }

public enum RoadAxis { NorthSouth, EastWest }

/// <summary>A street with two lanes each way: its centre line sits at <see cref="Line"/> (x for a north–south road, z for an east–west one) and runs from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record Road(string Name, RoadAxis Axis, float Line, float From, float To)
{
    public Vector2 PointAt(float along) => Axis == RoadAxis.NorthSouth ? new Vector2(Line, along) : new Vector2(along, Line);

    /// <summary>The position along the road of a ground point, and its distance from the centre line.</summary>
    public (float Along, float Across) Project(float x, float z) => Axis == RoadAxis.NorthSouth ? (z, x - Line) : (x, z - Line);

    public bool Spans(float along) => along >= From - 0.01f && along <= To + 0.01f;

    public RectXZ Rect(float halfWidth) => Axis == RoadAxis.NorthSouth
        ? new RectXZ(Line - halfWidth, From - halfWidth, Line + halfWidth, To + halfWidth)
        : new RectXZ(From - halfWidth, Line - halfWidth, To + halfWidth, Line + halfWidth);
}

/// <summary>Where roads meet; the flags tell which arms leave it.</summary>
public sealed record Intersection(Vector2 Position, bool North, bool East, bool South, bool West)
{
    public int ArmCount => (North ? 1 : 0) + (East ? 1 : 0) + (South ? 1 : 0) + (West ? 1 : 0);
}

/// <summary>A flat piece of ground of one kind and material.</summary>
public sealed record GroundArea(GroundKind Kind, SurfaceMaterial Material, RectXZ Rect, string Name = "");

public enum BuildingKind { Block, Tower, Garage, Hospital, PoliceStation, MetroEntrance, Warehouse }

/// <summary>A box building with a flat roof at <see cref="Height"/> above the ground.</summary>
public sealed record Building(RectXZ Footprint, float Height, BuildingKind Kind, FacadeKind Facade, bool FlatRoof = true);

public enum ObstacleKind { Low, Medium, Fence }

/// <summary>Something the hero vaults or climbs: low (below 1 m) and medium (below 1.5 m) walls along the sidewalks, and fences.</summary>
public sealed record StreetObstacle(ObstacleKind Kind, RectXZ Footprint, float Height);

public enum PropKind { LampPost, Bench, Hydrant, Bin, Sign, TrafficLight }

public sealed record PropPlacement(PropKind Kind, Vector3 Position, float Yaw);

/// <summary>A springboard: its top surface rises in a straight line from <see cref="Start"/> to <see cref="End"/>.</summary>
public sealed record Ramp(string Name, Vector3 Start, Vector3 End, float Width)
{
    /// <summary>The top surface height over a ground point, or null when the point is off the ramp.</summary>
    public float? SurfaceAt(float x, float z)
    {
        var a = new Vector2(Start.X, Start.Z);
        var d = new Vector2(End.X, End.Z) - a;
        float len2 = d.LengthSquared();
        var p = new Vector2(x, z) - a;
        float t = Vector2.Dot(p, d) / len2;
        if (t < 0f || t > 1f) return null;
        float across = MathF.Abs(p.X * d.Y - p.Y * d.X) / MathF.Sqrt(len2);
        if (across > Width / 2f) return null;
        return Start.Y + (End.Y - Start.Y) * t;
    }

    public RectXZ Bounds => new RectXZ(MathF.Min(Start.X, End.X), MathF.Min(Start.Z, End.Z), MathF.Max(Start.X, End.X), MathF.Max(Start.Z, End.Z)).Grow(Width / 2f);
}

/// <summary>A road deck over the channel, sidewalks included.</summary>
public sealed record Bridge(string RoadName, RectXZ Deck, float DeckHeight);

/// <summary>A volume of water: the surface height and the depth below it.</summary>
public sealed record WaterVolume(RectXZ Rect, float SurfaceHeight, float Depth);

public enum PlaceKind { HeroStart, Garage, ParkedCar, QuestGiver, QuestPoint, Hospital, Police, Port, MetroStation, Collectible }

/// <summary>A named point the game looks up: quest places, resurrection points, metro stations.</summary>
public sealed record Place(string Name, PlaceKind Kind, Vector3 Position);

/// <summary>A rope anchor on a roof edge.</summary>
public sealed record ZipPoint(Vector3 Position);

/// <summary>One convex walkable polygon for the navigation mesh, with its area name.</summary>
public sealed record NavAreaPolygon(string Area, Vector3[] Vertices);
