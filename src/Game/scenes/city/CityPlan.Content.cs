/*
 * Fills the plan's shared lists with what stands on the street grid: stunt ramps, named places,
 * parks, random buildings, sidewalk props, low walls and rope anchors. Placement is coordinated
 * through those lists: stunts and places reserve rectangles in KeepClear, and IsBlocked and
 * IsOffLimitsForWalls test new footprints against them. Order therefore matters: Roads and Water
 * come first, then stunts, places and parks, then RaiseBuildings, and after it LineSidewalks and
 * PlaceZipPoints, which read Buildings. The random steps draw from the Random passed in, so with a
 * given seed one draw more or less changes everything drawn after it.
 */
using System.Numerics;

namespace Game.Scenes.City;

public sealed partial class CityPlan
{
    // The car stands about this much above the surface it drives on, which is where the quests put their points.
    const float RideHeight = 0.4f;

    /// <summary>Where the hero's start lies from the first quest's start point.</summary>
    public static readonly Vector3 HeroStartFromFirstQuest = new(0f, 0f, 10f);

    /// <summary>
    /// Feeds AddJumpRun three runs from CityQuestPoints.JumpRuns, matched by index, so reordering
    /// that array would pair a run with the wrong foot and landing end. Only the outer ends are
    /// given here; the raised points between them come from the run itself.
    /// </summary>
    void PlaceStunts()
    {
        var runs = CityQuestPoints.JumpRuns;
        // Skate park: up the board, over the fence, down the landing.
        AddJumpRun("Skate park jump", runs[0], new Vector3(496f, GroundHeight, 19.5f), landingEnd: new Vector3(438f, GroundHeight, 40.5f));
        Obstacles.Add(new StreetObstacle(ObstacleKind.Fence, new RectXZ(458.5f, 12f, 459.5f, 46f), 2.5f));
        // Over the channel where it turns south.
        AddJumpRun("Channel jump east", runs[1], new Vector3(496f, GroundHeight, 84.7f), landingEnd: new Vector3(438f, GroundHeight, 62.8f));
        // The long run over the channel in the stunt park.
        AddJumpRun("Channel jump south", runs[2], new Vector3(175f, GroundHeight, -137.9f), landingEnd: new Vector3(-40f, GroundHeight, -144.5f));
    }

    /// <summary>
    /// Reads four points of the run: 0 is only kept clear, 1 is where the board meets the lip, 2 is
    /// the lip and 3 the landing. Points 1 and 2 must differ in x or z, and so must point 3 and
    /// landingEnd, because normalizing a zero vector gives NaN.
    /// </summary>
    void AddJumpRun(string name, Vector3[] run, Vector3 rampFoot, Vector3 landingEnd)
    {
        const float width = 8f;
        var low = Lift(run[1]);
        var lip = Lift(run[2]);
        // The lip reaches 2 m past the last point so the car is still on the board there.
        var dir = Vector3.Normalize(new Vector3(lip.X - low.X, 0f, lip.Z - low.Z));
        // Rise per horizontal metre, so the 2 m extension continues at the lip's own angle: with a
        // slope of 0.3 the end lies 0.6 m higher. A flat extension would put a kink in the board.
        float slope = (lip.Y - low.Y) / new Vector2(lip.X - low.X, lip.Z - low.Z).Length();
        var lipEnd = lip + dir * 2f + new Vector3(0f, slope * 2f, 0f);
        Ramps.Add(new Ramp(name + " board", rampFoot, low, width));
        Ramps.Add(new Ramp(name + " lip", low, lipEnd, width));
        var landing = Lift(run[3]);
        // Points from the landing's foot back toward the jump, so the upper edge reaches 1.5 m out
        // to meet the car. The height is left as it is, which makes the board slightly less steep.
        var back = Vector3.Normalize(new Vector3(landing.X - landingEnd.X, 0f, landing.Z - landingEnd.Z));
        Ramps.Add(new Ramp(name + " landing", landing + back * 1.5f, landingEnd, width));
        foreach (var r in Ramps) KeepClear.Add(r.Bounds.Grow(6f));
        KeepClear.Add(RectXZ.Around(run[0].X, run[0].Z, PlaceClearance, PlaceClearance));
    }

