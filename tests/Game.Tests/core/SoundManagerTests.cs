/*
 * Tests the three stored levels (sound, music, vibration), the events that announce changes to
 * them, and the components that show or follow them. Most tests set a level on the one manager
 * reached through M, act on a component or the mute switch, and read back the level, the listener
 * volume or the component. Components are built on inactive objects where their fields have to be
 * set before they start.
 */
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

    /// <summary>
    /// Handlers run while GetSoundValue still returns the old level, so a listener has to use its
    /// argument. SoundChanged comes before GameSoundChanged.
    /// </summary>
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

    /// <summary>
    /// Muting raises both events but hands zero only to the game sound listeners. The stored level
    /// and the global volume stay at 0.8, which is how unmuting can announce 0.8 again.
    /// </summary>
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

    /// <summary>
    /// The on level depends on the type: 0.5 for music, 1 for the other two. Off is 0.
    /// </summary>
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
        // Starts from a level other than the expected one, so that the button has to change it.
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
        // Set after activation, so the component already listens; in the third case the slider
        // still has to stay at 0.9.
        M.SetSoundValue(level);
        t.ToggleAction(check);
        Assert.Equal(expectedLevel, M.GetSoundValue());
        Assert.Equal(expectedSlider, s.Value);
        Assert.Equal(expectedLevel > 0, go.GetComponent<Toggle>()!.IsOn);
    }

    /// <summary>
    /// Without a player in the scene playersprint is null, and setting the volume has to work all
    /// the same.
    /// </summary>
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
        // Set before the object is activated, because the slider takes its value from the stored
        // level at that moment.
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
        // Game sound 1 * music 0.5 * effect 0.8 = 0.4. Muting turns the first factor to 0, and
        // with it the product.
        Assert.Equal(0.4f, src.Volume, 5);
        SoundManager.GameSoundMuted = true;
        Assert.Equal(0f, src.Volume);
    }

    /// <summary>
    /// The three components add two listeners between them and the probe adds the third. Destroying
    /// the components' object removes their two at once, while the probe's own subscription stays
    /// counted until the event is next raised; it is then dropped without being called.
    /// </summary>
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
