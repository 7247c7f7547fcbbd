/*
 * Exercises the car radio and the background music on silent generated clips. The radio tests
 * share one RadioManager built in the constructor, add stations as they need them, and read the
 * outcome from its audio source, its panel and a recording log. The music tests build their player
 * through Music, where the scene name selects menu tracks or the gameplay track. The two meet in
 * the timed quest test, in which the quest loop takes over the player and blocks the radio until
 * it is stopped.
 */
using Engine;
using Engine.Audio;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Tests.core;

/// <summary>A HUD log that keeps what was posted.</summary>
public sealed class RecordingLog : InGameLogManager
{
    public readonly List<(MessageType Type, string Text)> Posted = new();

    /// <summary>
    /// Does not call the base method, so a message only lands in the list.
    /// </summary>
    public override void RegisterNewMessage(MessageType type, string text) => Posted.Add((type, text));
}

public class RadioTests : ProfileFixture
{
    readonly RadioManager _radio;
    readonly AudioSource _source;
    readonly RecordingLog _log;

    public RadioTests()
    {
        _log = new GameObject("Log").AddComponent<RecordingLog>();
        // Inactive until its references are set. No station exists yet at activation; each test
        // adds its own afterwards.
        var go = new GameObject("Radio", active: false);
        _source = go.AddComponent<AudioSource>();
        _radio = go.AddComponent<RadioManager>();
        _radio.audioSource = _source;
        _radio.RadioPanel = new GameObject("Panel", active: false);
        var canvas = new GameObject("Canvas").AddComponent<Engine.UI.Canvas>();
        _radio.RadioLogoImage = Engine.UI.RectTransform.Create("Logo", canvas).GameObject.AddComponent<Engine.UI.Image>();
        _radio.RadioNameText = Engine.UI.RectTransform.Create("Name", canvas).GameObject.AddComponent<Engine.UI.Text>();
        go.SetActive(true);
    }

    /// <summary>
    /// One channel at 100 samples per second, so 3 s become 300 samples and long clips stay small.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 100), 1, 100);

    void Stations(params AudioClip[][] clips)
    {
        // Station 1 gets no logo, so the tests also cover the case where the logo image must be
        // hidden.
        for (int i = 0; i < clips.Length; i++)
            _radio.Stations.Add(new RadioManager.RadioStation { Name = "Station " + i, AudioClips = clips[i], LogoSprite = i == 1 ? null : new Engine.Rendering.Texture2D(4, 4) });
    }

    [Fact]
    public void GettingIn_TunesARandomStation_ShowsAndLogsItsName_AndPlaysIt()
    {
        Stations([Clip("a", 100)], [Clip("b", 100)], [Clip("c", 100)]);
        var picked = new HashSet<int>();
        // Enough draws to see all three stations: with an even pick, the chance that one of them
        // is missing after 40 is below one in a million.
        for (int i = 0; i < 40; i++)
        {
            RadioManager.EnableRadio();
            picked.Add(_radio.currentRadioIndex);
            var name = "Station " + _radio.currentRadioIndex;
            Assert.Equal((MessageType.RadioName, name), _log.Posted[^1]);
            Assert.Equal(name, _radio.RadioNameText!.Content);
            Assert.Equal(_radio.currentRadioIndex != 1, _radio.RadioLogoImage!.GameObject.ActiveSelf);
            Assert.True(_radio.RadioPanel!.ActiveSelf && _source.IsPlaying);
            // Switched off in each round, so the next EnableRadio tunes from a silent radio with
            // its panel hidden.
            RadioManager.DisableRadio();
            Assert.False(_radio.RadioPanel.ActiveSelf || _source.IsPlaying || _radio.isPlay);
        }
        // A set promises no order, hence the sorting before the comparison.
        Assert.Equal([0, 1, 2], picked.Order());
    }

