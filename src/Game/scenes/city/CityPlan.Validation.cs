/*
 * Checks a filled plan for layout faults without changing it. Problems gathers messages from its
 * own loops, from SpotProblems and from CheckBridges, and Validate turns a non-empty list into one
 * exception. Generate calls Validate last, since the checks read what the earlier steps placed,
 * and a faulty plan is then never returned.
 */
using Game.Scenes.Quests;

namespace Game.Scenes.City;

public sealed partial class CityPlan
{
    /// <summary>Checks the plan and fails with a message naming every fault.</summary>
    public void Validate()
    {
        var problems = Problems();
        if (problems.Count > 0) throw new InvalidOperationException("City plan: " + string.Join("; ", problems));
    }

    /// <summary>Every fault of the plan, each naming what is wrong and where; empty when the plan is sound.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        foreach (var b in Buildings)
        {
            // The 11 m half width takes in the sidewalks and also reaches past the road's ends. A
            // footprint that only touches the edge passes, because Overlaps ignores shared edges.
            foreach (var r in Roads)
                if (r.Rect(StreetHalfWidth).Overlaps(b.Footprint)) problems.Add($"A {b.Kind} at {b.Footprint.Center} stands on {r.Name}");
            foreach (var w in Water)
                if (w.Rect.Overlaps(b.Footprint)) problems.Add($"A {b.Kind} at {b.Footprint.Center} stands in the water");
            // Bounds is an axis-aligned box, so a building beside a slanting ramp can be reported
            // without lying under it.
            foreach (var ramp in Ramps)
                if (ramp.Bounds.Overlaps(b.Footprint)) problems.Add($"A {b.Kind} at {b.Footprint.Center} stands on {ramp.Name}");
            // Two opposite corners are enough for an axis-aligned footprint, and lying right on
            // the city's edge is allowed.
            if (!Bounds.Contains(b.Footprint.MinX, b.Footprint.MinZ) || !Bounds.Contains(b.Footprint.MaxX, b.Footprint.MaxZ))
                problems.Add($"A {b.Kind} at {b.Footprint.Center} is outside the city");
        }
        foreach (var o in Obstacles)
        {
            // A low wall of exactly 1 m is a fault, while a medium one may be 1 m but not 1.5 m.
            // Fences have no height rule here.
            if (o.Kind == ObstacleKind.Low && o.Height >= 1f || o.Kind == ObstacleKind.Medium && (o.Height < 1f || o.Height >= 1.5f))
                problems.Add($"A {o.Kind} obstacle at {o.Footprint.Center} is {o.Height} m high");
            foreach (var r in Roads)
                if (r.Rect(StreetHalfWidth).Overlaps(o.Footprint)) problems.Add($"An obstacle at {o.Footprint.Center} stands on {r.Name}");
        }
        foreach (var c in CityQuestPoints.RaceCheckpoints)
        {
            // The Vector2 holds z in Y. GroundAt looks at buildings first, so a building over a
            // checkpoint shows up here as well.
            var kind = GroundAt(c.X, c.Y);
            if (kind is not (GroundKind.Street or GroundKind.Crossing)) problems.Add($"The race checkpoint {c} lies on {kind}, not on a street");
        }
        foreach (var c in CityQuestPoints.StreetPoints)
        {
            var kind = GroundAt(c.X, c.Y);
            if (kind is not (GroundKind.Street or GroundKind.Crossing)) problems.Add($"The drive-to point {c} lies on {kind}, not on a street");
        }
        // ClearQuestWays has already removed buildings and blocking walls from the ways it found;
        // water across a way is still reported.
        problems.AddRange(SpotProblems(QuestSpots.BuiltIn()));
        foreach (var p in Places)
            if (!Bounds.Contains(p.Position.X, p.Position.Z)) problems.Add($"The place {p.Name} is outside the city");
        CheckBridges(problems);
        return problems;
    }

    void CheckBridges(List<string> problems)
    {
        // A road meets the channel only on a bridge that spans the whole width of the water.
        foreach (var road in Roads)
        {
            // Uses the same band and overlap test as DigChannel, so both pick the same pairs of
            // road and water.
            var band = road.Rect(StreetHalfWidth);
            foreach (var w in Water)
            {
                if (!band.Overlaps(w.Rect)) continue;
                bool spanned = false;
                foreach (var bridge in Bridges)
                {
                    if (bridge.RoadName != road.Name) continue;
                    var d = bridge.Deck;
                    // One deck has to do it alone: strictly past the water on both banks, and at
                    // least as wide as the band. Over water from x 4 to 16, a deck from x 2 to 18
                    // passes.
                    spanned |= road.Axis == RoadAxis.NorthSouth
                        ? d.MinZ < w.Rect.MinZ && d.MaxZ > w.Rect.MaxZ && d.MinX <= band.MinX && d.MaxX >= band.MaxX
                        : d.MinX < w.Rect.MinX && d.MaxX > w.Rect.MaxX && d.MinZ <= band.MinZ && d.MaxZ >= band.MaxZ;
                }
                if (!spanned) problems.Add($"{road.Name} meets the channel at {w.Rect.Center} without a bridge across it");
            }
        }
        // The reverse check finds decks that lie over none of the water pieces.
        foreach (var bridge in Bridges)
        {
            bool overWater = false;
            foreach (var w in Water) overWater |= w.Rect.Overlaps(bridge.Deck);
            if (!overWater) problems.Add($"The bridge of {bridge.RoadName} at {bridge.Deck.Center} crosses no water");
        }
    }
}
