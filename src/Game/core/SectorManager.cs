/*
 * Tracks which sectors of a square grid are active around a moving viewer. Awake takes the
 * starting sector and its neighbours; after that FixedUpdate drives a slow check that measures the
 * viewer's horizontal velocity, adjusts its own period and compares sectors. Only a change of
 * sector rebuilds the active set, and listeners then receive the differences as arrays of sector
 * numbers. Sectors are numbered column + row * SectorLineCount, with -1 for anywhere off the grid.
 * A second manager in the same runtime stays idle and leaves the first one in charge.
 */
using System.Numerics;
using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// A square grid of sectors centred on the manager; the sectors around the viewer (and, at speed, around the
/// sector ahead) are active. Spawners ask <see cref="IsInActiveSector"/>; the stash manager listens to the
/// activation and deactivation notifications.
/// </summary>
public sealed class SectorManager : Behaviour
{
    public const float VelocityEpsilon = 0.1f;
    public const float ExtraSectorsAtVelocity = 15f;
    const float AheadDirectionThreshold = 0.3f;

    public delegate void SectorStatusChange(int[] sectors);

    static readonly InstanceSlot<SectorManager> instance = new();

    /// <summary>
    /// Where the viewer comes from. The main camera by default (the object tagged "MainCamera"); the camera
    /// component can point this at its own transform once it exists.
    /// </summary>
    public static Func<Transform?> ViewerProvider { get => _viewerProvider.Value; set => _viewerProvider.Value = value; }

    /// <summary>
    /// DefaultViewer is stored as the value itself, not called as a factory, so the camera is
    /// looked up only when a viewer is needed.
    /// </summary>
    static readonly RuntimeLocal<Func<Transform?>> _viewerProvider = new(DefaultViewer);

    /// <summary>
    /// The longest period, used at rest; speed shortens it in SectorStatusUpdate.
    /// </summary>
    public float SectorUpdateTime = 2f;
    public float SectorUpdateTimeSpeedFactor = 0.2f;
    public float SectorSize = 100f;
    public int SectorLineCount = 10;
    public bool IsDebug;

    [NonSerialized] SectorStatusChange? activateSectors;
    [NonSerialized] SectorStatusChange? deactivateSectors;
    [NonSerialized] SlowUpdateProc? sectorUpdateProc;
    [NonSerialized] Transform? dynamicWorldCenter;
    [NonSerialized] int viewerSector = -1;
    [NonSerialized] int[] activeSectors = [];
    [NonSerialized] public int[] debugActiveSectors = [];
    [NonSerialized] public int[] debugDeactiveSectors = [];
    [NonSerialized] Vector3 dynamicCenterVelocity;
    [NonSerialized] Vector3 dynamicWorldCenterOld;
    [NonSerialized] bool idle;

    public static Transform? DefaultViewer() => GameObject.FindWithTag("MainCamera")?.Transform;

    public static SectorManager Instance
        => instance.Value ?? throw new InvalidOperationException("SectorManager is not initialized");

    /// <summary>The stored instance without the failure, for callers that may run before a manager exists.</summary>
    public static SectorManager? InstanceOrNull => instance.Value;

    public Vector3 StartPoint
    {
        get
        {
            // With the defaults half is 500, so the grid runs from 500 below to 500 above the
            // manager's x and z.
            float half = SectorSize * SectorLineCount / 2f;
            var p = Transform.Position;
            return new Vector3(p.X - half, p.Y, p.Z - half);
        }
    }

    public Vector3 EndPoint
    {
        get
        {
            float half = SectorSize * SectorLineCount / 2f;
            var p = Transform.Position;
            return new Vector3(p.X + half, p.Y, p.Z + half);
        }
    }

    /// <summary>The viewer's current position; the grid's centre while there is no viewer.</summary>
    public Vector3 DynamicWorldCenter
    {
        get
        {
            // The viewer is cached until it dies, so a new ViewerProvider takes effect only once
            // the current viewer is gone.
            if (!dynamicWorldCenter.IsAlive()) dynamicWorldCenter = ViewerProvider();
            return dynamicWorldCenter.IsAlive() ? dynamicWorldCenter!.Position : Transform.Position;
        }
    }

    public float SectorCount => SectorLineCount * SectorLineCount;