    [Fact]
    public void EachReleaseOfTheRadioAxis_MovesOneStation_BothWays_WrappingAround()
    {
        Stations([Clip("a", 100)], [Clip("b", 100)], [Clip("c", 100)]);
        var axis = new VirtualAxis(RadioManager.RadioAxis);
        RadioManager.EnableRadio();
        int start = _radio.currentRadioIndex;

        // Holding the axis for ten frames must not change the station; the step comes when the
        // axis returns to 0.
        axis.Update(1f);
        Host.Frames(10);
        Assert.Equal(start, _radio.currentRadioIndex);
        axis.Update(0f);
        Host.Frame();
        Assert.Equal((start + 1) % 3, _radio.currentRadioIndex);
        // Three more releases go once round the three stations and end where they began.
        for (int i = 0; i < 3; i++)
        {
            axis.Update(1f); Host.Frame();
            axis.Update(0f); Host.Frame();
        }
        Assert.Equal((start + 1) % 3, _radio.currentRadioIndex);
        // The sign held before the release gives the direction, so this goes one station back to
        // the start.
        axis.Update(-1f); Host.Frames(3);
        axis.Update(0f); Host.Frame();
        Assert.Equal(start, _radio.currentRadioIndex);
        Assert.Equal("Station " + start, _log.Posted[^1].Text);
    }

    [Fact]
    public void AStationLeftFor10s_ResumesItsClipWhereItWouldBe_AndOneLeftFor180s_StartsAnotherClip()
    {
        var clips = new[] { Clip("one", 200), Clip("two", 200), Clip("three", 200) };
        Stations(clips, [Clip("other", 500)]);
        _radio.currentRadioIndex = 0;
        // A fixed seed makes the clip and start time picked below the same on every run.
        _radio.Random = new Random(3);
        var s = _radio.Stations[0];
        Host.Frame();
        // Tuned before, its clip at 50 s when it was left 10 s ago.
        s.StationEnabled = true;
        s.CurrentClipIndex = 1;
        // Left at 50 s, 10 s ago: the clip would now be at 60 s, still within its 200 s, so it
        // resumes there.
        s.LastTime = Time.FixedElapsed - 10f;
        s.LastClipTime = 50f;
        _radio.isPlay = true;
        _radio.EnableStation();
        Assert.Same(clips[1], _source.Clip);
        Assert.Equal(60f, _source.Time, 1);

        // 50 s plus 180 s is 230 s, past the end of the 200 s clip, so another clip must be
        // chosen.
        s.LastTime = Time.FixedElapsed - 180f;
        s.LastClipTime = 50f;
        _source.Stop();
        _radio.EnableStation();
        Assert.NotSame(clips[1], _source.Clip);
        // A fresh clip may start part way in, but no later than ClipOffset seconds before its end.
        Assert.InRange(_source.Time, 0f, 200f - RadioManager.ClipOffset);
    }

    [Fact]
    public void SwitchingAway_RemembersWhenAndWhereTheStationWasLeft()
    {
        Stations([Clip("a", 200)], [Clip("b", 200)]);
        RadioManager.EnableRadio();
        int was = _radio.currentRadioIndex;
        Host.Seconds(2f);
        // Read before switching, because NextStation retunes the same audio source.
        float at = _source.Time;
        _radio.NextStation();
        Assert.Equal(Time.FixedElapsed, _radio.Stations[was].LastTime);
        Assert.Equal(at, _radio.Stations[was].LastClipTime, 2);
    }

    /// <summary>
    /// With no clip or one clip the result is 0 even though 0 is excluded, as there is nothing else
    /// to return. With three clips and 1 excluded, only 0 and 2 may come up. The upper bound is
    /// exclusive.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    public void RandomIndex_IsZeroForAtMostOneClip_ElseNeverTheExcludedOne(int count, int exclusion)
    {
        for (int i = 0; i < 50; i++)
        {
            // Repeated because the index is random; a single draw could miss the excluded value by
            // luck.
            int index = _radio.GetRandomIndex(0, count, exclusion);
            if (count <= 1) Assert.Equal(0, index);
            else Assert.True(index != exclusion && index >= 0 && index < count);
        }
    }

    [Fact]
    public void AStationWithOneClip_PlaysItAgainWhenItEnds()
    {
        var only = Clip("only", 3);
        Stations([only]);
        RadioManager.EnableRadio();
        // Four seconds outlast the 3 s clip wherever it began, so a source still playing must have
        // been started again.
        Host.Seconds(4f);
        Assert.Same(only, _source.Clip);
        Assert.True(_source.IsPlaying);
        Assert.InRange(_source.Time, 0f, 2f);
    }

