using Engine;

namespace Game.Traffic;

/// <summary>
/// Places configured light packs in the level: a copy of <see cref="ConfigurateWorkpiecePrefab"/> on every
/// placeholder object named <see cref="WorkpieceName"/>, the copies alternating which direction shows red first.
/// </summary>
public class TrafficLightsGenerator : Behaviour
{
    public const string ContainerName = "Traffic Lights";
    public const string NoContainer = "Vehicle nodes container not found!";

    public GameObject? VehicleNodesContainer;
    public string WorkpieceName = "";
    public GameObject? ConfigurateWorkpiecePrefab;
    public GameObject? FourthTrafficLights;
    public GameObject? TripleTrafficLights;

    public void GenerateTrafficLightsPacks()
    {
        if (!VehicleNodesContainer.IsAlive())
        {
            Log.Error(LaneGraphFiles.LogTag, NoContainer);
            return;
        }
        PrepareContainer();
    }

    public void SpawnTrafficLightsPacks() { }

    /// <summary>The emptied "Traffic Lights" object, made when the scene has none.</summary>
    public static GameObject PrepareContainer()
    {
        var container = GameObject.Find(ContainerName);
        if (container == null) return new GameObject(ContainerName);
        var children = new List<Transform>();
        foreach (Transform child in container.Transform) children.Add(child);
        foreach (var child in children) DestroyImmediate(child.GameObject);
        return container;
    }

    public void GenerateTrafficLightsOnWorkpiece()
    {
        var container = PrepareContainer();
        if (ConfigurateWorkpiecePrefab == null || WorkpieceName.Length == 0) return;
        var found = new List<GameObject>();
        // The packs already placed and the pack's own placeholder are not places in the level.
        foreach (var t in FindObjectsOfType<Transform>(includeInactive: true))
            if (t.GameObject.Name == WorkpieceName && !t.IsChildOf(container.Transform) && !t.IsChildOf(ConfigurateWorkpiecePrefab.Transform))
                found.Add(t.GameObject);
        bool redFirst = false;
        foreach (var workpiece in found)
        {
            var copy = Instantiate(ConfigurateWorkpiecePrefab, container.Transform);
            if (copy.GetComponentInChildren<TrafficLight>(true) is { } light) light.RedFirst = redFirst;
            redFirst = !redFirst;
            // The copy is moved so that its own placeholder lands exactly on the found one.
            var own = copy.Transform.FindDeep(WorkpieceName);
            var target = workpiece.Transform;
            if (own != null)
            {
                var turn = target.Rotation * System.Numerics.Quaternion.Inverse(own.Rotation);
                copy.Transform.Rotation = turn * copy.Transform.Rotation;
                copy.Transform.Position += target.Position - own.Position;
            }
            else copy.Transform.SetPositionAndRotation(target.Position, target.Rotation);
            workpiece.SetActive(false);
        }
    }

    /// <summary>Drops destroyed objects from the phases of every light in the scene.</summary>
    public static void ClearTrafficLightsLinks()
    {
        foreach (var light in FindObjectsOfType<TrafficLight>(includeInactive: true)) light.ClearMissingObjects();
    }
}
