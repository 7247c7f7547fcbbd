/*
 * Checks traffic lights that work out their colour from the running clock, so that a red-first and
 * a green-first light stay opposed without referring to each other. Light builds a light with a
 * marker object per phase, and On reads which marker is lit. The tests run a headless host and
 * compare colours, remaining times and markers with a schedule worked out by hand, or ask the
 * light for its colour at a given point of the cycle. Each test creates its host before any light,
 * since the lights live and are stepped in that host.
 */
using Engine;
using Engine.Hosting;
using Game.Traffic;

namespace Game.Tests.Citylife;

public class TrafficLightTests
{
    /// <summary>A light with the city's timings (Red 20 s, Yellow 3 s, Green 20 s) and one marker object per phase.</summary>
    static TrafficLight Light(bool redFirst, bool active = true, params TrafficLightColor[] colors)
    {
        // Without colours the phases are listed in the order of the enum's values, so index 0, 1
        // and 2 is both the array slot and the colour's number; the pair test relies on that
        // match.
        if (colors.Length == 0) colors = [TrafficLightColor.Red, TrafficLightColor.Yellow, TrafficLightColor.Green];
        // Created inactive because the light settles its colour as soon as it is activated, so
        // RedFirst and the phases must be filled in first.
        var go = new GameObject(redFirst ? "RedFirst" : "GreenFirst", active: false);
        var light = go.AddComponent<TrafficLight>();
        light.RedFirst = redFirst;
        light.LightAndObjects = new LightObjects[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var marker = new GameObject(colors[i].ToString());
            marker.Transform.SetParent(go.Transform, false);
            light.LightAndObjects[i] = new LightObjects
            {
                TrafficLight = colors[i],
                ActiveTime = colors[i] == TrafficLightColor.Yellow ? 3f : 20f,
                Objects = { marker },
            };
        }
        if (active) go.SetActive(true);
        return light;
    }

    /// <summary>
    /// The phase is a slot in LightAndObjects, not a colour: with only Red and Green listed, slot 1
    /// is Green.
    /// </summary>
    static bool On(TrafficLight light, int phase) => light.LightAndObjects[phase].Objects[0]!.ActiveSelf;

    [Fact]
    public void APair_NeverShowsTheSameEndColour_AndRepeatsEveryTwoCycles()
    {
        using var host = new HeadlessHost();
        var red = Light(redFirst: true);
        var green = Light(redFirst: false);
        host.Frame();
        // A cycle runs from the middle of one end colour to the middle of the other: 10 + 3 + 10 =
        // 23 s. The next cycle walks back, which makes the full pattern 46 s.
        Assert.Equal(23f, red.CycleTime, 3);
        Assert.Equal((TrafficLightColor.Red, TrafficLightColor.Green), (red.CurrentColor, green.CurrentColor));

        var seen = new List<(float T, TrafficLightColor Red, TrafficLightColor Green)>();
        var phases = new HashSet<TrafficLightColor>();
        for (int frame = 0; frame < 60 * 100; frame++)
        {
            host.Frame();
            // Yellow is exempt because both lights pass through it together, from 10 to 13 s and
            // from 33 to 36 s.
            Assert.False(red.CurrentColor == green.CurrentColor && red.CurrentColor != TrafficLightColor.Yellow,
                $"both {red.CurrentColor} at {Time.Elapsed:F2} s");
            // Exactly the shown phase has its objects on.
            for (int i = 0; i < 3; i++) Assert.Equal((int)red.CurrentColor == i, On(red, i));
            seen.Add((Time.Elapsed, red.CurrentColor, green.CurrentColor));
            phases.Add(red.CurrentColor);
        }
        Assert.Equal(3, phases.Count);

        // Red 10 s, Yellow 3, Green 20, Yellow 3, Red 20 ...: sampled away from the changes.
        (float At, TrafficLightColor Color)[] expected =
        [
            (5f, TrafficLightColor.Red), (11.5f, TrafficLightColor.Yellow), (20f, TrafficLightColor.Green),
            (34.5f, TrafficLightColor.Yellow), (45f, TrafficLightColor.Red), (51f, TrafficLightColor.Red),
            (57.5f, TrafficLightColor.Yellow), (70f, TrafficLightColor.Green),
        ];
        foreach (var (at, color) in expected)
            Assert.Equal(color, seen.Find(s => s.T >= at).Red);
        // The pattern of the pair repeats every 46 s.
        foreach (var s in seen)
        {
            // Stopping at 50 s covers more than one whole pattern while leaving room in the run
            // for the partner sample 46 s later.
            if (s.T > 50f) break;
            var later = seen.Find(x => x.T >= s.T + 46f - 1e-3f);
            // Drops a sample with no partner close to 46 s later; when Find matches nothing it
            // returns a default entry with T = 0, which is dropped here too.
            if (MathF.Abs(later.T - (s.T + 46f)) > 0.01f) continue;
            if (NearChange(s.T)) continue;
            Assert.Equal((s.Red, s.Green), (later.Red, later.Green));
        }
    }

