/*
 * Checks two pieces of traffic content built in code: the light pairs with their stop boxes at the
 * junctions of a generated city plan, and the horn's sound clip. The junction test counts the
 * lights against the plan, then checks the phases and objects of each pair, and last probes points
 * on the lanes against the boxes gathered on the way. The horn test measures the clip's samples
 * and needs no host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Scenes.City;
using Game.Scenes.Traffic;
using Game.Traffic;

namespace Game.Tests.Scenes;

public class TrafficContentTests
{
    static readonly Lazy<CityPlan> Plan = new(() => CityPlan.Generate(1));

    [Fact]
    public void EveryJunction_HasAPairOfLights_WhoseStopBoxesHoldOnlyTheIncomingLanes()
    {
        using var host = new HeadlessHost();
        var plan = Plan.Value;
        var root = CityTrafficLights.Build(plan, new GameObject("City").Transform);
        host.Frame();
        var lights = root.GetComponentsInChildren<TrafficLight>();
        int junctions = 0;
        // Points with fewer than three arms get no lights. The check for more than ten junctions
        // keeps a nearly empty plan from passing.
        foreach (var j in plan.Intersections) if (j.ArmCount >= 3) junctions++;
        Assert.True(junctions > 10);
        Assert.Equal(2 * junctions, lights.Length);

        var boxes = new List<BoxCollider>();
        foreach (var light in lights)
        {
            Assert.Equal(23f, light.CycleTime, 3);
            // Both lights of a junction stand at exactly the same position, which is how the
            // partner is found. At any moment one of the two shows red and the other does not.
            var partner = Array.Find(lights, l => l != light && l.Transform.Position == light.Transform.Position)!;
            Assert.NotEqual(light.RedFirst, partner.RedFirst);
            Assert.NotEqual(light.CurrentColor == TrafficLightColor.Red, partner.CurrentColor == TrafficLightColor.Red);
            foreach (var o in light.LightAndObjects[(int)TrafficLightColor.Red].Objects)
            {
                // The objects under red are of two kinds: boxes, which must be listed under yellow
                // too so that they stay through both colours, and lamps, which must glow red.
                if (o!.GetComponent<BoxCollider>() is { } box)
                {
                    Assert.True(box.IsTrigger);
                    Assert.Equal(Layers.TrafficPseudoObstacles, o.Layer);
                    Assert.Contains(o, light.LightAndObjects[(int)TrafficLightColor.Yellow].Objects);
                    boxes.Add(box);
                }
                else Assert.True(o.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor.R > 0.5f);
            }
            Assert.DoesNotContain(light.LightAndObjects[(int)TrafficLightColor.Green].Objects, o => o!.GetComponent<BoxCollider>() != null);
        }

        // Walk every lane into every crossing point: on the stop line both incoming lanes meet a box, the
        // outgoing lanes beside them none. Lanes keep right of the centre line past a 1 m spacer, 3 m each.
        foreach (var point in plan.RoadGraph)
        {
            if (point.RoadLinks.Length < 3) continue;
            foreach (var link in point.RoadLinks)
            {
                var outward = Vector3.Normalize(link.Link!.Point - point.Point);
                // Outward turned a quarter in the ground plane: (0, 0, 1) gives (-1, 0, 0). Adding
                // it reaches the incoming lanes, subtracting it the outgoing ones.
                var side = new Vector3(-outward.Z, 0f, outward.X);
                var line = point.Point + outward * CityTrafficLights.StopLine + Vector3.UnitY;
                for (int lane = 1; lane <= CityPlan.LanesPerDirection; lane++)
                {
                    // Distance from the centre line to the middle of the lane: 1 + 0.5 * 3 = 2.5 m
                    // for lane 1, 5.5 m for lane 2.
                    float offset = CityPlan.SpacerWidth + (lane - 0.5f) * CityPlan.LaneWidth;
                    Assert.True(boxes.Exists(b => Inside(b, line + side * offset)), $"lane {lane} into {point.Point} from {outward}");
                    Assert.False(boxes.Exists(b => Inside(b, line - side * offset)), $"outgoing lane {lane} at {point.Point}");
                }
            }
        }
    }

    // Half the boxes are switched off (their light shows green): measured on the box itself.
    static bool Inside(BoxCollider box, Vector3 p)
    {
        // In the box's own space a comparison with half the size per axis is enough, however the
        // box is turned. A point on a face counts as inside.
        var local = Vector3.Abs(box.Transform.InverseTransformPoint(p) - box.Center);
        var half = box.Size * 0.5f;
        return local.X <= half.X && local.Y <= half.Y && local.Z <= half.Z;
    }

    [Fact]
    public void TheHorn_SoundsTwoTonesAtOnce()
    {
        var clip = TrafficSounds.HornClip();
        var data = clip.Data.ToArray();
        // The strength of one frequency in the clip (a single bin of a Fourier sum).
        double Strength(float f)
        {
            double re = 0, im = 0;
            for (int i = 0; i < data.Length; i++)
            {
                double a = 2 * Math.PI * f * i / clip.Frequency;
                re += data[i] * Math.Cos(a);
                im += data[i] * Math.Sin(a);
            }
            // The magnitude of both sums does not depend on the tone's phase, and dividing by the
            // sample count takes out the clip's length.
            return Math.Sqrt(re * re + im * im) / data.Length;
        }
        double low = Strength(TrafficSounds.HornLow), high = Strength(TrafficSounds.HornHigh), between = Strength(470f);
        Assert.True(low > 10 * between && high > 10 * between, $"{low} {high} {between}");
        Assert.True(data.Max(MathF.Abs) <= 1f);
        Assert.Equal(TrafficSounds.HornSeconds, clip.Length, 2);
    }
}
