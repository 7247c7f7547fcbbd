/*
 * Checks the city's ambient loops, music and car radio at three levels. The first test plays a
 * scene in which a walk and a drive set off the sounds in turn, stepping frames until each state
 * is reached. The content tests start their own headless host and inspect the sound library and
 * the zones built from the plan without stepping a frame. The last one works the radio panel
 * through its button events and follows the station index.
 */
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Sound;
using Game.Tests.core;

namespace Game.Tests.scenes;

public class CitySoundTests : ProfileFixture
{
    /// <summary>
    /// Frame limits below count in these steps: 300 frames are 10 seconds of game time.
    /// </summary>
    const float Step = 1f / 30f;

    /// <summary>
    /// Needs both the zone's own flag and a first source that really sounds. A missing zone counts
    /// as silent, so this can be polled before the zone exists.
    /// </summary>
    static bool Playing(AmbientSoundPoint? zone) => zone != null && zone.IsPlaing && zone.AmbientPoints[0].AudioSource!.IsPlaying;

    [Fact]
    public void WalkingFromAParkToAJunction_ChangesTheLoops_AndTheCarsRadioTunesAndSwitchesStations()
    {
        Host.WithBuiltInScenes();
        Host.LoadScene(SoundRange.SceneName);
        // Added before any frame is stepped, so that it is there to record the station names
        // posted later.
        var log = new GameObject("Log").AddComponent<RecordingLog>();
        var range = EngineObject.FindObjectOfType<SoundRange>()!;
        var radio = RadioManager.Instance!;
        Assert.Equal(3, radio.Stations.Count);

        Host.UntilStep("the park's loops play", () => Playing(range.ParkZone), maxFrames: 300, dt: Step);
        Assert.True(Time.SinceLevelLoad < SoundRange.ParkAt + 1.5f);
        Assert.False(Playing(range.JunctionZone));

        Host.UntilStep("the junction's loops play", () => Playing(range.JunctionZone), maxFrames: 400, dt: Step);
        // The junction was awaited first because the two may overlap; the park then has up to 20
        // seconds to go quiet.
        Host.UntilStep("the park falls silent", () => !range.ParkZone!.AmbientPoints[0].AudioSource!.IsPlaying, maxFrames: 600, dt: Step);
        Assert.Contains(range.JunctionZone!.AmbientPoints, p => p.AmbientSound == SoundLibrary.Current.Junction);

        Host.UntilStep("the radio plays in the car", () => radio.IsPlaying && radio.audioSource!.IsPlaying, maxFrames: 600, dt: Step);
        // The starting station is read, not assumed, and later ones are counted from it modulo 3:
        // starting at 2, the next are 0 and 1.
        int first = radio.currentRadioIndex;
        Assert.Contains((Game.UI.MessageType.RadioName, radio.Stations[first].Name), log.Posted);
        Assert.Contains(radio.audioSource!.Clip!, radio.Stations[first].AudioClips);

        Host.UntilStep("one station on", () => radio.currentRadioIndex == (first + 1) % 3, maxFrames: 600, dt: Step);
        Host.UntilStep("and another", () => radio.currentRadioIndex == (first + 2) % 3, maxFrames: 400, dt: Step);
        // The newest message must name the station now playing, so a switch has to announce
        // itself.
        Assert.Equal((Game.UI.MessageType.RadioName, radio.Stations[(first + 2) % 3].Name), log.Posted[^1]);
    }
}