    // The lights change on physics steps; a frame that lands on a change may see either side of it.
    static bool NearChange(float t)
    {
        // Offsets within the 46 s pattern. 23 is absent because the end colour carries on across
        // the turn of the cycle: Green holds from 13 to 33 s. For example, t = 56.02 gives u =
        // 10.02, which counts as near 10.
        float[] changes = [10f, 13f, 33f, 36f];
        float u = t % 46f;
        foreach (var c in changes)
            if (MathF.Abs(u - c) < 0.05f) return true;
        return u < 0.05f || u > 45.95f;
    }

    [Theory]
    // A light enabled at 35 s: 12 s into the odd cycle; red-first walks back from Green (10 s) then Yellow.
    [InlineData(true, 12f, false, TrafficLightColor.Yellow, 1f)]
    [InlineData(false, 12f, false, TrafficLightColor.Yellow, 1f)]
    [InlineData(false, 5f, false, TrafficLightColor.Red, 5f)]
    [InlineData(true, 0f, true, TrafficLightColor.Red, 10f)]
    [InlineData(false, 0f, true, TrafficLightColor.Green, 10f)]
    [InlineData(true, 22f, true, TrafficLightColor.Green, 1f)]
    public void TheColourAtAPointOfTheCycle(bool redFirst, float phaseTime, bool evenCycle, TrafficLightColor color, float left)
    {
        using var host = new HeadlessHost();
        var light = Light(redFirst);
        // The position in the cycle is passed in, so no frames are run. Green-first, 5 s into the
        // odd cycle: that cycle opens with the second 10 s of Red, leaving 5 s.
        Assert.Equal(color, light.CalculateCurrentColor(phaseTime, evenCycle, out float length, out _));
        Assert.Equal(left, length, 3);
    }

    [Fact]
    public void ALightEnabledLate_JoinsTheClock()
    {
        using var host = new HeadlessHost();
        var light = Light(redFirst: true, active: false);
        host.Seconds(35f);
        light.GameObject.SetActive(true);
        // Asserted with no frame in between, so activation alone must pick the phase: 35 - 23 = 12
        // s into the odd cycle, with Yellow ending at 13.
        Assert.Equal(TrafficLightColor.Yellow, light.CurrentColor);
        Assert.Equal(1f, light.SignalTimeLeft, 1);
        Assert.True(On(light, 1));
        Assert.False(On(light, 0) || On(light, 2));
    }

    [Fact]
    public void APhaseWithNoObjectsForItsColour_IsSkippedAtOnce()
    {
        using var host = new HeadlessHost();
        // Red and Green only: stepping reaches index 1, whose colour no phase has.
        var light = Light(redFirst: true, active: true, TrafficLightColor.Red, TrafficLightColor.Green);
        bool greenSeen = false;
        for (int i = 0; i < 60 * 11; i++)
        {
            host.Frame();
            // Accumulated over the frames, so Green's marker being lit after even one of them
            // fails the test.
            greenSeen |= On(light, 1);
        }
        // Index 1 is a colour no phase has: nothing lights and it lasts no time; past the end the light turns
        // back through it to Red, so the phase listed second never shows.
        Assert.False(greenSeen);
        Assert.Equal(TrafficLightColor.Red, light.CurrentColor);
        Assert.True(On(light, 0));
    }

    [Fact]
    public void ForDrawing_TheStopBoxesTakeTheShownColour_OrTheirSidesColourWhenStopped()
    {
        using var host = new HeadlessHost();
        var light = Light(redFirst: false);
        var stop = new GameObject("Stop") { Layer = Layers.TrafficPseudoObstacles };
        stop.AddComponent<BoxCollider>().IsTrigger = true;
        stop.Transform.SetParent(light.Transform, false);
        // A box outside the stop-box layer; the exact one-item list expected below proves that it
        // is left out.
        new GameObject("Lamp").AddComponent<BoxCollider>().Transform.SetParent(light.Transform, false);
        var boxes = new List<(BoxCollider Box, Color Color)>();
        light.CollectDebugBoxes(boxes);
        Assert.Empty(boxes);

        TrafficLight.IsDebug = true;
        light.CollectDebugBoxes(boxes);
        Assert.Equal([(stop.GetComponent<BoxCollider>()!, TrafficLight.colorsByType[TrafficLightColor.Green])], boxes);
        // Green-first shows Green to 10 s, Yellow to 13 and Red to 33, so 20 s lands well inside
        // Red.
        host.Seconds(20f);
        boxes.Clear();
        light.CollectDebugBoxes(boxes);
        Assert.Equal(TrafficLight.colorsByType[TrafficLightColor.Red], boxes[0].Color);
        // Switched off while showing Red, so the Green expected next can only come from its
        // RedFirst setting, not from the last colour shown.
        light.GameObject.SetActive(false);
        boxes.Clear();
        light.CollectDebugBoxes(boxes);
        Assert.Equal(TrafficLight.colorsByType[TrafficLightColor.Green], boxes[0].Color);
    }
}
