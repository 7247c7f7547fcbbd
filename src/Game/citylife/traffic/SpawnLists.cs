using Engine;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Traffic;

/// <summary>A list of car templates.</summary>
public sealed class CarList : BaseListScriptable<GameObject>
{
    [NonSerialized] Random? random;

    /// <summary>A car drawn evenly; none from an empty list.</summary>
    public GameObject? GetRandomVehicle()
    {
        if (Count == 0) return null;
        random ??= GameRandom.Create();
        return Item(random.Next(Count));
    }
}

/// <summary>Cars of one kind of traffic and the driver component that takes their wheel.</summary>
public sealed class SpawnVehicleList : EngineObject
{
    /// <summary>A <see cref="TrafficDriver"/> for civilian traffic; an <see cref="Autopilot"/> or <see cref="TransformerAutopilot"/> for police.</summary>
    public GameObject? m_AutoPilotPrefab;
    public CarList m_VehicleList = new();
}

/// <summary>The police lists by wanted stars: entry i for i + 1 stars.</summary>
[Serializable]
public sealed class CopsSpawnLists
{
    public SpawnVehicleList[] m_Details = [];

    /// <summary>The list for the star count, the first below one star and the last beyond the lists; none without lists.</summary>
    public SpawnVehicleList? GetListByStar(int starCount)
        => m_Details.Length == 0 ? null : m_Details[Math.Clamp(starCount - 1, 0, m_Details.Length - 1)];
}

/// <summary>Who sits at the wheel of each car model; the default driver for the others.</summary>
public sealed class VehicleDriversWeight : Behaviour
{
    [Serializable]
    public sealed class VehicleDistribution
    {
        public GameObject? Vehicle;
        public PrefabDistribution Distribution = new();
    }

    public DummyDriver? DefaultDriver;
    public VehicleDistribution[] VehicleDistributions = [];

    /// <summary>A driver drawn from the model's mix; the default when the model has none or the draw is no driver.</summary>
    public DummyDriver? GetVehicleDriver(GameObject vehicle)
    {
        foreach (var entry in VehicleDistributions)
        {
            if (entry.Vehicle != vehicle) continue;
            var prefab = entry.Distribution.GetRandomPrefab();
            return prefab != null && prefab.GetComponent<DummyDriver>() is { } driver ? driver : DefaultDriver;
        }
        return DefaultDriver;
    }

    /// <summary>A model's mix whose weights add up to 0 cannot be drawn from: it is refused with one error each and the default driver serves.</summary>
    public void RefuseUndrawable()
    {
        int kept = 0;
        foreach (var entry in VehicleDistributions)
        {
            if (entry.Distribution.IsDrawable) VehicleDistributions[kept++] = entry;
            else Log.Error(TrafficManager.LogTag, $"The drivers of '{entry.Vehicle?.Name}' have weights that sum to 0; the default driver takes their cars");
        }
        if (kept < VehicleDistributions.Length) Array.Resize(ref VehicleDistributions, kept);
    }
}