public class SoundContentTests
{
    [Fact]
    public void TheMusicAndStations_AreStreamedLoopsOfHalfAMinuteToAMinute_AndEachStationHasANameALogoAndThreeClips()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var lib = SoundLibrary.Build();
        Assert.Equal(3, lib.MenuTracks.Length);
        Assert.Equal(3, lib.Stations.Length);
        foreach (var clip in lib.MenuTracks.Concat([lib.Gameplay, lib.TimeQuest, lib.LevelComplete, lib.LevelFail]))
        {
            Assert.True(clip.IsStreamed, clip.Name);
            Assert.InRange(clip.Length, 30f, 60f);
        }
        Assert.Equal(3, lib.Stations.Select(s => s.Name).Distinct().Count());
        foreach (var s in lib.Stations)
        {
            Assert.Equal(3, s.Clips.Length);
            Assert.All(s.Clips, c => Assert.True(c.IsStreamed));
            // A logo needs at least one pixel that is not fully transparent, or nothing would be
            // seen.
            Assert.Contains(s.Logo.Pixels, p => p.A > 0f);
        }
        foreach (var loop in new[] { lib.Park, lib.Fountain, lib.Waterfront, lib.BuildingSite, lib.Junction })
            Assert.InRange(loop.Length, 5f, 10f);
        // Streamed clips are expected to keep no sample data in memory, so the sum over all of
        // them must be exactly zero.
        Assert.Equal(0L, lib.MusicAndStations.Sum(c => c.ResidentBytes));
    }

    [Fact]
    public void TheCitysZones_CoverItsParksWithAFountainInsideEach_TheWaterfront_TheBuildingSite_AndBusyJunctions()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        new GameObject("Pool").AddComponent<PoolManager>();
        var plan = Game.Scenes.GameScene.Plan;
        var root = CitySound.Zones(plan);
        var zones = root.GetComponentsInChildren<AmbientSoundPoint>();
        var parks = zones.Where(z => z.Name.StartsWith("Park ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(plan.Parks.Count, parks.Length);
        Assert.All(parks, p => Assert.Equal(AmbientSoundPoint.ZoneType.Box, p.CurrZoneType));
        // The search starts at the park's own object, so the park's zone is excluded and exactly
        // one fountain must remain beneath it.
        Assert.All(parks, p => Assert.Single(p.GetComponentsInChildren<AmbientSoundPoint>(), z => z != p && z.Name.StartsWith("Fountain", StringComparison.Ordinal)));
        Assert.Contains(zones, z => z.Name.StartsWith("Waterfront", StringComparison.Ordinal));
        Assert.Contains(zones, z => z.Name == "Building site");
        Assert.True(zones.Count(z => z.Name.StartsWith("Junction", StringComparison.Ordinal)) >= 10);
        // Limits the total from both sides, so a change to the plan can neither strip the city of
        // zones nor flood it with them.
        Assert.InRange(zones.Length, 30, 60);
        Assert.All(zones, z => Assert.NotEmpty(z.AmbientPoints));
        // Only people reach a zone's trigger box: a car rolling through it does not start the loops.
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.AmbiantSound, Layers.Character));
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.AmbiantSound, Layers.Vehicle));
    }
}

public class RadioPanelTests : ProfileFixture
{
    [Fact]
    public void ThePanelsButtons_HoldTheRadioAxis_AndEachReleaseMovesOneStation()
    {
        // The names Canvas and Hud are part of the paths used to find the buttons below, so they
        // must change together.
        var hud = Engine.UI.RectTransform.Create("Hud", new GameObject("Canvas").AddComponent<Engine.UI.Canvas>());
        var radio = CitySound.Radio(hud);
        Host.Frame();
        RadioManager.EnableRadio();
        Host.Frame();
        int start = radio.currentRadioIndex;
        var next = GameObject.Find("Canvas/Hud/" + CitySound.RadioPanelName + "/Next")!;
        var previous = GameObject.Find("Canvas/Hud/" + CitySound.RadioPanelName + "/Previous")!;

        // Invokes the button's event directly, without a pointer. Held for five frames, it must
        // not change the station; only the release does.
        next.GetComponent<Game.Cameras.ButtonOnDown>()!.OnDownEvents.Invoke();
        Host.Frames(5);
        Assert.Equal(start, radio.currentRadioIndex);
        next.GetComponent<Game.Cameras.ButtonOnUp>()!.OnUpEvents.Invoke();
        Host.Frame();
        Assert.Equal((start + 1) % 3, radio.currentRadioIndex);

        // Press and release get a frame each, so the radio can see the axis held and then let go.
        // From station 2, Next wraps to 0 and Previous returns to 2.
        previous.GetComponent<Game.Cameras.ButtonOnDown>()!.OnDownEvents.Invoke();
        Host.Frame();
        previous.GetComponent<Game.Cameras.ButtonOnUp>()!.OnUpEvents.Invoke();
        Host.Frame();
        Assert.Equal(start, radio.currentRadioIndex);
        Assert.Equal(radio.Stations[start].Name, radio.RadioNameText!.Content);
    }
}
