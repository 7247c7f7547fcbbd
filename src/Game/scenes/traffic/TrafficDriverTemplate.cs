using System.Numerics;
using Engine;
using Game.Vehicle;

namespace Game.Scenes.Traffic;

/// <summary>The invisible driver of a civilian traffic car, pooled and parented under its car at the driver point.</summary>
public static class TrafficDriverTemplate
{
    public const string Name = "TrafficDriver";
    /// <summary>The front box before the driver sizes it by speed: about a car wide and tall.</summary>
    public static readonly Vector3 FrontBoxSize = new(1.8f, 1.2f, 2f);

    public static void Register(Catalogue.Builder catalogue) => catalogue.Template(Name, Build);

    public static GameObject Build()
    {
        // The front box is a sensor: it sees cars, people and the lights' stop boxes, not other sensors.
        var go = new GameObject(Name, active: false) { Layer = Layers.CollisionSensor };
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = FrontBoxSize;
        go.AddComponent<TrafficDriver>();
        return go;
    }
}