    /// <summary>
    /// Judged by the velocity of the last check, not the present one.
    /// </summary>
    public bool IsExtraSectors => dynamicCenterVelocity.Length() > ExtraSectorsAtVelocity;

    public float DynamicSectorSize => IsExtraSectors ? SectorSize * 2f : SectorSize;

    /// <summary>The viewer's sector at the last check.</summary>
    public int ViewerSector => viewerSector;

    /// <summary>The period the check runs at now.</summary>
    public float CheckPeriod => sectorUpdateProc?.UpdateTime ?? 0f;

    protected override void Awake()
    {
        if (instance.Value != null && instance.Value != this)
        {
            // An idle manager has no sectorUpdateProc, which is why FixedUpdate must test this
            // flag first.
            idle = true;
            return;
        }
        instance.Set(this);
        sectorUpdateProc = new SlowUpdateProc(SectorStatusUpdate, 1f);
        var center = DynamicWorldCenter;
        viewerSector = GetSector(center);
        // The starting set is not announced: listeners hear only later changes and must ask for
        // the active sectors themselves.
        activeSectors = GetAroundSectors(viewerSector);
        dynamicWorldCenterOld = center;
        if (IsDebug)
        {
            AddOnActivateListener(s => debugActiveSectors = s);
            AddOnDeactivateListener(s => debugDeactiveSectors = s);
        }
    }

    protected override void FixedUpdate()
    {
        if (idle) return;
        sectorUpdateProc!.ProceedOnFixedUpdate();
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    public void AddOnActivateListener(SectorStatusChange handler) => activateSectors += handler;

    public void AddOnDeactivateListener(SectorStatusChange handler) => deactivateSectors += handler;

    public int GetSector(Vector3 position)
    {
        var start = StartPoint;
        var end = EndPoint;
        // This test must come before the casts, which round toward zero and would put a point just
        // outside the start edge into column or row 0.
        if (position.X < start.X || position.X > end.X || position.Z < start.Z || position.Z > end.Z) return -1;
        // With the manager at the origin and the defaults, x = 120 and z = -30 give column 6 and
        // row 4, so sector 46. A point exactly on the end edge gives column or row 10, which
        // SectorByCoords turns into -1.
        int column = (int)((position.X - start.X) / SectorSize);
        int row = (int)((position.Z - start.Z) / SectorSize);
        return SectorByCoords(column, row);
    }

    public bool IsInActiveSector(Vector3 position)
    {
        int sector = GetSector(position);
        // Off-grid positions all map to -1, so they count as active while the viewer is off the
        // grid too.
        return sector == viewerSector || Array.IndexOf(activeSectors, sector) >= 0;
    }

    public int[] GetAllActiveSectors()
    {
        var result = new int[activeSectors.Length + 1];
        activeSectors.CopyTo(result, 0);
        // On the grid the viewer's sector is already in activeSectors and so appears twice; off
        // the grid the result is just -1.
        result[^1] = viewerSector;
        return result;
    }

    public void GetAllActiveSectorsNonAlloc(List<int> result)
    {
        // Appends without clearing, so the caller empties the list between uses.
        for (int i = 0; i < activeSectors.Length; i++) result.Add(activeSectors[i]);
        result.Add(viewerSector);
    }

    public int[] GetAroundSectors(int sector)
    {
        if (sector < 0 || sector >= SectorLineCount * SectorLineCount) return [];
        GetSectorCoords(sector, out int column, out int row);
        // Counting the columns and rows that exist sizes the array exactly: 4 sectors at a corner,
        // 6 along an edge, 9 inside.
        int columns = (column > 0 ? 1 : 0) + 1 + (column < SectorLineCount - 1 ? 1 : 0);
        int rows = (row > 0 ? 1 : 0) + 1 + (row < SectorLineCount - 1 ? 1 : 0);
        var result = new int[columns * rows];
        int n = 0;
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (dx == 0 && dz == 0) continue;
                int neighbour = SectorByCoords(column + dx, row + dz);
                if (neighbour >= 0) result[n++] = neighbour;
            }
        // The sector itself goes last, in the one slot the neighbours leave.
        result[n] = sector;
        return result;
    }

