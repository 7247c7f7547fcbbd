/*
 * Checks that state which looks static to the game, such as seams, flags and singletons, really
 * belongs to the current engine runtime. One test sets values under its own host, opens a second
 * host to see the defaults, then makes the first runtime current again and reads its values back.
 * Another steps two games on separate threads and collects mismatches for the test thread to
 * assert on. The last compares shake noise between hosts of equal and different seeds. The
 * fixture's host is built before a test body runs, so static writes at the top of a test land in
 * that runtime.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Cameras;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Monetization;

namespace Game.Tests.Core;

/// <summary>Two games in one process: the game's seams, flags and singletons belong to each runtime.</summary>
public class GameStateTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Bus : IEvent
    {
        public void GetLevelEvent(int level) { }
        public void NpcKilledEvent(Vector3 position, Faction faction, Game.Combat.HitEntity victim, Game.Combat.HitEntity? killer) { }
    }

    sealed class Ads : IAds
    {
        public void ShowRewarded(Action onRewarded, string placementName) { }
        public void ShowInterstitial(string placementName) { }
    }

    /// <summary>
    /// The values written differ from the defaults asserted inside the inner host, for example
    /// fryPanQuantity 0 against 2, so a leak in either direction shows up.
    /// </summary>
    [Fact]
    public void WhatOneRuntimeSets_AnotherStartsWithout_AndTheFirstKeeps()
    {
        var bus = new Bus();
        var ads = new Ads();
        var haptics = new RecordingHaptics();
        GameEventManager.Event = bus;
        MonetizationServices.Ads = ads;
        NiceVibrationnManager.Haptics = haptics;
        CursorLocking.IsLocked = true;
        InputWrapper.Mobile = true;
        BackButton.BackButtonsActive = false;
        LightMapsManager.LightingMode = LightingModes.Night;
        Data_Ostrivanta.currentAdId = 4;
        AnimationController.fryPanQuantity = 0;
        var executer = new GameObject("Executer").AddComponent<MainThreadExecuter>();

        // Building a host makes its runtime current on this thread, so the reads inside the block
        // go to the new game without any further switch.
        using (new HeadlessHost())
        {
            Assert.NotSame(bus, GameEventManager.Event);
            Assert.NotSame(ads, MonetizationServices.Ads);
            Assert.IsType<GamepadHaptics>(NiceVibrationnManager.Haptics);
            Assert.False(CursorLocking.IsLocked);
            Assert.False(InputWrapper.Mobile);
            Assert.True(BackButton.BackButtonsActive);
            Assert.Equal(LightingModes.Day, LightMapsManager.LightingMode);
            Assert.Equal(0, Data_Ostrivanta.currentAdId);
            Assert.Equal(2, AnimationController.fryPanQuantity);
            Assert.Null(MainThreadExecuter.Instance);
        }

        // The first runtime has to be made current by hand before its values can be read back
        // after the inner host is gone.
        _host.Runtime.MakeCurrent();
        Assert.Same(bus, GameEventManager.Event);
        Assert.Same(ads, MonetizationServices.Ads);
        Assert.Same(haptics, NiceVibrationnManager.Haptics);
        Assert.True(CursorLocking.IsLocked && InputWrapper.Mobile);
        Assert.False(BackButton.BackButtonsActive);
        Assert.Equal(LightingModes.Night, LightMapsManager.LightingMode);
        Assert.Equal((4, 0), (Data_Ostrivanta.currentAdId, AnimationController.fryPanQuantity));
        Assert.Same(executer, MainThreadExecuter.Instance);
    }

    [Fact]
    public void GamesSteppedOnTwoThreadsAtOnce_EachSeeOnlyTheirOwn()
    {
        // A failed assertion on a plain thread would end the process instead of failing the test,
        // so the workers queue messages and the test thread asserts after both joins.
        var failures = new ConcurrentQueue<string>();
        // Holds both games until each has finished its setup, so their 200 frames overlap.
        using var start = new Barrier(2);
        var games = Enumerable.Range(0, 2).Select(g => new Thread(() =>
        {
            try
            {
                using var host = new HeadlessHost();
                var executer = new GameObject("Executer " + g).AddComponent<MainThreadExecuter>();
                Data_Ostrivanta.currentAdId = 10 + g;
                start.SignalAndWait();
                for (int f = 0; f < 200; f++)
                {
                    host.Frame();
                    Data_Ostrivanta.currentAdId++;
                    if (!ReferenceEquals(MainThreadExecuter.Instance, executer)) failures.Enqueue($"game {g}, frame {f}: another executer");
                    // The id starts at 10 + g and has been raised f + 1 times by now: game 1 at
                    // frame 0 goes from 11 to 12, which is 11 + 1 + 0.
                    if (Data_Ostrivanta.currentAdId != 11 + g + f) failures.Enqueue($"game {g}, frame {f}: ad id {Data_Ostrivanta.currentAdId}");
                }
            }
            catch (Exception e)
            {
                failures.Enqueue($"game {g}: {e}");
            }
        })).ToList();
        games.ForEach(t => t.Start());
        games.ForEach(t => t.Join());

        Assert.Empty(failures);
        // The games on the other threads never touched this test's own runtime.
        Assert.Same(_host.Runtime, EngineRuntime.Current);
        // This thread never set the id, so a value left by a worker, which would be 210 or 211,
        // would show here.
        Assert.Equal(0, Data_Ostrivanta.currentAdId);
    }

    [Fact]
    public void TheShakeNoise_FollowsTheRuntimeSeed()
    {
        static Vector3 ShakeAfterTenFrames(HeadlessHost host)
        {
            host.Frames(10);
            return SmoothRandom.GetVector3(50f);
        }

        var first = ShakeAfterTenFrames(_host);
        Vector3 same, other;
        using (var again = new HeadlessHost()) same = ShakeAfterTenFrames(again);
        using (var reseeded = new HeadlessHost())
        {
            // Reseeding comes before the ten frames, so the noise is drawn from the new seed
            // throughout.
            reseeded.Runtime.Random.Reseed(2);
            other = ShakeAfterTenFrames(reseeded);
        }

        Assert.Equal(first, same);
        Assert.NotEqual(first, other);
    }
}
