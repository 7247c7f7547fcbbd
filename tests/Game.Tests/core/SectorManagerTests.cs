/*
 * Pins down how a sector manager divides the ground into a 10 by 10 grid of 100-unit squares and
 * decides which squares around the viewer are active. Each test builds a viewer and a manager,
 * mostly through Make, then either queries the manager at once or lets the headless host run time
 * in 0.02 s steps and reads what the two listener lists collected. xUnit creates the class anew
 * for each test, so host, lists and viewer are not shared between tests.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;

namespace Game.Tests.Core;

/// <summary>Moves its object at a fixed velocity every physics step.</summary>
public class ViewerMover : Behaviour
{
    public Vector3 Velocity;
    /// <summary>
    /// Adding to the current position lets a test move the viewer by hand in mid-run; with zero
    /// velocity it then stays where it was put.
    /// </summary>
    protected override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
}

public class SectorManagerTests : IDisposable
{
    const float Step = 0.02f;
    readonly HeadlessHost _host = new();
    readonly List<int[]> _activated = new();
    readonly List<int[]> _deactivated = new();
    GameObject _viewer = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The viewer is tagged and placed before the manager exists, and tests rely on that to read
    /// the active set without running a frame. The listeners are attached last, so the lists hold
    /// only what is announced from then on.
    /// </summary>
    SectorManager Make(Vector3 viewerAt, Vector3 velocity = default)
    {
        _viewer = new GameObject("Main Camera") { Tag = "MainCamera" };
        _viewer.Transform.Position = viewerAt;
        _viewer.AddComponent<ViewerMover>().Velocity = velocity;
        var manager = new GameObject("Sectors").AddComponent<SectorManager>();
        manager.AddOnActivateListener(s => _activated.Add(s));
        manager.AddOnDeactivateListener(s => _deactivated.Add(s));
        return manager;
    }

    /// <summary>
    /// Sector = row * 10 + column, x giving the column and z the row: (-450, 50) is column 0, row
    /// 5, so 50. The lower edge belongs to the grid and the upper one does not, hence -500 gives 0
    /// and 500 gives -1.
    /// </summary>
    [Theory]
    [InlineData(-500f, -500f, 0)]
    [InlineData(499.9f, 499.9f, 99)]
    [InlineData(500f, 0f, -1)]
    [InlineData(0f, 500f, -1)]
    [InlineData(-500.1f, 0f, -1)]
    [InlineData(50f, 50f, 55)]
    [InlineData(-450f, 50f, 50)]
    public void Numbering_CountsColumnsThenRowsFromTheStartCorner(float x, float z, int sector)
    {
        var manager = Make(Vector3.Zero);
        Assert.Equal(sector, manager.GetSector(new Vector3(x, 123f, z)));
    }

    /// <summary>
    /// The manager stands at the middle of its grid, so the start corner lies 500 lower in x and z:
    /// (1000, 0) becomes (500, -500), while y is kept.
    /// </summary>
    [Fact]
    public void GridFollowsTheManagersPosition()
    {
        _viewer = new GameObject("Main Camera") { Tag = "MainCamera" };
        var go = new GameObject("Sectors");
        go.Transform.Position = new Vector3(1000, 5, 0);
        var manager = go.AddComponent<SectorManager>();
        Assert.Equal(new Vector3(500, 5, -500), manager.StartPoint);
        Assert.Equal(0, manager.GetSector(new Vector3(500, 0, -500)));
        Assert.Equal(new Vector3(550, 5, -450), manager.GetSectorCenter(0));
        Assert.Equal(-1, manager.ViewerSector); // the viewer at the origin is outside this grid
    }

    /// <summary>
    /// Order matters here. For sector 0, column 0 gives 10, column 1 gives 1 and 11, and the sector
    /// itself comes last; neighbours beyond the border are dropped, and a number outside 0 to 99
    /// gives an empty array.
    /// </summary>
    public static TheoryData<int, int[]> Neighbourhoods => new()
    {
        { 0, [10, 1, 11, 0] },
        { 55, [44, 54, 64, 45, 65, 46, 56, 66, 55] },
        { 9, [8, 18, 19, 9] },
        { 5, [4, 14, 15, 6, 16, 5] },
        { 99, [88, 98, 89, 99] },
        { -1, [] },
        { 100, [] },
    };

    [Theory]
    [MemberData(nameof(Neighbourhoods))]
    public void Neighbourhood_ColumnOuterRowInner_SelfLast(int sector, int[] expected)
    {
        var manager = Make(Vector3.Zero);
        Assert.Equal(expected, manager.GetAroundSectors(sector));
    }

    [Fact]
    public void CoordinateHelpers()
    {
        var manager = Make(Vector3.Zero);
        manager.GetSectorCoords(37, out int c, out int r);
        Assert.Equal((7, 3), (c, r));
        Assert.Equal(-1, manager.SectorByCoords(10, 0));
        Assert.Equal(-1, manager.SectorByCoords(0, -1));
        Assert.Equal(5f, manager.DistanceInSectors(0, 34), 4);
        Assert.Equal(new Vector3(-450, 0, -450), manager.GetSectorCenter(0));
        Assert.Equal(100f, manager.SectorCount);
    }

    /// <summary>
    /// The neighbourhood of 55 already ends with 55 and the viewer's sector is appended once more,
    /// so 9 sectors make 10 entries. Tests that compare sets cut the last entry off with [..^1].
    /// </summary>
    [Fact]
    public void ViewerInSector55_AllActiveListsItTwice_AndNonAllocAppendsTheSame()
    {
        var manager = Make(new Vector3(50, 0, 50));
        var all = manager.GetAllActiveSectors();
        Assert.Equal(10, all.Length);
        Assert.Equal(2, all.Count(s => s == 55));
        Assert.Equal(55, all[^1]);

        var list = new List<int> { -7 };
        manager.GetAllActiveSectorsNonAlloc(list);
        Assert.Equal([-7, .. all], list);

        Assert.True(manager.IsInActiveSector(new Vector3(-50, 0, 150))); // 64
        Assert.False(manager.IsInActiveSector(new Vector3(-150, 0, 50))); // 53
    }

    [Fact]
    public void StandingStill_ChecksEveryTwoSeconds_AndAnnouncesNothing()
    {
        var manager = Make(new Vector3(50, 0, 50));
        _host.Seconds(10f, Step);
        Assert.Equal(2f, manager.CheckPeriod, 4);
        Assert.Empty(_activated);
        Assert.Empty(_deactivated);
    }

    /// <summary>
    /// The expected periods fit 2 / (1 + speed / 5). Even at 20 the viewer goes only from z = 10 to
    /// about 90 in 4 s, so no border is crossed.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f / 3f)]
    [InlineData(20f, 0.4f)]
    public void Moving_ShortensThePeriod(float speed, float period)
    {
        var manager = Make(new Vector3(-490, 0, 10), new Vector3(0, 0, speed));
        _host.Seconds(4f, Step);
        // The step grid makes the measured speed a little lower than the true one.
        Assert.InRange(manager.CheckPeriod, period - 0.005f, period + 0.02f);
    }

    [Fact]
    public void CrossingABorder_AnnouncesTheDifference_HandlersSeeTheOldSet()
    {
        var manager = Make(new Vector3(95, 0, 50));
        int seenViewer = 0;
        bool oldStillActive = false;
        manager.AddOnActivateListener(_ =>
        {
            seenViewer = manager.ViewerSector;
            // (-50, 50) is sector 54, which this move drops, so finding it active proves that
            // handlers run before the new set is stored.
            oldStillActive = manager.IsInActiveSector(new Vector3(-150, 0, 50)) is false && manager.IsInActiveSector(new Vector3(-50, 0, 50));
        });
        _host.Frame(Step);
        _viewer.Transform.Position = new Vector3(105, 0, 50); // sector 56, at walking speed
        _host.Seconds(2.1f, Step);

        Assert.Single(_activated);
        Assert.Equal([47, 57, 67], _activated[0].Order());
        Assert.Equal([44, 54, 64], _deactivated[0].Order());
        Assert.Equal(55, seenViewer);
        Assert.True(oldStillActive);
        Assert.Equal(56, manager.ViewerSector);
        Assert.Equal([45, 46, 47, 55, 56, 57, 65, 66, 67], manager.GetAllActiveSectors()[..^1].Order());
    }

    /// <summary>
    /// Columns 5 to 7 surround 56 and columns 6 to 8 surround 57; over rows 4 to 6 their union is 4
    /// * 3 = 12 sectors.
    /// </summary>
    [Fact]
    public void Above15MetresPerSecond_TheSectorsAheadJoin()
    {
        var manager = Make(new Vector3(10, 0, 50), new Vector3(20, 0, 0));
        _host.Until(() => manager.ViewerSector == 56, 1000, Step);

        Assert.True(manager.IsExtraSectors);
        Assert.Equal(200f, manager.DynamicSectorSize);
        var expected = manager.GetAroundSectors(56).Union(manager.GetAroundSectors(57)).Order();
        Assert.Equal(expected, manager.GetAllActiveSectors()[..^1].Order());
        Assert.Equal(12, manager.GetAllActiveSectors().Length - 1);
    }

    /// <summary>
    /// x = 310 is column 8. The next column, 9, is the last one, so there is nothing further ahead
    /// to add.
    /// </summary>
    [Fact]
    public void FastAtTheGridEdge_HasNoSectorAhead()
    {
        var manager = Make(new Vector3(810 - 500, 0, 50), new Vector3(20, 0, 0));
        _host.Until(() => manager.ViewerSector == 59, 1000, Step);
        Assert.Equal(manager.GetAroundSectors(59).Order(), manager.GetAllActiveSectors()[..^1].Order());
    }

    /// <summary>
    /// Any point off the grid maps to -1, the same number as the viewer's sector here, and
    /// therefore counts as active.
    /// </summary>
    [Fact]
    public void ViewerOutsideTheGrid_NothingIsActiveInside()
    {
        var manager = Make(new Vector3(600, 0, 0));
        Assert.Equal(-1, manager.ViewerSector);
        Assert.Equal([-1], manager.GetAllActiveSectors());
        Assert.True(manager.IsInActiveSector(new Vector3(-900, 0, 0)));
        Assert.False(manager.IsInActiveSector(Vector3.Zero));
    }

    [Fact]
    public void LeavingTheGrid_DeactivatesEverySector()
    {
        var manager = Make(new Vector3(450, 0, 450));
        _host.Frame(Step);
        _viewer.Transform.Position = new Vector3(700, 0, 450);
        _host.Seconds(2.1f, Step);
        // The activate listener is called even when nothing joins, with an empty array.
        Assert.Empty(_activated[0]);
        Assert.Equal([88, 89, 98, 99], _deactivated[0].Order());
        Assert.Equal(-1, manager.ViewerSector);
    }

    [Fact]
    public void Instance_FailsWithoutAManager_AndASecondManagerStaysIdle()
    {
        var e = Assert.Throws<InvalidOperationException>(() => SectorManager.Instance);
        Assert.Equal("SectorManager is not initialized", e.Message);

        var first = Make(new Vector3(50, 0, 50));
        var second = new GameObject("Sectors 2").AddComponent<SectorManager>();
        Assert.Same(first, SectorManager.Instance);
        _viewer.Transform.Position = new Vector3(150, 0, 50);
        _host.Seconds(3f, Step);
        Assert.Equal(56, first.ViewerSector);
        Assert.Equal(-1, second.ViewerSector);
    }

    [Fact]
    public void PausedGame_FreezesTheActiveSet()
    {
        var manager = Make(new Vector3(50, 0, 50));
        _host.Frame(Step);
        Time.TimeScale = 0f;
        _viewer.Transform.Position = new Vector3(150, 0, 50);
        // If checks followed real time, these 5 s would be long enough for the move to be noticed.
        _host.Seconds(5f, Step);
        Assert.Equal(55, manager.ViewerSector);
        Time.TimeScale = 1f;
        _host.Seconds(2.1f, Step);
        Assert.Equal(56, manager.ViewerSector);
    }
}
