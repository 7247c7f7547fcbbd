using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.Tests.core;

public class SoundManagerTests : ProfileFixture
{
    static SoundManager M => SoundManager.instance;

    [Fact]
    public void FirstLaunch_LevelsAreDefaults_AndWritten()
    {
        Assert.Equal((1f, 0.5f, 1f), (M.GetSoundValue(), M.GetMusicValue(), M.GetVibrationValue()));
        Assert.True(BaseProfile.HasKey("SoundVolume"));
        Assert.True(BaseProfile.HasKey("MusicVolume"));
        Assert.True(BaseProfile.HasKey("VibrationVolume"));
    }

    [Fact]
    public void SetSound_NotifiesWithTheNewLevel_BeforeTheFieldChanges_AndStores()
    {
        var seen = new List<string>();
        M.SoundChanged += v => seen.Add($"sound {v} (was {M.GetSoundValue()})");
        M.GameSoundChanged += v => seen.Add($"game {v}");
        M.SetSoundValue(0.4f);
        Assert.Equal(["sound 0.4 (was 1)", "game 0.4"], seen);
        Assert.Equal(0.4f, AudioListener.Volume);
        Reopen();
        Assert.Equal(0.4f, BaseProfile.SoundVolume);
    }

    [Fact]
    public void Mute_TellsGameSoundListenersZero_AndLeavesTheLevel()
    {
        M.SetSoundValue(0.8f);
        var seen = new List<string>();
        M.SoundChanged += v => seen.Add($"sound {v}");
        M.GameSoundChanged += v => seen.Add($"game {v}");
        SoundManager.GameSoundMuted = true;
        Assert.Equal(["sound 0.8", "game 0"], seen);
        Assert.Equal(0.8f, M.GetValueByType(SoundManager.SoundType.GameSound));
        Assert.Equal(0.8f, AudioListener.Volume);
        SoundManager.GameSoundMuted = false;
        Assert.Equal("game 0.8", seen[^1]);
    }