    [Fact]
    public void EmptyStationOrStationLists_DoNothing()
    {
        // With no stations the radio does not even count as on, and stepping either way must cope
        // with the empty list.
        RadioManager.EnableRadio();
        Assert.False(_radio.isPlay);
        _radio.NextStation();
        _radio.PrevStation();
        Host.Frames(3);

        // A station without clips is different: the radio is on and the name is logged, but the
        // source stays silent.
        Stations(Array.Empty<AudioClip>());
        RadioManager.EnableRadio();
        Assert.True(_radio.isPlay);
        Assert.Equal("Station 0", _log.Posted[^1].Text);
        Assert.False(_source.IsPlaying);
        Host.Frames(3);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void ABlockedRadio_StaysOff()
    {
        Stations([Clip("a", 100)]);
        // Set before EnableRadio. The empty log shows that the call gives up before it announces a
        // station.
        _radio.BlockRadio = true;
        RadioManager.EnableRadio();
        Assert.False(_radio.isPlay || _source.IsPlaying);
        Assert.Empty(_log.Posted);
    }
}

public class BackgroundMusicTests : ProfileFixture
{
    readonly AudioClip[] _menu = [Clip("m1"), Clip("m2"), Clip("m3")];
    readonly AudioClip _gameplay = Clip("gameplay"), _quest = Clip("quest");

    /// <summary>
    /// 50 samples at 100 per second, a clip of half a second, so the tests soon run past its end.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.Create(name, 50, 1, 100);

