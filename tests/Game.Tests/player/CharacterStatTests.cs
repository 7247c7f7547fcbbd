/*
 * Checks the arithmetic of a CharacterStat: clamped changes, the mission-mode rule, setup,
 * per-step regeneration and the displays it feeds. Nearly all tests build a bare stat and call it
 * directly, without running frames. Two of them first write shared state that the stat reads
 * during the call, Preferences.Instance.gameMode and Time.FixedDeltaTime.
 */
using Engine;
using Game.Character.Stats;

namespace Game.Tests.Player;

public class CharacterStatTests : ProfileFixture
{
    [Theory]
    [InlineData(100, 100, -150, 0)]
    [InlineData(90, 100, 30, 100)]
    [InlineData(40, 100, -5, 35)]
    public void Change_AddsAndClamps(float current, float max, float amount, float expected)
    {
        var s = new CharacterStat { Current = current, Max = max };
        s.Change(amount);
        Assert.Equal(expected, s.Current);
    }

    [Theory]
    [InlineData(0, 35)]
    [InlineData(2, 95)] // mission mode: every change starts from a full stat
    public void SetAmount_StartsFromFullInMissionMode(int mode, float expected)
    {
        Preferences.Instance.gameMode = mode;
        var s = new CharacterStat { Current = 40 };
        // No Max is given, so the results rest on the default of 100: mode 0 gives 40 - 5 = 35,
        // mode 2 gives 100 - 5 = 95.
        s.SetAmount(-5);
        Assert.Equal(expected, s.Current);
    }

    [Theory]
    [InlineData(150, 100, 100, 100)]
    [InlineData(50, 0, 50, 100)]
    [InlineData(30, 60, 30, 60)]
    public void Setup_SetsMaxWhenPositive_AndCapsCurrent(float current, float max, float expectedCurrent, float expectedMax)
    {
        var s = new CharacterStat();
        s.Setup(current, max);
        Assert.Equal((expectedCurrent, expectedMax), (s.Current, s.Max));
    }

    [Fact]
    public void Regeneration_IsWorkedOutOnce_AndPinsAtMax()
    {
        Time.FixedDeltaTime = 0.02f;
        var s = new CharacterStat { Current = 50, RegenPerSecond = 2 };
        s.DoFixedUpdate();
        Assert.Equal(50.04f, s.Current, 4);
        s.RegenPerSecond = 10;
        s.DoFixedUpdate();
        Assert.Equal(50.08f, s.Current, 4); // still 0.04 per step
        // One step of 0.04 would reach 100.03, so the first call tests the cap and the second that
        // it holds.
        s.Current = 99.99f;
        s.DoFixedUpdate();
        s.DoFixedUpdate();
        Assert.Equal(100f, s.Current);
    }

    [Fact]
    public void Displays_MirrorTheValue()
    {
        var go = new GameObject("hp");
        var label = go.AddComponent<Engine.UI.Text>();
        var text = go.AddComponent<StatText>();
        var s = new CharacterStat { StatDisplay = text };
        s.Setup(80, 120);
        // 80 - 30.4 leaves 49.6, which must read "50"; cutting off the fraction would show 49.
        s.Change(-30.4f);
        Assert.Equal("50", text.Text);
        Assert.Equal("50", label.Content);
        Assert.Equal(120, text.max);
    }
}
