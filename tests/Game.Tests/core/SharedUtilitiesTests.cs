/*
 * Covers small helpers used across the game: pausing and resuming, screenshot names, copying
 * transforms, removing children, the pattern list, the singleton base class and the timed
 * instantiation run. The tests are independent of each other and work on the host and the profile
 * folder supplied by the fixture. Time scale and the screenshot clock are static, so tests set
 * them directly instead of passing them in.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Tests.core;

public sealed class Jukebox : Singleton<Jukebox> { }

public class SharedUtilitiesTests : ProfileFixture
{
    /// <summary>
    /// The second pause comes while the game is already paused. It must still write the changed
    /// counters, and it must not take the paused time scale as the one to restore, or resuming
    /// would leave time stopped.
    /// </summary>
    [Fact]
    public void PauseTwice_WritesTheMirrorsTwice_ResumeGivesTimeBack()
    {
        var info = new GameObject("Info").AddComponent<PlayerInfoManager>();
        Host.Frame();
        info.SetInfoValue(PlayerInfoType.Money, 321);
        SoundManager.GameSoundMuted = true;

        GameplayUtils.PauseGame();
        Assert.Equal(321, Prefs.GetInt("Money"));
        info.SetInfoValue(PlayerInfoType.Gems, 44);
        GameplayUtils.PauseGame();
        Assert.Equal(44, Prefs.GetInt("Gems"));
        Assert.True(GameplayUtils.OnPause);

        GameplayUtils.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
        // Resuming clears the mute although it was set before the pause.
        Assert.False(SoundManager.GameSoundMuted);
        Reopen();
        Assert.Equal(321, Prefs.GetInt("Money")); // on disk
    }

    /// <summary>
    /// A pause remembers the time scale it found and a plain resume restores it, here 0.1. The
    /// banner form gives 1 instead, and the pause after it remembers that 1, so the old 0.1 does
    /// not come back.
    /// </summary>
    [Fact]
    public void ResumeAfterASlowedMoment_ContinuesIt_UnlessTheBannerFormIsUsed()
    {
        Time.TimeScale = 0.1f;
        GameplayUtils.PauseGame();
        GameplayUtils.ResumeGame();
        Assert.Equal(0.1f, Time.TimeScale);
        GameplayUtils.PauseGame();
        GameplayUtils.ResumeGame(banner: true);
        Assert.Equal(1f, Time.TimeScale);
        GameplayUtils.PauseGame();
        GameplayUtils.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Screenshots_Use24HourTime_AndNeverShareAName()
    {
        // A frozen clock gives all the shots the same second, so only the trailing number can keep
        // the names apart. The afternoon hour tells 14 from 02.
        GameplayUtils.LocalClock = () => new DateTime(2026, 12, 27, 14, 7, 9);
        var first = GameplayUtils.PerformScreenshot(0);
        var second = GameplayUtils.PerformScreenshot(1);
        var big = GameplayUtils.PerformScreenshot(2);
        Assert.Matches(@"screen-1280x720-261227-140709-\d+\.png$", first);
        Assert.NotEqual(first, second);
        Assert.Contains("screen-2560x1440-261227-140709-", big);
        Assert.Equal(Folder, Path.GetDirectoryName(first));
        var queued = RenderWorld.Of(Host.Runtime).Display.Screenshots.ToArray();
        // Arguments 0 and 1 both give scale 1; 2 doubles 1280x720 to 2560x1440.
        Assert.Equal([1, 1, 2], queued.Select(q => q.Scale));
    }

    static GameObject Tree(string name, params string[] children)
    {
        var root = new GameObject(name);
        foreach (var c in children) new GameObject(c).Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>
    /// The children stand in different orders, so matching by index alone would give Head the 1
    /// meant for Hips. Tail has no counterpart and is skipped, not created: the subject keeps two
    /// children.
    /// </summary>
    [Fact]
    public void CopyTransforms_MatchesByIndexThenByName_AndSkipsWhatIsMissing()
    {
        var reference = Tree("ref", "Hips", "Head", "Tail");
        var subject = Tree("sub", "Head", "Hips");
        for (int i = 0; i < 3; i++) reference.Transform.GetChild(i).LocalPosition = new Vector3(i + 1, 0, 0);
        reference.Transform.LocalScale = new Vector3(2);
        Utils.CopyTransforms(reference.Transform, subject.Transform);
        Assert.Equal(new Vector3(2), subject.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 0, 0), subject.Transform.Find("Head")!.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 0), subject.Transform.Find("Hips")!.LocalPosition);
        Assert.Equal(2, subject.Transform.ChildCount);
    }

    [Fact]
    public void DestroyChildrens_LeavesNoChildAtOnce()
    {
        var root = Tree("root", "a", "b", "c");
        // Taken beforehand because the child can't be reached through the root once it is
        // detached; the object itself is gone only after the next frame.
        var a = root.Transform.GetChild(0).GameObject;
        root.DestroyChildrens();
        Assert.Equal(0, root.Transform.ChildCount);
        Host.Frame();
        Assert.False(a.IsAlive());
    }

    /// <summary>
    /// Changing the returned array must not reach the next caller, so the property is read again
    /// after v[0] is overwritten.
    /// </summary>
    [Fact]
    public void Variants_AreAFreshCopyOfTheNinePatterns()
    {
        var v = GameplayVariants();
        Assert.Equal(9, v.Length);
        Assert.Equal("agggtaaa|tttaccct", v[0]);
        Assert.Equal("agggtaa[cgt]|[acg]ttaccct", v[8]);
        v[0] = "changed";
        Assert.Equal("agggtaaa|tttaccct", Variants.variantsCopy[0]);
    }

    static string[] GameplayVariants() => Variants.variantsCopy;

    [Fact]
    public void Singleton_IsFoundOrMade_AndASecondOneRemovesItself()
    {
        var made = Jukebox.Instance!;
        Assert.Equal("(singleton) Jukebox", made.Name);
        Assert.Same(made, Jukebox.Instance);
        var second = new GameObject("another").AddComponent<Jukebox>();
        Host.Frame();
        Assert.False(second.GameObject.IsAlive());
        EngineObject.DestroyImmediate(made.GameObject);
        Assert.False(Jukebox.InstanceExists); // the application is ending: nothing new
    }

    /// <summary>
    /// 100 objects in 1 s at 0.02 s per step make 100 * 0.02 / 1 = 2 per step, hence 50 working
    /// steps after the first. The scene keeps at most 10 of them, while count goes on to 100.
    /// </summary>
    [Fact]
    public void InstantiateTest_MakesTwoPerStep_AndEndsAfterFiftySteps()
    {
        Time.FixedDeltaTime = 0.02f;
        var template = Templates.Build("Crate", _ => { });
        var point = new GameObject("point").Transform;
        // Created inactive so that the fields are filled in before the component starts.
        var go = new GameObject("InstantiateTest", active: false);
        var test = go.AddComponent<InstantiateTest>();
        test.InstantiateObjects = [template];
        test.InstantiatePoints = [point];
        test.DetectingTime = 1f;
        test.InstantiateObjectsCount = 100;
        test.MaxObjectOnScene = 10;
        float? reported = null;
        test.EndTestingEvent += (r, _) => reported = r;
        go.SetActive(true);
        test.Init();
        Assert.Equal(2f, test.Counter, 3);

        int steps = 0;
        // The limit of 200 steps ends the loop if the run does not finish.
        while (!test.IsEnd && steps < 200) { Host.Frame(0.02f); steps++; }
        Assert.Equal(100, test.count);
        Assert.Equal(51, steps); // the first step only counts the interval down
        Assert.Equal(10, test.ObjectsInScene.Count);
        Assert.NotNull(reported);
    }
}
