/*
 * Drives the minimap, its marks, the user waypoint, station icons and the pinch zoom against a
 * small hand-built world. The constructor wires a MiniMap with its camera, target, icons and map
 * plane, switches it on and runs one frame; tests then change the map or the scene, step the host
 * where needed, and read transforms, sizes and colours. Ground is the x-z plane, with x east and z
 * north, and tap offsets are measured in metres from the map's centre. Members are protected and
 * Dispose is virtual, which lets a derived fixture build on the same scene.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Traffic;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>A map over a 1000 m square world centred at the origin, following a hero at (40, 0, 30).</summary>
public class MiniMapTests : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly MiniMap Map;
    protected readonly GameObject Hero;
    protected readonly Image Icon, Cone;
    protected readonly Transform Camera;

    public MiniMapTests()
    {
        Hero = new GameObject("Hero");
        // The height of 2 differs from the map's own 0, so the tests can tell that only x and z
        // are followed.
        Hero.Transform.Position = new Vector3(40f, 2f, 30f);
        Camera = new GameObject("GameCamera").Transform;
        var world = new GameObject("WorldSpace");
        world.Transform.Position = new Vector3(0f, -30f, 0f);
        // Turned 90° about x, the rect lies flat: its width runs along x and its height along z.
        world.Transform.Rotation = Quaternions.Euler(90f, 0f, 0f);
        var rect = world.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1000f, 1000f);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Icon = RectTransform.Create("Icon", canvas).GameObject.AddComponent<Image>();
        Cone = RectTransform.Create("Cone", canvas).GameObject.AddComponent<Image>();

        // Kept inactive until every reference is set, since an active object would wake its
        // components as they are added.
        var go = new GameObject("MiniMap", active: false);
        go.Transform.Rotation = Quaternions.Euler(90f, 0f, 0f);
        var cam = go.AddComponent<Engine.Rendering.Camera>();
        cam.Orthographic = true;
        cam.FarClipPlane = 50f;
        cam.CullingMask = Layers.Mask(Layers.MiniMap);
        Map = go.AddComponent<MiniMap>();
        Map.MiniMapCamera = cam;
        Map.WorldSpace = rect;
        Map.Target = Hero;
        Map.GameCamera = Camera;
        Map.PlayerIcon = Icon;
        Map.VisibleAreaImage = Cone;
        Map.MapPlanePosition = new Vector3(0f, -30f, 0f);
        Map.MapPlaneScale = new Vector3(100f, 1f, 100f);
        Map.UserMark = new GameObject("UserMark", active: false);
        var player = new GameObject("PlayerMark");
        player.AddComponent<MarkForMiniMap>();
        Map.PlayerMark = player;
        go.SetActive(true);
        Host.Frame();
    }

    public virtual void Dispose() => Host.Dispose();

    protected Vector3 Centre => Map.Transform.Position;
    /// <summary>
    /// An orthographic size is half the view's height: 120 shows 240 m from south to north.
    /// </summary>
    protected float Size => Map.MiniMapCamera!.OrthographicSize;

    [Fact]
    public void TheMinimap_IsNorthUp_FollowsItsTarget_AndTurnsOnlyTheArrowAndTheCone()
    {
        Assert.Equal(120f, Size);
        Assert.False(Map.PlayerMark!.ActiveSelf);
        Hero.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        Camera.Rotation = Quaternions.Euler(20f, 45f, 0f);
        Host.Frame();
        Assert.Equal(new Vector3(40f, 0f, 30f), Centre);
        Assert.Equal(new Vector3(90f, 0f, 0f), Map.Transform.EulerAngles, new Vector3Comparer(0.01f));
        // World yaw turns clockwise seen from above and UI angles counter-clockwise, so 90°
        // becomes 360 − 90 = 270 and the camera's 45° becomes 315; its 20° pitch has no effect.
        Assert.Equal(270f, Icon.RectTransform.Angle, 2);
        Assert.Equal(315f, Cone.RectTransform.Angle, 2);

        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(-100f, 1f, 5f);
        Map.SetTarget(car);
        Host.Frame();
        Assert.Equal(new Vector3(-100f, 0f, 5f), Centre);
    }

    [Fact]
    public void TheFullMap_OpensAt550WithTheHerosMark_AndClosesBackTo120()
    {
        Map.ChangeMapSize(true);
        Assert.Equal(550f, Size);
        Assert.True(Map.PlayerMark!.ActiveSelf);
        Assert.Equal(Hero.Transform.Position, Map.PlayerMark.Transform.Position);
        Map.ChangeMapSize(false);
        Assert.Equal(120f, Size);
        Assert.False(Map.PlayerMark.ActiveSelf);
    }

    [Fact]
    public void InMissionMode_TheMapNeverChangesSize_AndMarksDrawNothing()
    {
        Preferences.Instance.gameMode = 2;
        Map.ChangeMapSize(true);
        Assert.Equal((false, 120f), (Map.IsFullScreen, Size));
        var mark = new GameObject("Mark").AddComponent<MarkForMiniMap>();
        Host.Frame();
        Assert.Null(mark.drawedIcon);
    }

    [Theory]
    // From half-height 550: zooming in stops at 250, out at half the world's width plus 1000.
    [InlineData(-1000f, 250f)]
    [InlineData(-30f, 520f)]
    [InlineData(50000f, 1500f)]
    public void TheZoom_IsClampedBetween250AndTheLimit(float zoom, float size)
    {
        Map.ChangeMapSize(true);
        // The zoom is added to the half-height: 550 − 30 = 520 stays, 550 − 1000 is raised to 250,
        // and 550 + 50000 is cut to 500 + 1000 = 1500.
        Map.Pan(0f, 0f, zoom);
        Assert.Equal(size, Size);
        Assert.Equal(1500f, Map.Limit);
    }

    [Fact]
    public void APanTooFarFromTheWorld_IsRefused_AndZoomingOutThenPullsTheCentreBack()
    {
        // No frame runs in this test, so the centre moves only by Pan and by the direct
        // assignments.
        Map.ChangeMapSize(true);
        Map.Transform.Position = new Vector3(900f, 0f, 0f);
        // Limit 1500 − size 550 = 950: a step east to 1120 goes too far.
        Map.Pan(-0.2f, 0f, 0f);
        Assert.Equal(new Vector3(900f, 0f, 0f), Centre);
        // At size 650 the reach shrinks to 1500 − 650 = 850, so 900 is already outside: the pan is
        // dropped and the centre comes back by 100, the amount of the zoom.
        Map.Pan(-0.2f, 0f, 100f);
        Assert.Equal(new Vector3(800f, 0f, 0f), Centre);
        Assert.Equal(650f, Size);
        // Within reach the pan moves by the step, which grows with the zoom.
        Map.Transform.Position = Vector3.Zero;
        // The step is the input times twice the half-height, with the sign turned: 0.1 × 2 × 650 =
        // 130 m west for a positive x.
        Map.Pan(0.1f, -0.1f, 0f);
        Assert.Equal(new Vector3(-130f, 0f, 130f), Centre);
    }

    /// <summary>
    /// Builds a traffic manager with its points split into road and sidewalk lists. Callers may
    /// drop the result, because the map finds the manager by itself. With awaked false the points
    /// are there but must be ignored.
    /// </summary>
    TrafficManager Traffic(bool awaked, params (Vector3 At, bool Sidewalk)[] points)
    {
        var traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
        traffic.awaked = awaked;
        traffic.listRoadPoints = points.Where(p => !p.Sidewalk).Select(p => new RoadPoint(p.At, 1)).ToList();
        traffic.listPointsSidewalk = points.Where(p => p.Sidewalk).Select(p => new RoadPoint(p.At, 1)).ToList();
        return traffic;
    }

    [Theory]
    [InlineData(10f, 20f, 10f)]    // the road point (east) is nearer
    [InlineData(20f, 10f, -10f)]   // the sidewalk point (west) is nearer
    [InlineData(15f, 15f, -15f)]   // a tie goes to the sidewalk
    public void TheSnap_TakesTheNearestRoadOrSidewalkPoint(float road, float walk, float expectedX)
    {
        // Road points lie east and sidewalk points west, so the sign of the resulting x tells
        // which list won.
        Traffic(true, (new Vector3(road, 0f, 0f), false), (new Vector3(-walk, 0f, 0f), true));
        Assert.Equal(new Vector3(expectedX, 0f, 0f), Map.FindClosestTrafficPoint(Vector3.Zero));
    }

    [Fact]
    public void TapsSetMoveAndRemoveTheWaypoint_OnTheMapPlane()
    {
        Traffic(true, (new Vector3(100f, 2f, 0f), false), (new Vector3(0f, 2f, 300f), true));
        // With the centre at the origin, a tap's offset and its world position are the same
        // numbers.
        Map.Transform.Position = Vector3.Zero;
        // The nearest point is the road's, 11 m away; the mark takes its x and z but the plane's
        // height of −30, not the point's 2.
        Map.LocateUserMark(new Vector3(90f, 0f, 5f));
        Assert.True(Map.UserMark!.ActiveSelf);
        Assert.Equal(new Vector3(100f, -30f, 0f), Map.UserMark.Transform.Position, new Vector3Comparer(0.05f));

        // Within 64 m of the waypoint (it snaps to the same point): removed; a tap elsewhere sets it again.
        Map.LocateUserMark(new Vector3(95f, 0f, 0f));
        Assert.False(Map.UserMark.ActiveSelf);
        Map.LocateUserMark(new Vector3(0f, 0f, 280f));
        Assert.Equal(new Vector3(0f, -30f, 300f), Map.UserMark.Transform.Position, new Vector3Comparer(0.05f));
        // The waypoint now stands some 316 m away at (0, 300), beyond the 64 m, so this tap moves
        // it instead of removing it.
        Map.LocateUserMark(new Vector3(90f, 0f, 0f));
        Assert.Equal(new Vector3(100f, -30f, 0f), Map.UserMark.Transform.Position, new Vector3Comparer(0.05f));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void WithoutATrafficManagerOrBeforeItsSetUp_TheTapKeepsItsOwnPlace(bool hasTraffic, bool awaked)
    {
        if (hasTraffic) Traffic(awaked, (new Vector3(100f, 2f, 0f), false));
        Map.Transform.Position = Vector3.Zero;
        Map.LocateUserMark(new Vector3(30f, 0f, -40f));
        Assert.Equal(new Vector3(30f, -30f, -40f), Map.UserMark!.Transform.Position, new Vector3Comparer(0.05f));
        // Off the plane nothing changes.
        var before = Map.UserMark.Transform.Position;
        Map.LocateUserMark(new Vector3(5000f, 0f, 0f));
        Assert.Equal((true, before), (Map.UserMark.ActiveSelf, Map.UserMark.Transform.Position));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void ATapOnTheFullMap_FindsTheWorldPointDrawnUnderIt(int width, int height)
    {
        // The screen size and the camera's aspect override below have to agree, or pixels and
        // metres would not line up.
        InputSystem.Of(Host.Runtime).State.ScreenSize = new Vector2(width, height);
        var canvas = new GameObject("FullCanvas").AddComponent<Canvas>();
        var view = RectTransform.Create("Full", canvas).Stretch();
        var pad = view.GameObject.AddComponent<TouchPadForUserMark>();
        pad.MainRect = view;
        pad.miniMap = Map;
        Map.MiniMapCamera!.AspectOverride = width / (float)height;
        Map.ChangeMapSize(true);
        Host.Frame();
        // A world point 300 m east and 200 m north of the map's centre is drawn here:
        float s = Size, aspect = width / (float)height;
        // Screen y grows downwards, hence the minus for north. For 1280×720 the half-width covers
        // 550 × 1.778 = 978 m, so 300 m is 196 px right of the middle and 200 m is 131 px above
        // it: about (836, 229).
        var screen = new Vector2(width / 2f + 300f / (s * aspect) * (width / 2f), height / 2f - 200f / s * (height / 2f));
        var offset = pad.PositionAddiction(screen);
        Assert.Equal(300f, offset.X, 2);
        Assert.Equal(200f, offset.Z, 2);
    }

    static Sprite Picture() => Sprite.Create(new Texture2D(4, 4, "Icon"), 4f);

    /// <summary>
    /// Adds a mark at an offset from the hero, 5 m above it, and runs one frame so that its icon
    /// exists on return. The fields are set while the object is inactive, so the mark starts with
    /// its final settings.
    /// </summary>
    MarkForMiniMap PlaceMark(float east, float north, bool arrow = true, bool fullMapArrow = true, float notFullRange = 0f)
    {
        var go = new GameObject("Mark", active: false);
        go.Transform.Position = Hero.Transform.Position + new Vector3(east, 5f, north);
        var mark = go.AddComponent<MarkForMiniMap>();
        mark.IconImage = Picture();
        if (arrow) mark.ArrowImage = Picture();
        mark.FullMapArrow = fullMapArrow;
        mark.NotFullMapVisibleRange = notFullRange;
        go.SetActive(true);
        Host.Frame();
        return mark;
    }

    static bool ArrowShown(MarkForMiniMap m) => m.drawedArrow != null && m.drawedArrow.ActiveSelf;

    [Theory]
    [InlineData(200f, 0f, true, true, 0f, false, true)]     // out of the minimap's 107 m: an edge arrow
    [InlineData(0f, -150f, true, true, 0f, false, true)]
    [InlineData(50f, 60f, true, true, 0f, false, false)]    // within reach: the icon
    [InlineData(200f, 0f, true, true, 0f, true, false)]     // the full map shows icons only
    [InlineData(200f, 0f, false, true, 0f, false, false)]   // no arrow picture, no arrow
    [InlineData(200f, 0f, true, false, 300f, false, true)]  // arrows only within their own range
    [InlineData(400f, 0f, true, false, 300f, false, false)]
    public void OffViewMarks_ShowAnEdgeArrowAt107m_PointingAtThem(float east, float north, bool arrow, bool fullMapArrow, float notFullRange, bool fullMap, bool expectArrow)
    {
        if (fullMap) Map.ChangeMapSize(true);
        var mark = PlaceMark(east, north, arrow, fullMapArrow, notFullRange);
        Host.Frame();
        Assert.Equal(expectArrow, ArrowShown(mark));
        Assert.Equal(!expectArrow, mark.drawedIcon!.ActiveSelf);
        Assert.Equal(-29f, mark.drawedIcon.Transform.Position.Y, 3);
        if (!expectArrow) return;
        var hero = new Vector3(Hero.Transform.Position.X, -29f, Hero.Transform.Position.Z);
        var along = Vector3.Normalize(new Vector3(east, 0f, north));
        // For a mark 200 m east the arrow stands at (40 + 107, −29, 30) = (147, −29, 30).
        Assert.Equal(hero + along * 107f, mark.drawedArrow!.Transform.Position, new Vector3Comparer(0.01f));
        // It lies flat and points at the mark: its up (the picture's tip) runs along the way to it.
        var tip = mark.drawedArrow.Transform.Rotation.Rotate(Vectors.Up);
        Assert.Equal(along, tip, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void AHiddenMark_KeepsItsArrowFrozenAndClear_UntilShownAgain()
    {
        var mark = PlaceMark(200f, 0f);
        Host.Frame();
        mark.HideIcon();
        Assert.Equal(0f, mark.drawedArrowSprite!.Color.A);
        mark.Transform.Position = Hero.Transform.Position + new Vector3(20f, 0f, 0f);
        // 20 m is well within reach, so a live mark would swap its arrow for the icon; a hidden
        // one keeps the arrow active at alpha 0.
        Host.Frames(2);
        Assert.True(ArrowShown(mark));
        mark.ShowIcon();
        Host.Frame();
        Assert.Equal(1f, mark.drawedIconSprite!.Color.A);
        Assert.False(ArrowShown(mark));
        Assert.True(mark.drawedIcon!.ActiveSelf);
    }

    [Fact]
    public void OnTheFullMap_IconsFollowTheirObjects_AndGrowWithTheZoom()
    {
        var mark = PlaceMark(30f, 0f);
        Assert.Equal(20f, mark.drawedIcon!.Transform.LocalScale.X);
        Map.ChangeMapSize(true);
        mark.Transform.Position += new Vector3(0f, 0f, 10f);
        Host.Frame();
        // The icon's base scale of 20 grows by an eighth of the half-height: 20 + 68.75 = 88.75.
        Assert.Equal(20f + 550f / 8f, mark.drawedIcon.Transform.LocalScale.X, 3);
        Assert.Equal(mark.Transform.Position.Z, mark.drawedIcon.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Counts rides in place of the base method, which is not called, so a ride is seen only as a
    /// number.
    /// </summary>
    sealed class CountingMetro : Game.Metro.MetroManager
    {
        public int Rides;
        public override void TakeTheSubway() => Rides++;
    }

    [Fact]
    public void AStationIcon_TakesTapsOnlyInTheMetro_AndASecondTapOnTheDestinationRides()
    {
        var metro = new GameObject("Metro").AddComponent<CountingMetro>();
        var go = new GameObject("StationMark", active: false);
        go.Transform.Position = Hero.Transform.Position + new Vector3(60f, 0f, 0f);
        var station = new GameObject("Station").AddComponent<Game.Metro.Metro>();
        var mark = go.AddComponent<MetroMarkForMiniMap>();
        mark.IconImage = Picture();
        mark.MainMetro = station;
        go.SetActive(true);
        Map.ChangeMapSize(true);
        Host.Frames(2);
        var offset = new Vector3(60f, 0f, 0f) + Hero.Transform.Position - Map.MiniMapCamera!.Transform.Position;
        // Taps arrive as flat offsets; the hero's height of 2 would otherwise remain in this one.
        offset.Y = 0f;

        Map.MarkOnClick(offset);
        Assert.Null(metro.TerminusMetro);
        metro.InMetro = true;
        // Inside the metro the first tap only picks the terminus; the ride needs a second tap on
        // the same station.
        Map.MarkOnClick(offset);
        Assert.Same(station, metro.TerminusMetro);
        Assert.Equal(0, metro.Rides);
        Map.MarkOnClick(offset);
        Assert.Equal(1, metro.Rides);
        // A tap beside the icon reaches no station.
        Map.MarkOnClick(offset + new Vector3(0f, 0f, 200f));
        Assert.Equal(1, metro.Rides);

        mark.SetCurrent();
        Assert.Equal(new Color(2f, 0.92156863f, 0.015686275f, 2f), mark.drawedIconSprite!.Color);
        mark.SetNormalSprite(Picture());
        Assert.Same(mark.IconImage, mark.drawedIconSprite.Sprite);
    }

    [Theory]
    [InlineData(true, 2, 40f)]
    [InlineData(true, 3, 0f)]
    [InlineData(false, 2, 0f)]
    public void ThePinch_ReadsTwoFingersThatStartedOnItsArea(bool started, int fingers, float expected)
    {
        var pinch = new GameObject("Pinch").AddComponent<ZoomPinch>();
        pinch.touching = started;
        var contacts = new[] { new TouchContact(1, new Vector2(100, 100)), new TouchContact(2, new Vector2(300, 100)), new TouchContact(3, new Vector2(500, 500)) };
        var state = InputSystem.Of(Host.Runtime).State;
        state.UpdateTouches(contacts.AsSpan(0, fingers));
        Host.Frame();
        // The fingers close in by 40 px: a positive value zooms out.
        contacts[0] = new TouchContact(1, new Vector2(120, 100));
        contacts[1] = new TouchContact(2, new Vector2(280, 100));
        state.UpdateTouches(contacts.AsSpan(0, fingers));
        pinch.touching = started;
        // Update is called directly, without a frame; the gap went from 200 to 160 px, so two
        // fingers give 40. A third finger, or a pinch begun elsewhere, gives 0.
        pinch.SendMessage("Update");
        Assert.Equal(expected, pinch.deltaMagnitudeDiff, 3);
    }
}

/// <summary>
/// Treats vectors as equal when they lie within a distance of each other, the tolerance included;
/// needed where rotations or projections leave rounding errors.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two close vectors count as equal yet may have different components, so only a constant hash
    /// keeps equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
