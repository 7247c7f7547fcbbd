/*
 * Runs the first scene twice over the same stored profile to show that its services overlay works
 * and that money and sound level outlive a restart. The first session uses the object pool,
 * changes both values and ends by disposing the host; the second loads the scene again and reads
 * the values back.
 */
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes;

namespace Game.Tests.core;

public class ServicesOverlayTests : ProfileFixture
{
    [Fact]
    public void FirstScene_CarriesTheServices_AndMoneyAndSoundSurviveARestart()
    {
        Host.WithBuiltInScenes();
        Host.LoadScene(Game.Scenes.Menu.SplashScene.SceneName);
        Host.Frame();
        var overlay = EngineObject.FindObjectOfType<ServicesDebugOverlay>()!;
        Assert.NotNull(overlay);
        Assert.Equal(50, PlayerInfoManager.Money);

        overlay.TakeCrate();
        overlay.TakeCrate();
        overlay.ReturnCrate();
        // The second take finds nothing vacant and adds a second crate; the return then moves one
        // from in use to vacant.
        Assert.Equal((1, 1), (PoolManager.Instance.ItemInUseCount, PoolManager.Instance.VacantItemsCount));

        PlayerInfoManager.Instance!.ChangeInfoValue(PlayerInfoType.Money, 100, true);
        overlay.GetComponent<LocalSoundManager>()!.SetSoundVolume(0.3f);
        Host.Dispose(); // quitting saves the counters

        Reopen();
        using var again = Restart().WithBuiltInScenes();
        again.LoadScene(Game.Scenes.Menu.SplashScene.SceneName);
        again.Frame();
        // The starting 50 plus the 100 added in the first session.
        Assert.Equal(150, PlayerInfoManager.Money);
        Assert.Equal(0.3f, SoundManager.instance.GetSoundValue());
        Assert.Empty(again.Warnings);
    }
}