    /// <summary>
    /// Despite its name it lowers the point, from the car's height to the surface beneath it, and
    /// stops at the ground: 2.4 m above GroundHeight becomes 2 m, while 0.2 m above becomes
    /// GroundHeight.
    /// </summary>
    static Vector3 Lift(Vector3 questPoint) => questPoint with { Y = MathF.Max(GroundHeight, questPoint.Y - RideHeight) };

    void PlacePlaces()
    {
        // The hero starts a few steps up the street from the first quest's start marker: walking into it starts the
        // story, and the ground is kept clear around the marker itself.
        AddPlace("HeroStart", PlaceKind.HeroStart, CityQuestPoints.HeroStart + HeroStartFromFirstQuest, clearance: 0f);
        KeepClear.Add(RectXZ.Around(CityQuestPoints.HeroStart.X, CityQuestPoints.HeroStart.Z, PlaceClearance, PlaceClearance));
        AddPlace("Garage", PlaceKind.Garage, CityQuestPoints.Garage, clearance: 6f);
        AddPlace("ParkedCarA", PlaceKind.ParkedCar, CityQuestPoints.ParkedCarA, clearance: 0f);
        AddPlace("ParkedCarB", PlaceKind.ParkedCar, CityQuestPoints.ParkedCarB, clearance: 0f);
        AddPlace("Winslow", PlaceKind.QuestGiver, CityQuestPoints.WinslowShop);
        AddPlace("WinslowMeet", PlaceKind.QuestPoint, CityQuestPoints.WinslowTalk);
        AddPlace("Carlos", PlaceKind.QuestPoint, CityQuestPoints.Winslow, clearance: 0f);
        AddPlace("James", PlaceKind.QuestGiver, CityQuestPoints.James);
        AddPlace("Vella", PlaceKind.QuestGiver, CityQuestPoints.Vella);
        AddPlace("Pedro", PlaceKind.QuestGiver, CityQuestPoints.Pedro, clearance: 0f);
        AddPlace("TrashCans", PlaceKind.QuestPoint, CityQuestPoints.TrashCans);
        AddPlace("Hospital", PlaceKind.Hospital, new Vector3(-240f, GroundHeight, 560f));
        AddPlace("Police", PlaceKind.Police, new Vector3(-500f, GroundHeight, 120f));
        // The ports stand on the channel's banks, a few metres from the water: a drowned hero wakes at the nearest.
        AddPlace("Port", PlaceKind.Port, new Vector3(20f, GroundHeight, -330f));
        AddPlace("PortCentral", PlaceKind.Port, new Vector3(300f, GroundHeight, 160f));
        AddPlace("PortEast", PlaceKind.Port, new Vector3(600f, GroundHeight, 66f));
        AddPlace("MetroWest", PlaceKind.MetroStation, new Vector3(-470f, GroundHeight, 390f));
        AddPlace("MetroEast", PlaceKind.MetroStation, new Vector3(330f, GroundHeight, 700f));

        // These footprints go in without an IsBlocked test, so a moved one must be checked by hand
        // against roads, water and its place's position. The hospital, for example, begins at z
        // 576, 16 m behind its place at z 560.
        Buildings.Add(new Building(new RectXZ(-324f, -172f, -305f, -154f), 7f, BuildingKind.Garage, FacadeKind.Concrete));
        Buildings.Add(new Building(new RectXZ(-262f, 576f, -218f, 612f), 34f, BuildingKind.Hospital, FacadeKind.Plaster));
        Buildings.Add(new Building(new RectXZ(-522f, 136f, -478f, 170f), 18f, BuildingKind.PoliceStation, FacadeKind.Brick));
        Buildings.Add(new Building(new RectXZ(-473f, 406f, -467f, 410f), 4f, BuildingKind.MetroEntrance, FacadeKind.Glass));
        Buildings.Add(new Building(new RectXZ(327f, 684f, 333f, 688f), 4f, BuildingKind.MetroEntrance, FacadeKind.Glass));
        Buildings.Add(new Building(new RectXZ(30f, -312f, 70f, -290f), 12f, BuildingKind.Warehouse, FacadeKind.Panel));
        // Reserves everything in Buildings so far with a 3 m margin. This has to run before the
        // random buildings are raised, or they would be reserved too and push the walls away from
        // their lots.
        foreach (var b in Buildings) KeepClear.Add(b.Footprint.Grow(3f));
    }