    /// <summary>
    /// Stores the measured flag and loads the scene before the player is activated, since both
    /// decide what it starts. "Game" leads to the gameplay track, while the default "Menu" leads to
    /// the tracks in Clips.
    /// </summary>
    BackgroundMusic Music(string scene = "Menu", bool measured = true)
    {
        if (measured) BaseProfile.StoreValue(true, "PerformanceDetected");
        Host.Runtime.Scenes.Register(scene, 77, _ => { });
        Host.LoadScene(scene);
        var go = new GameObject("BackgroundMusic", active: false);
        go.AddComponent<AudioSource>();
        var m = go.AddComponent<BackgroundMusic>();
        m.Clips = _menu;
        m.gameplayBGSound = _gameplay;
        m.TimeQuestClip = _quest;
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void OutsideTheCity_NoMenuTrackPlaysTwiceInARow()
    {
        var m = Music();
        var played = new List<AudioClip>();
        // 300 frames of 0.05 s are 15 s. Stopping the source by hand in each round ends tracks
        // early, so more than 50 changes fit in.
        for (int i = 0; i < 300; i++)
        {
            Host.Frame(0.05f);
            var clip = m._thisAudio!.Clip;
            if (clip != null && (played.Count == 0 || played[^1] != clip)) played.Add(clip);
            // A track that ends gives way to another on the next step.
            if (m._thisAudio.IsPlaying) m._thisAudio.Stop();
        }
        Assert.True(played.Count > 50);
        Assert.Equal(3, played.Distinct().Count());
        Assert.DoesNotContain(played.Zip(played.Skip(1)), p => p.First == p.Second);
    }

    [Fact]
    public void TheVolumeFactor_IsTheSameAtCreationAndOnLaterChanges()
    {
        // Set before the player exists, to cover the volume at creation: 0.8 times the factor 0.5
        // is 0.4. The later change to 0.6 gives 0.3 without a frame in between.
        SoundManager.instance.SetMusicValue(0.8f);
        var m = Music();
        Assert.Equal(0.4f, m._thisAudio!.Volume, 4);
        SoundManager.instance.SetMusicValue(0.6f);
        Assert.Equal(0.3f, m._thisAudio.Volume, 4);
    }

    [Fact]
    public void ASecondPlayer_DestroysItself_AndTheFirstOutlivesSceneLoads()
    {
        var first = Music();
        var second = new GameObject("Again").AddComponent<BackgroundMusic>();
        // The second player has to be gone after one frame.
        Host.Frame();
        Assert.False(second.IsAlive());
        Host.Runtime.Scenes.Register("Other", 78, _ => { });
        Host.LoadScene("Other");
        Assert.True(first.IsAlive());
        Assert.Same(first, BackgroundMusic.Instance);
    }

    [Fact]
    public void BeforeTheDeviceIsMeasured_NothingStartsByItself()
    {
        var m = Music(measured: false);
        Host.Seconds(1f);
        Assert.False(m._thisAudio!.IsPlaying);
        // Storing the flag is followed by a scene load, and only after that is music expected.
        BaseProfile.StoreValue(true, "PerformanceDetected");
        Host.Runtime.Scenes.Register("Next", 79, _ => { });
        Host.LoadScene("Next");
        Host.Frames(3);
        Assert.True(m._thisAudio.IsPlaying);
    }

    [Fact]
    public void TheTimedQuestLoop_ReplacesTheGameplayTrack_BlocksTheRadio_AndTheTrackReturnsOnTheNextStep()
    {
        var m = Music("Game");
        var radioGo = new GameObject("Radio", active: false);
        var radioSource = radioGo.AddComponent<AudioSource>();
        var radio = radioGo.AddComponent<RadioManager>();
        radio.audioSource = radioSource;
        // 1000 samples at 100 per second: a 10 s clip, far longer than the tracks of the music
        // player.
        radio.Stations.Add(new RadioManager.RadioStation { Name = "A", AudioClips = [AudioClip.Create("r", 1000, 1, 100)] });
        radioGo.SetActive(true);
        Host.Frames(3);
        Assert.Same(_gameplay, m._thisAudio!.Clip);
        RadioManager.EnableRadio();
        Assert.True(radioSource.IsPlaying);

        // The clip change and the silencing of the radio are checked with no frame in between, so
        // both must happen within the call.
        m.PlayTimeQuestClip();
        Assert.Same(_quest, m._thisAudio.Clip);
        Assert.True(m._thisAudio.IsPlaying && m._thisAudio.Loop);
        Assert.False(radio.isPlay || radioSource.IsPlaying);
        RadioManager.EnableRadio();
        Assert.False(radio.isPlay);
        // Four times the length of the quest clip, so it can only still be the current one if the
        // loop holds.
        Host.Seconds(2f);
        Assert.Same(_quest, m._thisAudio.Clip);

        // Stopping clears the loop flag and the radio block at once; the gameplay track comes back
        // only when frames run.
        m.StopTimeQuestClip();
        Assert.False(m._thisAudio.IsPlaying || m._thisAudio.Loop || radio.BlockRadio);
        Host.Frames(2);
        Assert.Same(_gameplay, m._thisAudio.Clip);
        Assert.True(m._thisAudio.IsPlaying);

        // Muting is not stopping: nothing restarts.
        m.MusicStop();
        Assert.True(m._thisAudio.Mute && m._thisAudio.IsPlaying);
        m.MusicStart();
        Assert.False(m._thisAudio.Mute);
    }

    [Fact]
    public void ChangeBGMusic_PlaysItsTrackWhileEnabled_AndGivesTheOldOneBack()
    {
        var m = Music("Game");
        Host.Frames(3);
        var own = Clip("boss");
        var go = new GameObject("Boss", active: false);
        var change = go.AddComponent<ChangeBGMusic>();
        change.bgMusic = own;
        change.volume = 0.9f;
        // Taken before activation, as the value that must return when the object is switched off.
        float before = m._thisAudio!.Volume;
        go.SetActive(true);
        Assert.Same(own, m._thisAudio.Clip);
        // Exactly 0.9: the override's volume reaches the source without being multiplied by the
        // music factor.
        Assert.Equal(0.9f, m._thisAudio.Volume);
        go.SetActive(false);
        Assert.Same(_gameplay, m._thisAudio.Clip);
        Assert.Equal(before, m._thisAudio.Volume);
        Assert.True(m._thisAudio.IsPlaying);

        // Moved away from 0.5 first, so that the value below can only come from adding
        // ClosingAudio.
        m.MusicVolumeFactor = 1f;
        new GameObject("Closing").AddComponent<ClosingAudio>();
        Assert.Equal(0.5f, m.MusicVolumeFactor);
    }

    [Fact]
    public void WithoutMenuTracks_NothingPlaysOutsideTheCity()
    {
        var m = Music();
        // Music has already handed over three tracks, so the player is emptied and silenced here.
        // In the second that follows, it must neither index the empty array nor start anything.
        m.Clips = [];
        m._thisAudio!.Stop();
        m._thisAudio.Clip = null;
        Host.Seconds(1f);
        Assert.False(m._thisAudio.IsPlaying);
    }
}
