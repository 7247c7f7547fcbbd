using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Scenes.City;
using Game.Traffic;

namespace Game.Scenes.Traffic;

/// <summary>
/// A pair of lights at every junction of three or more arms: the north-south arms red first, the east-west arms
/// the other way, so the two directions are never both let go. Each arm's pole shows its colour in a lamp facing
/// the traffic that comes in on it, and while red or yellow a box across that arm's incoming lanes, on the stop
/// line before the crosswalk, holds the cars (their front boxes touch it).
/// </summary>
public static class CityTrafficLights
{
    public const float RedTime = 20f, YellowTime = 3f, GreenTime = 20f;
    /// <summary>Centre of the stop box from the junction's centre: just beyond the crosswalk.</summary>
    public const float StopLine = CityPlan.StreetHalfWidth + 0.5f;
    public const float StopBoxDepth = 1f, StopBoxHeight = 2f;
    const float PoleCorner = CityPlan.RoadHalfWidth + 0.6f;
    const float HeadHeight = 4f, HeadDepth = 0.35f, LampStep = 0.35f;

    static readonly Color RedLamp = new(1f, 0.1f, 0.05f), YellowLamp = new(1f, 0.8f, 0.1f), GreenLamp = new(0.1f, 1f, 0.3f);

    /// <summary>The arms of a junction, outward, with the light each belongs to.</summary>
    static readonly (Vector3 Out, bool NorthSouth)[] Arms =
    [
        (new Vector3(0f, 0f, 1f), true), (new Vector3(1f, 0f, 0f), false),
        (new Vector3(0f, 0f, -1f), true), (new Vector3(-1f, 0f, 0f), false),
    ];

    public static GameObject Build(CityPlan plan, Transform parent)
    {
        var root = new GameObject(TrafficLightsGenerator.ContainerName);
        root.Transform.SetParent(parent, false);
        var lamps = new[] { Lamp("RedLamp", RedLamp), Lamp("YellowLamp", YellowLamp), Lamp("GreenLamp", GreenLamp) };
        foreach (var junction in plan.Intersections)
        {
            if (junction.ArmCount < 3) continue;
            var centre = new Vector3(junction.Position.X, CityPlan.GroundHeight, junction.Position.Y);
            bool[] has = [junction.North, junction.East, junction.South, junction.West];
            Light(root.Transform, centre, has, northSouth: true, lamps);
            Light(root.Transform, centre, has, northSouth: false, lamps);
        }
        return root;
    }

    static Material Lamp(string name, Color colour) => new(name) { Color = colour, EmissionColor = colour, Unlit = true };

    static void Light(Transform parent, Vector3 centre, bool[] has, bool northSouth, Material[] lamps)
    {
        var go = new GameObject(northSouth ? "NorthSouth" : "EastWest", active: false);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = centre;
        var light = go.AddComponent<TrafficLight>();
        light.RedFirst = northSouth;
        var red = new LightObjects { TrafficLight = TrafficLightColor.Red, ActiveTime = RedTime };
        var yellow = new LightObjects { TrafficLight = TrafficLightColor.Yellow, ActiveTime = YellowTime };
        var green = new LightObjects { TrafficLight = TrafficLightColor.Green, ActiveTime = GreenTime };
        for (int i = 0; i < Arms.Length; i++)
        {
            var (outward, axis) = Arms[i];
            if (!has[i] || axis != northSouth) continue;
            // Traffic comes in against the arm's direction and keeps right: its lanes lie on this side.
            var side = new Vector3(-outward.Z, 0f, outward.X);
            var facing = Quaternions.LookRotation(outward, Vectors.Up);
            var head = centre + outward * PoleCorner + side * PoleCorner + new Vector3(0f, CityPlan.CurbHeight + HeadHeight, 0f) + outward * (HeadDepth * 0.5f + 0.02f);
            red.Objects.Add(LampObject(go.Transform, "Red", head + Vector3.UnitY * LampStep, facing, lamps[0]));
            yellow.Objects.Add(LampObject(go.Transform, "Yellow", head, facing, lamps[1]));
            green.Objects.Add(LampObject(go.Transform, "Green", head - Vector3.UnitY * LampStep, facing, lamps[2]));
            var stop = StopBox(go.Transform, centre + outward * StopLine + side * (CityPlan.SpacerWidth + CityPlan.LanesPerDirection * CityPlan.LaneWidth * 0.5f), facing);
            red.Objects.Add(stop);
            yellow.Objects.Add(stop);
        }
        light.LightAndObjects = [red, yellow, green];
        go.SetActive(true);
    }

    static GameObject LampObject(Transform parent, string name, Vector3 at, Quaternion facing, Material material)
    {
        var go = new GameObject(name, active: false);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        go.Transform.Rotation = facing;
        go.Transform.LocalScale = new Vector3(0.26f, 0.26f, 0.06f);
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.DrawDistance = CityBuilder.DetailDrawDistance;
        return go;
    }

    static GameObject StopBox(Transform parent, Vector3 at, Quaternion facing)
    {
        var go = new GameObject("StopLine", active: false) { Layer = Layers.TrafficPseudoObstacles };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at + new Vector3(0f, StopBoxHeight * 0.5f, 0f);
        go.Transform.Rotation = facing;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(CityPlan.LanesPerDirection * CityPlan.LaneWidth, StopBoxHeight, StopBoxDepth);
        return go;
    }
}
