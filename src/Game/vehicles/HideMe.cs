using Engine;

namespace Game.Vehicle;

/// <summary>Hides model parts while the hero is seated in a vehicle.</summary>
public class HideMe : Behaviour
{
    public GameObject[] Models = [];
    [NonSerialized] public bool isHiden;

    protected override void Update()
    {
        bool seated = PlayerInteractionsManager.Instance is { sitInVehicle: true };
        if (isHiden == seated || Models.Length == 0) return;
        foreach (var m in Models) if (m.IsAlive()) m.SetActive(!seated);
        isHiden = seated;
    }
}
