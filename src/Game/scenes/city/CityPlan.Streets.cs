/*
 * Lays the fixed road grid and the water channel through it; the seed plays no part. LayStreets
 * turns the two line tables into Roads, finds where they cross, and from those nodes tiles
 * asphalt, crosswalks and sidewalks into RoadAreas. DigChannel has to run after it, because it
 * reads Roads to place the bridges before it cuts their decks out of the open water. Both append
 * to the plan's lists, so a second call would double the contents.
 */
using System.Numerics;

namespace Game.Scenes.City;

public sealed partial class CityPlan
{
    // The avenues and streets: (centre line, from, to). They run through every race checkpoint and end on one another,
    // so the road graph has no dead end.
    static readonly (float Line, float From, float To)[] Avenues =
    [
        (-726f, -392f, 1040f), (-587f, -392f, 1040f), (-558f, 22f, 1040f), (-440f, -392f, 1040f), (-390f, -145f, 1040f),
        (-348f, -392f, 78f), (-287f, -392f, 1040f), (-188f, -392f, 1040f), (-108f, -392f, 1040f),
        (260f, -392f, 1040f), (400f, -392f, 1040f), (540f, -392f, 1040f), (680f, -392f, 1040f),
    ];

    /// <summary>
    /// An end has to fall on the line of an avenue that reaches that far, or NodesAlong throws.
    /// Street 22 may stop at x -287 because Avenue -287 runs past z 22.
    /// </summary>
    static readonly (float Line, float From, float To)[] Streets =
    [
        (-392f, -726f, 680f), (-261f, -726f, 680f), (-145f, -726f, -348f), (22f, -726f, -287f), (78f, -440f, -108f),
        (193f, -726f, 680f), (323f, -587f, -287f), (456f, -726f, 680f), (630f, -726f, -108f), (710f, -726f, -287f),
        (838f, -726f, -108f), (935f, -726f, -287f), (1040f, -726f, 680f),
    ];

    // The channel in pieces that touch but do not overlap: north from the south edge, east, south, east to the edge.
    static readonly RectXZ[] Channel =
    [
        new(4f, -430f, 16f, 156f), new(16f, 144f, 465f, 156f), new(453f, 50f, 465f, 144f), new(465f, 50f, 720f, 62f),
    ];

    /// <summary>The x lines of the avenues and the z lines of the streets: the lots lie between them.</summary>
    internal static float[] AvenueLines => [.. Avenues.Select(a => a.Line).Distinct().Order()];
    internal static float[] StreetLines => [.. Streets.Select(s => s.Line).Distinct().Order()];

    void LayStreets()
    {
        // No line repeats within a table, so the name is unique and can tie a Bridge to its road.
        foreach (var (line, from, to) in Avenues) Roads.Add(new Road($"Avenue {line}", RoadAxis.NorthSouth, line, from, to));
        foreach (var (line, from, to) in Streets) Roads.Add(new Road($"Street {line}", RoadAxis.EastWest, line, from, to));

        foreach (var a in Roads)
        {
            if (a.Axis != RoadAxis.NorthSouth) continue;
            foreach (var s in Roads)
            {
                if (s.Axis != RoadAxis.EastWest || !a.Spans(s.Line) || !s.Spans(a.Line)) continue;
                // An arm exists only where the road goes on past the node by more than 1 cm.
                // Avenue -558 starts at z 22, so its node on Street 22 gets North but not South.
                // The Vector2 holds z in Y.
                Intersections.Add(new Intersection(new Vector2(a.Line, s.Line),
                    North: a.To > s.Line + 0.01f, East: s.To > a.Line + 0.01f, South: a.From < s.Line - 0.01f, West: s.From < a.Line - 0.01f));
            }
        }

        foreach (var road in Roads) LayRoadGround(road);
        foreach (var node in Intersections) LayJunctionGround(node);
    }

    /// <summary>The positions along a road where it meets others, in order; its two ends are among them.</summary>
    internal List<float> NodesAlong(Road road)
    {
        var result = new List<float>();
        foreach (var n in Intersections)
        {
            var (along, across) = road.Project(n.Position.X, n.Position.Y);
            if (MathF.Abs(across) < 0.01f && road.Spans(along)) result.Add(along);
        }
        result.Sort();
        // LayRoadGround paves only between neighbouring nodes, so a road end without a node would
        // stay bare.
        if (result.Count < 2 || MathF.Abs(result[0] - road.From) > 0.01f || MathF.Abs(result[^1] - road.To) > 0.01f)
            throw new InvalidOperationException($"{road.Name} has a dead end: it must start and end where it meets another road");
        return result;
    }