    /// <summary>
    /// A clearance of 0 registers the place but reserves no ground for it, so something else has to
    /// keep its surroundings free where that matters.
    /// </summary>
    void AddPlace(string name, PlaceKind kind, Vector3 position, float clearance = PlaceClearance)
    {
        Places.Add(new Place(name, kind, position));
        if (clearance > 0f) KeepClear.Add(RectXZ.Around(position.X, position.Z, clearance, clearance));
    }

    void LayParks()
    {
        AddPark("Stunt park", new RectXZ(-97f, -250f, 249f, 11f));
        AddPark("Skate park", new RectXZ(411f, -250f, 529f, 48f));
        AddPark("City park", new RectXZ(-177f, 334f, -119f, 445f));
        AddPark("West park", new RectXZ(-715f, 467f, -598f, 619f));
    }

    /// <summary>
    /// Cuts each water rectangle out of the park in turn, so a park crossed by the channel ends up
    /// as several areas of the same name. Water must be filled before this runs.
    /// </summary>
    void AddPark(string name, RectXZ rect)
    {
        var pieces = new List<RectXZ> { rect };
        var next = new List<RectXZ>();
        foreach (var w in Water)
        {
            // After the swap this list holds the previous round's pieces, which must go before new
            // ones are added. Subtract has to append a piece the water misses whole, or that piece
            // would vanish from the park.
            next.Clear();
            foreach (var p in pieces) p.Subtract(w.Rect, next);
            (pieces, next) = (next, pieces);
        }
        foreach (var p in pieces) Parks.Add(new GroundArea(GroundKind.Park, SurfaceMaterial.Grass, p, name));
    }

    /// <summary>Ground a building may not take: roads, water, parks, springboards, places.</summary>
    bool IsBlocked(RectXZ footprint)
    {
        // Tested at StreetHalfWidth, so the sidewalks are covered as well as the road.
        foreach (var r in Roads)
            if (r.Rect(StreetHalfWidth).Overlaps(footprint)) return true;
        foreach (var w in Water)
            if (w.Rect.Grow(3f).Overlaps(footprint)) return true;
        foreach (var p in Parks)
            if (p.Rect.Overlaps(footprint)) return true;
        // Hand-placed buildings are respected only through this list, as Buildings itself is not
        // checked. Random ones stay apart because FillLot gives each its own cell.
        foreach (var k in KeepClear)
            if (k.Overlaps(footprint)) return true;
        foreach (var o in Obstacles)
            if (o.Footprint.Grow(2f).Overlaps(footprint)) return true;
        return false;
    }

