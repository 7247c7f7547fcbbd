using System.Numerics;
using Engine;
using Game.Combat;

namespace Game.Vehicle;

/// <summary>The NPC seated at the wheel of a traffic or police car, as a posed model with its own hit box.</summary>
public class DummyDriver : Behaviour
{
    public delegate void DummyEvent();

    public GameObject? DriverModel;
    public GameObject? DriverNPC;
    public GameObject? DriverVehStatusPrefab;
    public float getOutAnimationLength = 2.8f;
    public bool DriverDead;
    [NonSerialized] public DriverStatus? DriverStatus;
    [NonSerialized] public DummyEvent? DummyExitEvent;

    /// <summary>Throws the driver out as a ragdoll; the seated driver's getting out comes with the seated drivers.</summary>
    public virtual void DropRagdoll(HitEntity? disturber, Vector3 direction, bool canWakeUp, bool isOnWater, float waterHight) { }
}