    void LayRoadGround(Road road)
    {
        var nodes = NodesAlong(road);
        const float junction = RoadHalfWidth, crosswalkEnd = StreetHalfWidth;
        for (int i = 0; i + 1 < nodes.Count; i++)
        {
            // Measured from a node, the first 7 m are junction and the next 4 m crosswalk. Avenues
            // -587 and -558 are 29 m apart, which leaves 7 m of street between the crosswalks; a
            // gap just under 22 m would make the crosswalks overlap.
            float a = nodes[i], b = nodes[i + 1];
            AddBand(road, a + junction, a + crosswalkEnd, -RoadHalfWidth, RoadHalfWidth, GroundKind.Crossing, SurfaceMaterial.Asphalt, "Crosswalk");
            AddBand(road, b - crosswalkEnd, b - junction, -RoadHalfWidth, RoadHalfWidth, GroundKind.Crossing, SurfaceMaterial.Asphalt, "Crosswalk");
            AddBand(road, a + crosswalkEnd, b - crosswalkEnd, -RoadHalfWidth, RoadHalfWidth, GroundKind.Street, SurfaceMaterial.Asphalt, road.Name);
            AddBand(road, a + crosswalkEnd, b - crosswalkEnd, -StreetHalfWidth, -RoadHalfWidth, GroundKind.Sidewalk, SurfaceMaterial.Sidewalk, road.Name);
            AddBand(road, a + crosswalkEnd, b - crosswalkEnd, RoadHalfWidth, StreetHalfWidth, GroundKind.Sidewalk, SurfaceMaterial.Sidewalk, road.Name);
        }
    }

    /// <summary>
    /// Along is a position in z or x, while across is an offset from the centre line, negative
    /// toward west or south.
    /// </summary>
    void AddBand(Road road, float alongFrom, float alongTo, float acrossFrom, float acrossTo, GroundKind kind, SurfaceMaterial material, string name)
    {
        // Drops bands that come out empty or reversed, as the middle ones do when nodes are 22 m
        // apart or less.
        if (alongTo - alongFrom < 0.01f) return;
        var rect = road.Axis == RoadAxis.NorthSouth
            ? new RectXZ(road.Line + acrossFrom, alongFrom, road.Line + acrossTo, alongTo)
            : new RectXZ(alongFrom, road.Line + acrossFrom, alongTo, road.Line + acrossTo);
        RoadAreas.Add(new GroundArea(kind, material, rect, name));
    }

    /// <summary>
    /// Fills the 22 m square around a node, except for the crosswalks, which LayRoadGround lays on
    /// the arms. A missing arm has no crosswalk, so a sidewalk strip takes that place.
    /// </summary>
    void LayJunctionGround(Intersection node)
    {
        float x = node.Position.X, z = node.Position.Y;
        const float r = RoadHalfWidth, s = StreetHalfWidth;
        RoadAreas.Add(new GroundArea(GroundKind.Street, SurfaceMaterial.Asphalt, RectXZ.Around(x, z, r, r), "Junction"));
        // Min and Max keep the bounds in order for either sign: -1 gives -11 to -7, and 1 gives 7
        // to 11.
        foreach (var (sx, sz) in Corners)
            RoadAreas.Add(new GroundArea(GroundKind.Sidewalk, SurfaceMaterial.Sidewalk,
                new RectXZ(x + MathF.Min(sx * r, sx * s), z + MathF.Min(sz * r, sz * s), x + MathF.Max(sx * r, sx * s), z + MathF.Max(sz * r, sz * s)), "Corner"));
        // Where no road leaves, the sidewalk runs on across the road's end.
        if (!node.North) RoadAreas.Add(new GroundArea(GroundKind.Sidewalk, SurfaceMaterial.Sidewalk, new RectXZ(x - r, z + r, x + r, z + s), "Road end"));
        if (!node.South) RoadAreas.Add(new GroundArea(GroundKind.Sidewalk, SurfaceMaterial.Sidewalk, new RectXZ(x - r, z - s, x + r, z - r), "Road end"));
        if (!node.East) RoadAreas.Add(new GroundArea(GroundKind.Sidewalk, SurfaceMaterial.Sidewalk, new RectXZ(x + r, z - r, x + s, z + r), "Road end"));
        if (!node.West) RoadAreas.Add(new GroundArea(GroundKind.Sidewalk, SurfaceMaterial.Sidewalk, new RectXZ(x - s, z - r, x - r, z + r), "Road end"));
    }

    internal static readonly (int X, int Z)[] Corners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];

    void DigChannel()
    {
        // Water keeps the whole pieces, even under bridges; GroundAt still reports the road there
        // because it searches RoadAreas first.
        foreach (var piece in Channel) Water.Add(new WaterVolume(piece, WaterSurfaceHeight, WaterDepth));

        // Every road that meets the channel crosses it on a bridge; the deck reaches 2 m onto each bank.
        foreach (var road in Roads)
        {
            var band = road.Rect(StreetHalfWidth);
            foreach (var piece in Channel)
            {
                if (!band.Overlaps(piece)) continue;
                // Across the road the band's own bounds replace the piece's, so the deck carries
                // both sidewalks. Street -392 over the first piece gets x 2 to 18 and z -403 to
                // -381.
                var deck = band.Intersect(road.Axis == RoadAxis.NorthSouth ? piece.Grow(2f) with { MinX = band.MinX, MaxX = band.MaxX } : piece.Grow(2f) with { MinZ = band.MinZ, MaxZ = band.MaxZ });
                Bridges.Add(new Bridge(road.Name, deck, GroundHeight));
            }
        }

        // Decks are cut out one after another, the leftovers of one pass feeding the next. The
        // deck of Street -392 splits the first piece into z -430 to -403 and z -381 to 156.
        var pieces = new List<RectXZ>(Channel);
        var next = new List<RectXZ>();
        foreach (var bridge in Bridges)
        {
            next.Clear();
            foreach (var p in pieces) p.Subtract(bridge.Deck, next);
            (pieces, next) = (next, pieces);
        }
        foreach (var p in pieces) WaterAreas.Add(new GroundArea(GroundKind.Water, SurfaceMaterial.Water, p, "Channel"));
    }
}
