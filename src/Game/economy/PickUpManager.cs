using System.Numerics;
using Engine;

namespace Game.GlobalComponent;

/// <summary>Places and tracks pick-ups; only the taken set that respawn points read exists so far.</summary>
public class PickUpManager : Behaviour
{
    static readonly InstanceSlot<PickUpManager> instance = new();

    [NonSerialized] readonly HashSet<PickUp> takenPickups = new();

    /// <summary>The stored manager, else the first in the scene; none when the scene has none.</summary>
    public static PickUpManager? Instance
    {
        get
        {
            if (instance.Value != null) return instance.Value;
            instance.Set(FindObjectOfType<PickUpManager>());
            return instance.Value;
        }
    }

    /// <summary>A pick-up was dropped again: it counts as not taken.</summary>
    public void RegisterDropped(PickUp pickup) => takenPickups.Remove(pickup);

    /// <summary>The pick-up was taken (or removed by the cap on dropped pick-ups).</summary>
    public void OnPickupTaked(PickUp pickup) => takenPickups.Add(pickup);

    /// <summary>Whether the pick-up was taken since it was last registered as dropped.</summary>
    public bool PickupWasTaked(PickUp pickup) => takenPickups.Contains(pickup);

    /// <summary>Drops money at the point; the pick-up templates come with the pick-ups.</summary>
    public virtual void GenerateMoneyOnPoint(Vector3 position) { }

    /// <summary>Drops a health pack of the size (−1: any) at the point; the pick-up templates come with the pick-ups.</summary>
    public virtual void GenerateHealthPackOnPoint(Vector3 position, int type) { }

    /// <summary>Drops an energy pick-up at the point; the pick-up templates come with the pick-ups.</summary>
    public virtual void GenerateEnergyOnPoint(Vector3 position) { }
}