    [Theory]
    [InlineData(SoundManager.SoundType.Music, true, 0.5f)]
    [InlineData(SoundManager.SoundType.Sound, true, 1f)]
    [InlineData(SoundManager.SoundType.Vibration, true, 1f)]
    [InlineData(SoundManager.SoundType.Music, false, 0f)]
    public void SoundButton_StoresItsOnLevel(SoundManager.SoundType type, bool on, float expected)
    {
        var go = new GameObject("btn", active: false);
        var onMark = new GameObject("on");
        var offMark = new GameObject("off");
        var b = go.AddComponent<SoundButton>();
        b.Type = type;
        b.On = onMark;
        b.Off = offMark;
        go.SetActive(true);
        M.SetValueByType(on ? 0f : 0.7f, type);
        b.SetValue(on);
        Assert.Equal(expected, M.GetValueByType(type));
        Assert.Equal((on, !on), (onMark.ActiveSelf, offMark.ActiveSelf));
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0.5f, 0.5f)]  // checked at 0: half level, the slider follows
    [InlineData(false, 0.7f, 0.7f, 0f, 0f)] // unchecked: 0, the slider goes to 0
    [InlineData(true, 0.3f, 0.9f, 0.3f, 0.9f)] // checked with a level: kept; a slider above 0 is left alone
    public void Toggle_WorksWithItsSlider(bool check, float level, float slider, float expectedLevel, float expectedSlider)
    {
        var go = new GameObject("tgl", active: false);
        go.AddComponent<Toggle>();
        var t = go.AddComponent<SoundButtonToggle>();
        var s = new GameObject("slider").AddComponent<Slider>();
        s.SetValueWithoutNotify(slider);
        t.ValueSlider = s;
        t.Type = SoundManager.SoundType.Sound;
        go.SetActive(true);
        M.SetSoundValue(level);
        t.ToggleAction(check);
        Assert.Equal(expectedLevel, M.GetSoundValue());
        Assert.Equal(expectedSlider, s.Value);
        Assert.Equal(expectedLevel > 0, go.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void LocalSoundManager_OutsideTheGameScene_ChangesOnlyTheLevel()
    {
        var local = new GameObject("local").AddComponent<LocalSoundManager>();
        Host.Frame();
        local.SetSoundVolume(0.2f);
        Assert.Equal(0.2f, M.GetSoundValue());
        Assert.Null(local.playersprint);
    }

    [Fact]
    public void SliderController_StartsAtTheStoredLevel()
    {
        M.SetMusicValue(0.3f);
        var go = new GameObject("s", active: false);
        var slider = go.AddComponent<Slider>();
        go.AddComponent<SoundSliderController>().SoundType = SoundManager.SoundType.Music;
        go.SetActive(true);
        Assert.Equal(0.3f, slider.Value);
    }

    [Fact]
    public void BaseSoundController_FollowsGameSound_TimesMusic()
    {
        M.SetMusicValue(0.5f);
        var go = new GameObject("src", active: false);
        var src = go.AddComponent<AudioSource>();
        var c = go.AddComponent<BaseSoundController>();
        c.VolumeEffect = 0.8f;
        c.IsInGameSound = true;
        c.IsMusicPlayer = true;
        go.SetActive(true);
        Assert.Equal(0.4f, src.Volume, 5);
        SoundManager.GameSoundMuted = true;
        Assert.Equal(0f, src.Volume);
    }

    [Fact]
    public void ListenersOfDestroyedOwners_AreRemoved()
    {
        int before = M.ListenerCount;
        var go = new GameObject("buttons");
        go.AddComponent<SoundButton>();
        go.AddComponent<SoundButtonToggle>();
        go.AddComponent<BaseSoundController>();
        var other = new GameObject("other").AddComponent<Probe>();
        M.MusicChanged += other.Heard; // subscribed directly, never removed by its owner
        Assert.Equal(before + 3, M.ListenerCount);
        EngineObject.DestroyImmediate(go);
        EngineObject.DestroyImmediate(other.GameObject);
        Assert.Equal(before + 1, M.ListenerCount);
        M.SetMusicValue(0.1f);
        Assert.Equal(before, M.ListenerCount);
        Assert.Equal(0, other.Calls);
    }

    public class Probe : Behaviour
    {
        public int Calls;
        public void Heard(float _) => Calls++;
    }
}

public class PointSoundTests : ProfileFixture
{
    readonly PointSoundManager _sounds;
    readonly AudioClip _clip = AudioClip.Create("bang", 22050, 1, 44100); // half a second

    public PointSoundTests()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        var go = new GameObject("Sounds", active: false);
        _sounds = go.AddComponent<PointSoundManager>();
        _sounds.pointSound = Templates.Build("PointSound", t => t.AddComponent<AudioSource>());
        _sounds.Volume = 0.5f;
        go.SetActive(true);
    }

    AudioSource? LastPlayed()
    {
        var buffer = new AudioSource[8];
        int n = PoolManager.Instance.GetItemInUse(buffer);
        return n > 0 ? buffer[n - 1] : null;
    }

    [Fact]
    public void VolumeFollowsGameSound_ForLaterSoundsOnly()
    {
        _sounds.PlaySoundAtPoint(new Vector3(1, 2, 3), _clip, 1f);
        var first = LastPlayed()!;
        Assert.Equal(0.5f, first.Volume);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.True(first.IsPlaying);

        SoundManager.GameSoundMuted = true;
        _sounds.PlaySoundAtPoint(Vector3.Zero, _clip, 1f);
        Assert.Equal(0f, LastPlayed()!.Volume);
        Assert.Equal(0.5f, first.Volume);

        SoundManager.GameSoundMuted = false;
        SoundManager.instance.SetSoundValue(0f);
        SoundManager.instance.SetSoundValue(1f);
        _sounds.PlaySoundAtPoint(Vector3.Zero, _clip, 1f);
        Assert.Equal(0.5f, LastPlayed()!.Volume);
    }

    [Fact]
    public void ByName_TheLastEntryOfThatNameWins()
    {
        var other = AudioClip.Create("other", 100, 1, 44100);
        _sounds.AudioClips.Add(new() { name = "kick", clip = _clip, volume = 1f });
        _sounds.AudioClips.Add(new() { name = "kick", clip = other, volume = 0.2f });
        _sounds.PlaySoundAtPoint(Vector3.Zero, "kick");
        Assert.Same(other, LastPlayed()!.Clip);
        Assert.Equal(0.1f, LastPlayed()!.Volume, 5);
        _sounds.PlaySoundAtPoint(Vector3.Zero, "none");
        Assert.Equal(1, PoolManager.Instance.ItemInUseCount);
    }

    [Fact]
    public void ByType_PicksUniformlyAmongItsEntries()
    {
        var clips = new[] { _clip, AudioClip.Create("b", 10, 1, 44100), AudioClip.Create("c", 10, 1, 44100) };
        foreach (var c in clips) _sounds.AudioClips.Add(new() { clip = c, type = TypeOfSound.Explosion });
        _sounds.AudioClips.Add(new() { clip = _clip, type = TypeOfSound.hit });
        var counts = new Dictionary<AudioClip, int>();
        for (int i = 0; i < 600; i++)
        {
            _sounds.PlaySoundAtPoint(Vector3.Zero, TypeOfSound.Explosion);
            var clip = LastPlayed()!.Clip!;
            counts[clip] = counts.GetValueOrDefault(clip) + 1;
            PoolManager.Instance.ReturnToPool(LastPlayed()!);
        }
        Assert.All(clips, c => Assert.InRange(counts[c], 150, 250));
        _sounds.PlaySoundAtPoint(Vector3.Zero, TypeOfSound.Fail); // no entry: nothing
        Assert.Null(LastPlayed());
    }

    [Fact]
    public void SoundObjects_GoBackAfterTheClipsLength_EachOnItsOwn()
    {
        _sounds.PlaySoundAtPoint(Vector3.Zero, _clip, 1f);
        Host.Seconds(0.25f);
        _sounds.PlaySoundAtPoint(Vector3.Zero, _clip, 1f);
        Assert.Equal(2, PoolManager.Instance.ItemInUseCount);
        Host.Seconds(0.3f);
        Assert.Equal(1, PoolManager.Instance.ItemInUseCount);
        Host.Seconds(0.25f);
        Assert.Equal(0, PoolManager.Instance.ItemInUseCount);
        _sounds.PlaySoundAtPoint(Vector3.Zero, (AudioClip?)null, 1f);
        Assert.Equal(0, PoolManager.Instance.ItemInUseCount);
    }
}

