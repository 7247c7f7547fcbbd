using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Vehicle;

namespace Game.Scenes.Traffic;

/// <summary>
/// The invisible driver of a civilian traffic car, pooled and parented under its car at the driver point: its front
/// box (which it lengthens with speed) and the engine's hum, which it plays from the car's own engine sounds.
/// </summary>
public static class TrafficDriverTemplate
{
    public const string Name = "TrafficDriver";
    /// <summary>The front box before the driver sizes it by speed: about a car wide and tall.</summary>
    public static readonly Vector3 FrontBoxSize = new(1.8f, 1.2f, 2f);
    public const float EngineVolume = 0.5f, EngineMinDistance = 4f, EngineMaxDistance = 60f;

    public static void Register(Catalogue.Builder catalogue) => catalogue.Template(Name, Build);

    public static GameObject Build()
    {
        // The front box is a sensor: it sees cars, people and the lights' stop boxes, not other sensors.
        var go = new GameObject(Name, active: false) { Layer = Layers.TrafficSensor };
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = FrontBoxSize;
        var engine = go.AddComponent<AudioSource>();
        engine.Loop = true;
        engine.PlayOnAwake = false;
        engine.Volume = EngineVolume;
        engine.SpatialBlend = 1f;
        engine.MinDistance = EngineMinDistance;
        engine.MaxDistance = EngineMaxDistance;
        go.AddComponent<TrafficDriver>().EngineAudioSource = engine;
        return go;
    }
}
