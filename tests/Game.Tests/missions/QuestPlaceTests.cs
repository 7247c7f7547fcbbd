/*
 * Guards that the built-in quest spots can be reached, first on the generated city plan and then
 * in the built city. The plan tests ask for the problems of spots under several seeds, and on
 * plans spoiled on purpose to see that the answer names the cause. The last test builds the city
 * and casts rays down onto the spots, the ways to some of them and the ramps, to find objects
 * standing there.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Scenes;
using Game.Scenes.City;
using Game.Scenes.Quests;

namespace Game.Tests.Missions;

/// <summary>Every start point, reach point and drive target of the built-in quests is somewhere the hero gets to.</summary>
public class QuestPlaceTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static IEnumerable<QuestSpot> Spots() => QuestSpots.BuiltIn();

    [Theory]
    [InlineData(GameScene.Seed)]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(12345)]
    public void EveryQuestSpot_IsOnGroundTheHeroReaches_WhateverTheSeed(int seed)
    {
        // Seeds 0, 3, 7 and 99 once raised kerb walls across the ways to the springboards.
        var plan = CityPlan.Generate(seed);
        Assert.Empty(plan.SpotProblems(Spots()));
    }

    /// <summary>
    /// Each row gives the spot's name, a change to the plan, the spot's place, whether it is driven
    /// to, and a piece of the expected message. Rows with an empty change leave the plan alone:
    /// there the place itself is wrong, such as a height of 5 or 1.2 on a street.
    /// </summary>
    public static TheoryData<string, Action<CityPlan>, Vector3, bool, string> Faults => new()
    {
        { "a building on the way", p => p.Buildings.Add(new Building(RectXZ.Around(660f, 31f, 3f, 3f), 12f, BuildingKind.Block, FacadeKind.Brick)), new(650.2f, 2.31f, 31f), false, "blocked by a Block" },
        { "a fence on the way", p => p.Obstacles.Add(new StreetObstacle(ObstacleKind.Fence, new RectXZ(420f, 40f, 421f, 52f), 2.5f)), new(432.8f, 2.31f, 47.5f), false, "blocked by a Fence wall" },
        { "a low wall before a car", p => p.Obstacles.Add(new StreetObstacle(ObstacleKind.Low, new RectXZ(520f, 10f, 521f, 25f), 0.6f)), new(498.08f, 2.4f, 18.43f), true, "blocked by a Low wall" },
        { "inside a building", p => p.Buildings.Add(new Building(RectXZ.Around(-565f, -221f, 4f, 4f), 20f, BuildingKind.Block, FacadeKind.Brick)), new(-565.03f, 2.31f, -221.13f), false, "where the hero cannot go" },
        { "floating", _ => { }, new(-305f, 5f, 77.9f), true, "m off the Street" },
        { "buried", _ => { }, new(-305f, 1.2f, 77.9f), true, "m off the Street" },
        { "a car on a sidewalk", _ => { }, new(-287f + CityPlan.SidewalkCenter, 2.31f, 120f), true, "where no car drives" },
        { "in the water", _ => { }, new(10f, 2.31f, -300f), false, "stands on Water" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ASpotTheHeroCannotReach_IsNamedWithWhatStopsHim(string fault, Action<CityPlan> spoil, Vector3 at, bool byVehicle, string expected)
    {
        var plan = CityPlan.Generate(GameScene.Seed);
        var spot = new QuestSpot(fault, at, byVehicle);
        spoil(plan);
        var problem = plan.SpotProblem(spot);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.StartsWith(fault, problem);
    }

    [Fact]
    public void ARoofCounts_OnFoot_WhenTheSpotIsUpOnIt()
    {
        var plan = CityPlan.Generate(GameScene.Seed);
        var b = plan.Buildings.First(b => b.Kind == BuildingKind.Block);
        // The point lies 0.3 above the middle of the roof. The footprint is a flat plan, so its Y
        // is the world's Z. On foot the roof counts as footing; the same spot is refused for a
        // vehicle.
        var top = new Vector3(b.Footprint.Center.X, CityPlan.GroundHeight + b.Height + 0.3f, b.Footprint.Center.Y);
        Assert.Equal(SpotFooting.Roof, plan.FootingAt(top).Footing);
        Assert.Null(plan.SpotProblem(new QuestSpot("roof", top, false)));
        Assert.NotNull(plan.SpotProblem(new QuestSpot("roof", top, true)));
    }

    [Fact]
    public void InTheBuiltCity_NothingStandsOnTheQuestWaysOrTheSpringboards()
    {
        var plan = GameScene.Plan;
        CityBuilder.Build(plan, batch: false);
        var faults = new List<string>();

        foreach (var spot in Spots())
        {
            Probe(plan, spot.At.X, spot.At.Z, spot.ByVehicle, spot.What, faults);
            // Only spots on a square or in a park have their way probed too; other footings get
            // the one probe above.
            if (plan.FootingAt(spot.At).Footing is not (SpotFooting.Square or SpotFooting.Park)) continue;
            var way = plan.WayTo(spot.At, spot.ByVehicle)!.Value.Rect;
            // Samples lie 0.3 apart and start half a step inside the edge.
            for (float x = way.MinX + 0.15f; x < way.MaxX; x += 0.3f)
                for (float z = way.MinZ + 0.15f; z < way.MaxZ; z += 0.3f)
                    Probe(plan, x, z, spot.ByVehicle, $"the way to {spot.What} at {spot.At}", faults);
        }
        // Trees once grew on the boards and landings of the jumps.
        foreach (var ramp in plan.Ramps)
        {
            var along = new Vector2(ramp.End.X - ramp.Start.X, ramp.End.Z - ramp.Start.Z);
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X));
            // Both t and s are shares, of the ramp's length and width, with steps that come to 0.3
            // m: on a 30 m ramp t grows by 0.01. The ends and the outer tenth on each side are
            // left out.
            for (float t = 0.02f; t < 0.98f; t += 0.3f / along.Length())
                for (float s = -0.4f; s <= 0.4f; s += 0.3f / ramp.Width)
                {
                    var p = new Vector2(ramp.Start.X, ramp.Start.Z) + along * t + side * (s * ramp.Width);
                    Probe(plan, p.X, p.Y, byVehicle: true, ramp.Name, faults);
                }
        }
        // Faults are gathered first, so one failing run names up to 20 of them.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    // The first thing under the sky is the ground the plan promises: a car meets nothing above it, the hero only
    // walls he vaults.
    static void Probe(CityPlan plan, float x, float z, bool byVehicle, string what, List<string> faults)
    {
        float surface = plan.SurfaceHeightAt(x, z);
        // The ray starts 40 m above the planned surface and reaches 40 m below it; triggers are
        // ignored because they block nobody.
        if (!Physics.Raycast(new Vector3(x, surface + 40f, z), Vectors.Down, out var hit, 80f, Layers.AllLayers, QueryTriggerInteraction.Ignore))
        {
            faults.Add($"{what}: no ground at ({x}, {z})");
            return;
        }
        float over = hit.Point.Y - surface;
        // A wall 1.2 m high passes for the hero and is a fault for a car.
        if (over > (byVehicle ? 0.35f : 1.5f)) faults.Add($"{what}: {hit.GameObject!.Name} stands {over:0.##} m high at ({x}, {z})");
    }
}
