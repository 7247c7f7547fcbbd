using Engine;
using Game.GlobalComponent;
using Game.Scenes.Sound;
using Game.Tests.core;

namespace Game.Tests.scenes;

public class CitySoundTests : ProfileFixture
{
    const float Step = 1f / 30f;

    static bool Playing(AmbientSoundPoint? zone) => zone != null && zone.IsPlaing && zone.AmbientPoints[0].AudioSource!.IsPlaying;

    [Fact]
    public void WalkingFromAParkToAJunction_ChangesTheLoops_AndTheCarsRadioTunesAndSwitchesStations()
    {
        Host.WithBuiltInScenes();
        Host.LoadScene(SoundRange.SceneName);
        var log = new GameObject("Log").AddComponent<RecordingLog>();
        var range = EngineObject.FindObjectOfType<SoundRange>()!;
        var radio = RadioManager.Instance!;
        Assert.Equal(3, radio.Stations.Count);

        Host.UntilStep("the park's loops play", () => Playing(range.ParkZone), maxFrames: 300, dt: Step);
        Assert.True(Time.SinceLevelLoad < SoundRange.ParkAt + 1.5f);
        Assert.False(Playing(range.JunctionZone));

        Host.UntilStep("the junction's loops play", () => Playing(range.JunctionZone), maxFrames: 400, dt: Step);
        Host.UntilStep("the park falls silent", () => !range.ParkZone!.AmbientPoints[0].AudioSource!.IsPlaying, maxFrames: 600, dt: Step);
        Assert.Contains(range.JunctionZone!.AmbientPoints, p => p.AmbientSound == SoundLibrary.Current.Junction);

        Host.UntilStep("the radio plays in the car", () => radio.IsPlaying && radio.audioSource!.IsPlaying, maxFrames: 600, dt: Step);
        int first = radio.currentRadioIndex;
        Assert.Contains((Game.UI.MessageType.RadioName, radio.Stations[first].Name), log.Posted);
        Assert.Contains(radio.audioSource!.Clip!, radio.Stations[first].AudioClips);

        Host.UntilStep("one station on", () => radio.currentRadioIndex == (first + 1) % 3, maxFrames: 600, dt: Step);
        Host.UntilStep("and another", () => radio.currentRadioIndex == (first + 2) % 3, maxFrames: 400, dt: Step);
        Assert.Equal((Game.UI.MessageType.RadioName, radio.Stations[(first + 2) % 3].Name), log.Posted[^1]);
    }
}