    public float DistanceInSectors(int a, int b)
    {
        GetSectorCoords(a, out int ax, out int az);
        GetSectorCoords(b, out int bx, out int bz);
        float dx = ax - bx, dz = az - bz;
        // Straight-line distance in sector units: sectors 0 and 43 lie 3 columns and 4 rows apart,
        // which gives 5.
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public Vector3 GetSectorCenter(int sector)
    {
        GetSectorCoords(sector, out int column, out int row);
        var start = StartPoint;
        // The half step moves from the sector's corner to its middle; the height is the manager's.
        return new Vector3(start.X + (column + 0.5f) * SectorSize, start.Y, start.Z + (row + 0.5f) * SectorSize);
    }

    public int SectorByCoords(int column, int row)
    {
        if (column < 0 || column >= SectorLineCount || row < 0 || row >= SectorLineCount) return -1;
        return column + row * SectorLineCount;
    }

    public void GetSectorCoords(int sector, out int column, out int row)
    {
        // Undoes SectorByCoords (46 gives column 6, row 4) without a range check, so callers must
        // rule out -1 first.
        column = sector % SectorLineCount;
        row = sector / SectorLineCount;
    }

    void SectorStatusUpdate()
    {
        var center = DynamicWorldCenter;
        // Height is dropped, so climbing or falling does not count as speed.
        var motion = new Vector3(center.X - dynamicWorldCenterOld.X, 0f, center.Z - dynamicWorldCenterOld.Z);
        float dt = sectorUpdateProc!.DeltaTime;
        dynamicCenterVelocity = dt > 0f ? motion / dt : Vector3.Zero;
        float speed = dynamicCenterVelocity.Length();
        // Tiny drift counts as standing still, which keeps the period at its full length.
        if (speed < VelocityEpsilon)
        {
            dynamicCenterVelocity = Vector3.Zero;
            speed = 0f;
        }
        // A faster viewer is checked more often, so it crosses fewer sectors between checks: with
        // the defaults 2 s at rest, and 2 / (20 * 0.2 + 1) = 0.4 s at speed 20.
        sectorUpdateProc.UpdateTime = SectorUpdateTime / (speed * SectorUpdateTimeSpeedFactor + 1f);

        int newViewerSector = GetSector(center);
        if (newViewerSector != viewerSector) ChangeViewerSector(newViewerSector, speed);
        dynamicWorldCenterOld = center;
    }

    void ChangeViewerSector(int newViewerSector, float speed)
    {
        // Off the grid this is empty, so every sector active until now is deactivated. Moving
        // slowly from sector 44 to 45 activates 36, 46 and 56 and deactivates 33, 43 and 53.
        var newSet = new List<int>(GetAroundSectors(newViewerSector));
        // The speed matters only at a sector change; speeding up or slowing down within a sector
        // leaves the set alone. The two neighbourhoods overlap, hence the duplicate check below.
        if (speed > ExtraSectorsAtVelocity)
        {
            int ahead = SectorAhead(newViewerSector);
            if (ahead >= 0)
                foreach (int s in GetAroundSectors(ahead))
                    if (!newSet.Contains(s)) newSet.Add(s);
        }

        var activated = new List<int>();
        foreach (int s in newSet)
            if (Array.IndexOf(activeSectors, s) < 0) activated.Add(s);
        var deactivated = new List<int>();
        foreach (int s in activeSectors)
            if (!newSet.Contains(s)) deactivated.Add(s);

        // Handlers still see the old set and the old viewer sector.
        try
        {
            activateSectors?.Invoke(activated.ToArray());
            deactivateSectors?.Invoke(deactivated.ToArray());
        }
        finally
        {
            // Being in the finally block, this takes effect even if a handler throws, so the next
            // check does not repeat the same change.
            activeSectors = newSet.ToArray();
            viewerSector = newViewerSector;
        }
    }

    int SectorAhead(int sector)
    {
        if (sector < 0) return -1;
        // Needs a velocity other than zero, which the caller's speed test ensures; normalizing
        // zero would give NaN.
        var dir = Vector3.Normalize(dynamicCenterVelocity);
        GetSectorCoords(sector, out int column, out int row);
        // Each axis steps by itself, so a diagonal heading moves both column and row, while one
        // within about 17 degrees of an axis moves along that axis only.
        if (MathF.Abs(dir.X) > AheadDirectionThreshold) column += MathF.Sign(dir.X);
        if (MathF.Abs(dir.Z) > AheadDirectionThreshold) row += MathF.Sign(dir.Z);
        return SectorByCoords(column, row);
    }
}
