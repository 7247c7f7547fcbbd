using Engine;

namespace Game.Traffic;

/// <summary>A marker in the city: its position says which sector's pedestrians its mix describes.</summary>
public sealed class CivilianWeightObject : Behaviour
{
    public PrefabDistribution Distribution = new();
    public bool IsDebug;
}
