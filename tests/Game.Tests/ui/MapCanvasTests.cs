/*
 * Checks the radar's marker placement, fading and rotation on a small hand-built canvas. The
 * constructor wires a MapCanvasController to a player at the origin, and Marker adds a world
 * object and runs two frames so the radar can position its image. Since the player stays at the
 * origin, a marker's world position is also its offset from the player.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.UI;

namespace Game.Tests.UI;

public class MapCanvasTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly MapCanvasController _radar;
    readonly Transform _player;

    public MapCanvasTests()
    {
        _player = new GameObject("Player").Transform;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Kept inactive until its fields are set, so the controller does not start with missing
        // references.
        var go = new GameObject("Radar", active: false);
        go.Transform.SetParent(canvas.Transform, false);
        _radar = go.AddComponent<MapCanvasController>();
        var map = go.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        _radar.mapRect = map;
        // Deliberately not square: half of 100 is 50 and half of 120 is 60, and the smaller one
        // limits the markers.
        _radar.innerMap = RectTransform.Create("InnerMap", map).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 120));
        _radar.markerGroup = RectTransform.Create("Markers", map).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0, 0));
        _radar.mapArrow = RectTransform.Create("Arrow", map);
        _radar.playerTransform = _player;
        _radar.maxRadarDistance = 20f;
        go.SetActive(true);
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    MapMarker Marker(float east, float north)
    {
        var m = new GameObject("Marked").AddComponent<MapMarker>();
        // The height of 3 differs from the player's and must not affect the result; east and north
        // alone decide the place on the map.
        m.Transform.Position = new Vector3(east, 3f, north);
        _host.Frames(2);
        return m;
    }

    /// <summary>
    /// The rim is 50 - 6.5 / 2 = 46.75. The rows fit a reach of 10: distance 5 gives 46.75 * 5 / 10
    /// = 23.375, and distance 10 lands on the rim. From 10 to 20 the image fades: 15 gives 0.5,
    /// while 19 would give 0.1 and is held at 0.3. North comes out as negative y.
    /// </summary>
    [Theory]
    // Inner radius 50 (the smaller half side), marker 6.5: the rim lies 46.75 from the centre.
    [InlineData(5f, 0f, true, true, 23.375f, 0f, 1f)]
    [InlineData(0f, 10f, true, true, 0f, -46.75f, 1f)]
    [InlineData(15f, 0f, false, false, 0f, 0f, 1f)]     // out of reach: hidden
    [InlineData(15f, 0f, true, true, 46.75f, 0f, 0.5f)]  // in the fade band: at the rim, half seen
    [InlineData(19f, 0f, true, true, 46.75f, 0f, 0.3f)]  // never below the least opacity
    [InlineData(25f, 0f, true, false, 0f, 0f, 1f)]      // beyond the band: hidden
    public void Markers_SitByDirectionAndDistance_AndFadeBeyondTheRadarsReach(float east, float north, bool fadeBand, bool shown, float x, float y, float alpha)
    {
        _radar.hideOutOfRadius = !fadeBand;
        var marker = Marker(east, north);
        var image = marker.markerImage!;
        Assert.Equal(shown, image.GameObject.ActiveSelf);
        // A hidden marker's position and opacity are not checked, so the last three values of
        // those rows are placeholders.
        if (!shown) return;
        Assert.Equal(new Vector2(x, y), image.RectTransform.AnchoredPosition);
        Assert.Equal(alpha, image.Color.A, 3);
    }

    [Fact]
    public void TheArrowTurnsWithThePlayer_OrTheMapTurnsAndTheArrowKeepsStill()
    {
        _player.Rotation = Quaternions.Euler(0f, 30f, 0f);
        _host.Frame();
        // The interface angle runs opposite to the player's heading: 360 - 30 = 330. When the map
        // turns instead, it takes +30 and the arrow goes back to 0.
        Assert.Equal(330f, _radar.mapArrow!.Angle, 2);
        _radar.rotateMap = true;
        _host.Frame();
        Assert.Equal(30f, _radar.mapRect!.Angle, 2);
        Assert.Equal(0f, _radar.mapArrow.Angle);
    }

    [Fact]
    public void AMarkerWithoutARadar_RemovesItself_AndAnInactiveOneIsHidden()
    {
        var marker = Marker(2f, 0f);
        marker.isActive = false;
        _host.Frame();
        Assert.False(marker.markerImage!.GameObject.ActiveSelf);
        EngineObject.Destroy(_radar.GameObject);
        // Lets the destruction take effect before the next marker looks for a radar.
        _host.Frame();
        var lonely = Marker(1f, 1f);
        // The marker is gone within the two frames that Marker runs.
        Assert.False(lonely.IsAlive());
    }
}
