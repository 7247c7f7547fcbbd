using Engine;
using Engine.Audio;

namespace Game.Vehicle;

/// <summary>Engine clips per gear and the gear-shift click of a vehicle.</summary>
public class VehicleSound : Behaviour
{
    public AudioClip? GearShiftSound;
    public List<AudioClip> EngineSounds = new();
}
