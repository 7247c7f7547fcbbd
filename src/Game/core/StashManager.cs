using Engine;
using Game.Combat;
using Game.Traffic;

namespace Game.GlobalComponent;

/// <summary>
/// Keeps the city's static objects (street props, respawn points, traffic lights, effect areas) filed by sector
/// and switches them on only in the active sectors. Objects are filed once, by where they stand at the first frame.
/// </summary>
public class StashManager : Behaviour
{
    const string LogTag = "Stash";

    static readonly InstanceSlot<StashManager> instance = new();

    public GameObject? RootCity;
    public GameObject?[] ObjectsToManage = [];

    [NonSerialized] readonly Dictionary<int, List<GameObject>> objectsMap = new();
    [NonSerialized] bool started;

    /// <summary>The stored manager, else the first in the scene; none when the scene has none.</summary>
    public static StashManager? Instance
    {
        get
        {
            if (instance.Value != null) return instance.Value;
            instance.Set(FindObjectOfType<StashManager>());
            return instance.Value;
        }
    }

    /// <summary>The objects filed under a sector (−1: outside the grid).</summary>
    public IReadOnlyList<GameObject> ObjectsIn(int sector) => objectsMap.TryGetValue(sector, out var list) ? list : [];

    protected override void Awake()
    {
        if (instance.Value != null && instance.Value != this) return;
        instance.Set(this);
    }

    protected override void Start()
    {
        var sectors = SectorManager.Instance;
        var active = sectors.GetAllActiveSectors();
        foreach (var obj in ObjectsToManage)
            if (obj.IsAlive()) File(obj!, sectors, active);
        sectors.AddOnActivateListener(SectorsToUnstash);
        sectors.AddOnDeactivateListener(SectorsToStash);
        ObjectsToManage = [];
        started = true;
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    /// <summary>
    /// Files one more object, such as a respawn point placed after the gathering: before the first frame it joins the
    /// list; later it goes into the sector it stands in, on or off with it.
    /// </summary>
    public void Manage(GameObject obj)
    {
        if (!started)
        {
            ObjectsToManage = [.. ObjectsToManage, obj];
            return;
        }
        var sectors = SectorManager.Instance;
        File(obj, sectors, sectors.GetAllActiveSectors());
    }

    /// <summary>Files <paramref name="obj"/> under the sector it stands in, on when that sector is among <paramref name="active"/>.</summary>
    void File(GameObject obj, SectorManager sectors, int[] active)
    {
        int sector = sectors.GetSector(obj.Transform.Position);
        if (!objectsMap.TryGetValue(sector, out var list)) objectsMap[sector] = list = new List<GameObject>();
        list.Add(obj);
        obj.SetActive(Array.IndexOf(active, sector) >= 0);
    }

    public void SectorsToUnstash(int[] sectors) => SetSectorsActive(sectors, true);

    public void SectorsToStash(int[] sectors) => SetSectorsActive(sectors, false);

    void SetSectorsActive(int[] sectors, bool active)
    {
        foreach (int sector in sectors)
        {
            if (!objectsMap.TryGetValue(sector, out var list)) continue;
            foreach (var obj in list)
                if (obj.IsAlive()) obj.SetActive(active);
        }
    }

    /// <summary>Gathers the objects to manage: street props under the city root, respawn points, traffic lights and effect areas.</summary>
    public void UpdateObjects()
    {
        var gathered = new List<GameObject>();
        int props = 0;
        if (RootCity.IsAlive())
            foreach (var p in RootCity!.GetComponentsInChildren<PseudoDynamicObject>())
            {
                gathered.Add(p.GameObject);
                props++;
            }
        foreach (var r in FindObjectsOfType<ObjectRespawner>()) gathered.Add(r.GameObject);
        foreach (var t in FindObjectsOfType<TrafficLight>()) gathered.Add(t.GameObject);
        foreach (var e in FindObjectsOfType<EffectArea>()) gathered.Add(e.GameObject);

        var result = new List<GameObject?>();
        foreach (var obj in ObjectsToManage)
        {
            if (!obj.IsAlive()) continue;
            result.Add(obj);
            gathered.RemoveAll(g => g == obj);
        }
        int added = 0;
        foreach (var g in gathered)
        {
            if (result.Contains(g)) continue;
            result.Add(g);
            added++;
        }
        ObjectsToManage = [.. result];
        Log.Info(LogTag, string.Format("Added {0}/{1} Managing objects found. \nManaging objects: {2}", added, props, ObjectsToManage.Length));
    }
}