    /// <summary>
    /// Takes the rectangle between each pair of neighbouring grid lines, less half a street on
    /// every side, as one lot. The lines must be in ascending order, since a negative width or
    /// depth is skipped like one under 6 m.
    /// </summary>
    void RaiseBuildings(Random rng)
    {
        var xs = AvenueLines;
        var zs = StreetLines;
        for (int i = 0; i + 1 < xs.Length; i++)
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                var lot = new RectXZ(xs[i] + StreetHalfWidth, zs[j] + StreetHalfWidth, xs[i + 1] - StreetHalfWidth, zs[j + 1] - StreetHalfWidth);
                if (lot.Width < 6f || lot.Depth < 6f) continue;
                FillLot(lot, rng);
            }
    }

    /// <summary>
    /// Cuts a length into steps of 14 to 32 m while more than 40 m remain, so the last piece of a
    /// longer length keeps over 8 m. From 0 to 50 with a first step of 20 gives 0, 20, 50. A length
    /// of 40 m or less stays in one piece.
    /// </summary>
    static List<float> Split(float from, float to, Random rng)
    {
        var cuts = new List<float> { from };
        float at = from;
        while (to - at > 40f)
        {
            at += 14f + (float)rng.NextDouble() * 18f;
            cuts.Add(at);
        }
        cuts.Add(to);
        return cuts;
    }

    void FillLot(RectXZ lot, Random rng)
    {
        var xs = Split(lot.MinX, lot.MaxX, rng);
        var zs = Split(lot.MinZ, lot.MaxZ, rng);
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int j = 0; j + 1 < zs.Count; j++)
            {
                // True for cells that touch no edge of the lot, which takes at least three columns
                // and three rows. With four columns and three rows, only columns 1 and 2 of row 1
                // qualify.
                bool inner = i > 0 && j > 0 && i + 2 < xs.Count && j + 2 < zs.Count;
                // Big lots keep courtyards; some of them get a building anyway.
                if (inner && rng.NextDouble() < 0.7) continue;
                // Insets of 1.5 m or more leave the strip along the lot's edge for low walls and planters.
                float inset = 1.5f + (float)rng.NextDouble() * 1.5f;
                // The same inset applies on all four sides, so neighbours stand at least 3 m
                // apart. A cell 8 m wide just passes the 5 m minimum with an inset of 1.5, but
                // fails with 2.
                var footprint = new RectXZ(xs[i] + inset, zs[j] + inset, xs[i + 1] - inset, zs[j + 1] - inset);
                if (footprint.Width < 5f || footprint.Depth < 5f || IsBlocked(footprint)) continue;
                double r = rng.NextDouble();
                // About 65% are 8 to 30 m high, 25% are 30 to 60 m and 10% are 60 to 120 m.
                float height = r < 0.65 ? 8f + (float)rng.NextDouble() * 22f
                    : r < 0.9 ? 30f + (float)rng.NextDouble() * 30f
                    : 60f + (float)rng.NextDouble() * 60f;
                // Casting a random index needs the FacadeKind values to run from 0 without gaps.
                var facade = (FacadeKind)rng.Next(Enum.GetValues<FacadeKind>().Length);
                // The kind follows the height before rounding: 59.97 is stored as 60 but remains a
                // Block.
                Buildings.Add(new Building(footprint, MathF.Round(height, 1), height >= 60f ? BuildingKind.Tower : BuildingKind.Block, facade));
            }
    }

    void LineSidewalks(Random rng)
    {
        foreach (var road in Roads)
        {
            var nodes = NodesAlong(road);
            for (int i = 0; i + 1 < nodes.Count; i++)
            {
                // Keeps props and walls 2 m clear of the crossing streets. Between junctions that
                // lie too close together a exceeds b, and the loops below place nothing.
                float a = nodes[i] + StreetHalfWidth + 2f, b = nodes[i + 1] - StreetHalfWidth - 2f;
                for (int side = -1; side <= 1; side += 2)
                {
                    LineOneSide(road, a, b, side, rng);
                    WallOneLotEdge(road, a, b, side, rng);
                }
            }
        }
        foreach (var node in Intersections)
        {
            // Bends and dead ends get no lights; a T junction gets three, one per existing arm.
            if (node.ArmCount < 3) continue;
            float x = node.Position.X, z = node.Position.Y, c = RoadHalfWidth + 0.6f;
            // Each light stands on the right-hand corner of the arm its traffic comes in on, facing that traffic.
            if (node.North) Props.Add(new PropPlacement(PropKind.TrafficLight, new Vector3(x - c, SidewalkHeight, z + c), 0f));
            if (node.East) Props.Add(new PropPlacement(PropKind.TrafficLight, new Vector3(x + c, SidewalkHeight, z + c), 90f));
            if (node.South) Props.Add(new PropPlacement(PropKind.TrafficLight, new Vector3(x + c, SidewalkHeight, z - c), 180f));
            if (node.West) Props.Add(new PropPlacement(PropKind.TrafficLight, new Vector3(x - c, SidewalkHeight, z - c), 270f));
        }
    }

    void LineOneSide(Road road, float a, float b, int side, Random rng)
    {
        float curb = side * (RoadHalfWidth + 0.6f), outer = side * (StreetHalfWidth - 0.6f);
        // Props face the road.
        float yaw = road.Axis == RoadAxis.NorthSouth ? (side < 0 ? 90f : 270f) : (side < 0 ? 0f : 180f);
        // Lamps stand every 30 m with one random slot halfway: from 0 to 70 they are at 0, 30 and
        // 60, with slots at 15 and 45. A quarter of the slots stay empty.
        for (float at = a; at <= b; at += 30f)
        {
            Props.Add(Prop(PropKind.LampPost, road, at, curb, yaw));
            if (at + 15f > b) continue;
            double r = rng.NextDouble();
            if (r < 0.3) Props.Add(Prop(PropKind.Bench, road, at + 15f, outer, yaw));
            else if (r < 0.5) Props.Add(Prop(PropKind.Bin, road, at + 15f, outer, yaw));
            else if (r < 0.65) Props.Add(Prop(PropKind.Hydrant, road, at + 15f, curb, yaw));
            else if (r < 0.75) Props.Add(Prop(PropKind.Sign, road, at + 15f, curb, yaw));
        }
    }

    static PropPlacement Prop(PropKind kind, Road road, float along, float across, float yaw)
    {
        var p = road.PointAt(along);
        // The point's Y is world z. The signed offset goes on x for a north-south road and on z
        // otherwise.
        var pos = road.Axis == RoadAxis.NorthSouth ? new Vector3(p.X + across, SidewalkHeight, p.Y) : new Vector3(p.X, SidewalkHeight, p.Y + across);
        return new PropPlacement(kind, pos, yaw);
    }

    void WallOneLotEdge(Road road, float a, float b, int side, Random rng)
    {
        // Low walls and planters on the lot's edge, just behind the sidewalk.
        float inner = side * (StreetHalfWidth + 0.2f), outer = side * (StreetHalfWidth + 1.0f);
        // The 6 m reserve is the longest wall possible, so none runs past b. Steps of 25 to 45 m
        // leave at least 19 m between tries.
        for (float at = a + (float)rng.NextDouble() * 20f; at + 6f <= b; at += 25f + (float)rng.NextDouble() * 20f)
        {
            float length = 3f + (float)rng.NextDouble() * 3f;
            var p0 = road.PointAt(at);
            var p1 = road.PointAt(at + length);
            // On the negative side inner is greater than outer, so Min and Max put the edges in
            // order for the rectangle.
            RectXZ rect = road.Axis == RoadAxis.NorthSouth
                ? new RectXZ(p0.X + MathF.Min(inner, outer), p0.Y, p0.X + MathF.Max(inner, outer), p1.Y)
                : new RectXZ(p0.X, p0.Y + MathF.Min(inner, outer), p1.X, p0.Y + MathF.Max(inner, outer));
            if (IsOffLimitsForWalls(rect)) continue;
            bool low = rng.NextDouble() < 0.5;
            // Low walls end at 0.95 m and medium ones start at 1.05 m, so rounding cannot make the
            // two kinds meet.
            float height = low ? 0.5f + (float)rng.NextDouble() * 0.45f : 1.05f + (float)rng.NextDouble() * 0.4f;
            Obstacles.Add(new StreetObstacle(low ? ObstacleKind.Low : ObstacleKind.Medium, rect, MathF.Round(height, 2)));
        }
    }

    /// <summary>
    /// Unlike IsBlocked it ignores parks, so walls may border them, and it tests Buildings
    /// directly, which must be complete by then.
    /// </summary>
    bool IsOffLimitsForWalls(RectXZ rect)
    {
        foreach (var r in Roads)
            if (r.Rect(StreetHalfWidth).Overlaps(rect)) return true;
        foreach (var w in Water)
            if (w.Rect.Grow(1f).Overlaps(rect)) return true;
        foreach (var k in KeepClear)
            if (k.Overlaps(rect)) return true;
        foreach (var b in Buildings)
            if (b.Footprint.Overlaps(rect)) return true;
        return false;
    }

    void PlaceZipPoints()
    {
        // Rope anchors on two opposite roof corners of the tall buildings.
        foreach (var b in Buildings)
        {
            // Compares the stored, rounded height, so a block drawn at 29.96 m counts as 30 and
            // gets its anchors.
            if (b.Height < 30f) continue;
            var f = b.Footprint;
            // Half a metre in from both edges keeps the anchor over the roof; the height assumes
            // the building's base is at GroundHeight.
            ZipPoints.Add(new ZipPoint(new Vector3(f.MinX + 0.5f, GroundHeight + b.Height, f.MinZ + 0.5f)));
            ZipPoints.Add(new ZipPoint(new Vector3(f.MaxX - 0.5f, GroundHeight + b.Height, f.MaxZ - 0.5f)));
        }
    }
}