public class VibrationTests : ProfileFixture
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 9)]
    [InlineData(1f, 9)]
    public void EveryKind_PlaysUnlessTheLevelIsExactlyZero(float level, int expected)
    {
        var haptics = new RecordingHaptics();
        NiceVibrationnManager.Haptics = haptics;
        var v = new GameObject("Vibration").AddComponent<NiceVibrationnManager>();
        Assert.True(haptics.Prepared);
        SoundManager.instance.SetVibrationValue(level);
        v.TriggerDefault(); v.TriggerVibrate(); v.TriggerSelection(); v.TriggerSuccess(); v.TriggerWarning();
        v.TriggerFailure(); v.TriggerLightImpact(); v.TriggerMediumImpact(); v.TriggerHeavyImpact();
        Assert.Equal(expected, haptics.Played.Count);
        if (expected > 0) Assert.Equal(Enum.GetValues<HapticType>(), haptics.Played);
        Assert.Same(v, NiceVibrationnManager.instance);
        v.Enabled = false;
        Assert.False(haptics.Prepared);
    }
}

public class GamepadHapticsTests : ProfileFixture
{
    [Fact]
    public void Requests_AreRecorded_AndRumbleTheFirstConnectedPad()
    {
        var haptics = new GamepadHaptics();
        NiceVibrationnManager.Haptics = haptics;
        var v = new GameObject("Vibration").AddComponent<NiceVibrationnManager>();
        v.TriggerLightImpact(); // no pad: only recorded
        var pad = Input.GetGamepad(1);
        pad.SetConnected(true, "test pad");
        v.TriggerHeavyImpact();
        Assert.Equal([HapticType.LightImpact, HapticType.HeavyImpact], haptics.Record.Played);
        Assert.True(pad.TryTakeRumble(out var rumble));
        Assert.Equal(GamepadHaptics.Pattern(HapticType.HeavyImpact), (rumble.LowFrequency, rumble.HighFrequency, rumble.Seconds));
        Assert.False(pad.TryTakeRumble(out _));
        Assert.Null(Input.GetGamepad(0).PendingRumble);
    }
}
