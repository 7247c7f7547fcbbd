using Engine;
using Game.Scenes.City;
using Game.Traffic;

namespace Game.Scenes.Traffic;

/// <summary>The city's traffic manager with both lane graphs of the plan.</summary>
public static class CityTraffic
{
    public const string ManagerName = "TrafficManager";
    public const float SideWalkLineSize = 0.9f;

    public static TrafficManager Place()
    {
        var go = new GameObject(ManagerName, active: false);
        var traffic = go.AddComponent<TrafficManager>();
        traffic.SerializedMapForVehicle = Resources.Load<TextAsset>(CityAssets.VehicleMapPath);
        traffic.SerializedMapForPedestrian = Resources.Load<TextAsset>(CityAssets.PedestrianMapPath);
        traffic.RoadLineSize = CityPlan.LaneWidth;
        // Two lanes each way share a sidewalk's middle: walkers keep within it and clear of the corners.
        traffic.SideWalkLineSize = SideWalkLineSize;
        traffic.AllowTraffic = true;
        traffic.AllowCivilians = true;
        go.SetActive(true);
        return traffic;
    }
}
