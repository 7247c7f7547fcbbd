/*
 * Checks how the quality level, far clip distance, AI and advertising follow from the machine's
 * memory, how a stored choice takes precedence for the level, and how the menu control changes and
 * keeps it. The memory size is set before a QualityManager or the menu scene starts, because the
 * first level depends on it. Most tests read the result both from Prefs and from QualitySettings,
 * so the stored and the applied level are held to agree.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;
using Game.Scenes.Menu;
using Game.Scenes.Sound;

namespace Game.Tests.core;

public class QualityTests : ProfileFixture
{
    (QualityManager Manager, GameObject Ai, GameObject Ads) Manager(int memoryMb)
    {
        // Memory and references are set before activation, so the manager already has them when it
        // starts.
        Host.Runtime.App.SystemMemorySize = memoryMb;
        var go = new GameObject("Quality", active: false);
        var q = go.AddComponent<QualityManager>();
        q.playerCamera = new GameObject("Camera").AddComponent<Camera>();
        q.lastHitCamera = new GameObject("LastHit").AddComponent<Camera>();
        q.aiController = new GameObject("AI");
        q.AdvertisingObject = new GameObject("Advertising");
        go.SetActive(true);
        Host.Frame();
        return (q, q.aiController, q.AdvertisingObject);
    }

    /// <summary>
    /// The pairs 3500/3499 and 1500/1499 pin band edges: the lower bound belongs to the higher
    /// band. One megabyte less than 3500 drops the level from 2 to 1, the far clip from 1000 to
    /// 300, and turns advertising off while AI stays on.
    /// </summary>
    [Theory]
    [InlineData(8000, 5, 3, 1000, true, true)]
    [InlineData(4500, 5, 3, 1000, true, true)]
    [InlineData(3500, 4, 2, 1000, true, true)]
    [InlineData(3499, 3, 1, 300, true, false)]
    [InlineData(2500, 3, 1, 300, true, false)]
    [InlineData(1500, 2, 0, 300, false, false)]
    [InlineData(1499, 1, 0, 300, false, false)]
    public void AFirstStart_TakesItsQualityFarClipAiAndAdvertisingFromTheMemoryBand(int memory, int band, int quality, int far, bool ai, bool ads)
    {
        var (q, aiObject, adObject) = Manager(memory);
        Assert.Equal((memory, band, far), (q.ram, q.currentRam, q.farplane));
        // The default of -1 makes a missing key fail, since 0 is a valid level.
        Assert.Equal(quality, Prefs.GetInt(QualityManager.QualityKey, -1));
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
        Assert.Equal(far, q.playerCamera!.FarClipPlane);
        Assert.Equal(far, q.lastHitCamera!.FarClipPlane);
        Assert.Equal(ai, aiObject.ActiveSelf);
        Assert.Equal(ads, adObject.ActiveSelf);
        Assert.Same(q, QualityManager.Instance);
    }

    [Fact]
    public void APlayersChoice_OutlivesTheStartOfTheCity()
    {
        // Stored before the manager starts. With 8000 MB the level would otherwise be 3; the far
        // plane still follows memory and stays at 1000.
        Prefs.SetInt(QualityManager.QualityKey, 0);
        var (q, _, _) = Manager(8000);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, Prefs.GetInt(QualityManager.QualityKey));
        Assert.Equal(1000, q.farplane);
    }

    [Fact]
    public void WithoutAManager_TheAccessorSaysSo_AndChangesRaiseTheNotification()
    {
        var e = Assert.Throws<InvalidOperationException>(() => QualityManager.Instance);
        Assert.Equal("QualityManager is not initialized", e.Message);
        int raised = 0;
        Action count = () => raised++;
        QualityManager.updateQuality += count;
        QualitySettings.SetQualityLevel(1);
        // With false the level stays at 1 but the event is raised; the undefined level 7 below
        // raises nothing, even with true.
        QualityManager.ChangeQuality(QualityLvls.Ultra, false);
        Assert.Equal((1, 1), (QualitySettings.GetQualityLevel(), raised));
        QualityManager.ChangeQuality((QualityLvls)7, true);
        Assert.Equal(1, raised);
        QualityManager.ChangeQuality(2, true);
        Assert.Equal((2, 2), (QualitySettings.GetQualityLevel(), raised));
        // The event is static, so the handler would outlive this test if it stayed subscribed.
        QualityManager.updateQuality -= count;
    }

    [Fact]
    public void TheGameManager_TurnsVerticalSyncOff()
    {
        // Starts as on, so the count of 0 below has to come from the GameManager.
        Host.Runtime.App.VSync = true;
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        Host.Frame();
        Assert.Equal(0, QualitySettings.VSyncCount);
        Assert.Same(gm, GameManager.Instance);
    }
}

public class MenuQualityTests : ProfileFixture
{
    /// <summary>
    /// Looked up on each read, because the menu is loaded anew after a restart.
    /// </summary>
    static Text Value => GameObject.Find("MenuCanvas/Menu/" + MenuScene.MainName + "/" + MenuSound.QualityName + "/Value")!.GetComponent<Text>()!;

    static void Click(string button) => GameObject.Find("MenuCanvas/Menu/" + MenuScene.MainName + "/" + MenuSound.QualityName + "/" + button)!.GetComponent<Button>()!.OnClick.Invoke();

    void OpenMenu(HeadlessHost host)
    {
        host.WithBuiltInScenes();
        // Both values are in place before the scene loads; 8000 MB gives level 3, shown as ULTRA.
        host.Runtime.App.SystemMemorySize = 8000;
        Game.GlobalComponent.BaseProfile.StoreValue(true, "PerformanceDetected");
        host.LoadScene(MenuScene.SceneName);
        host.Frame();
    }

    [Fact]
    public void TheControl_CyclesLowMediumHighUltra_BothWays_AndTheChoicePersists()
    {
        OpenMenu(Host);
        // Nothing chosen yet: the level of the machine's band.
        Assert.Equal("ULTRA", Value.Content);
        var seen = new List<string>();
        // The first step wraps from ULTRA to LOW and the fourth is back at ULTRA. Two steps back
        // then pass HIGH and end on MEDIUM, level 1.
        for (int i = 0; i < 4; i++)
        {
            Click("Next");
            seen.Add(Value.Content);
        }
        Assert.Equal(["LOW", "MEDIUM", "HIGH", "ULTRA"], seen);
        Click("Previous");
        Click("Previous");
        Assert.Equal("MEDIUM", Value.Content);
        Assert.Equal(1, Prefs.GetInt(QualityManager.QualityKey));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Host.Dispose();

        // The second session has the same memory, so without the stored choice it would show ULTRA
        // again.
        using var again = Restart();
        OpenMenu(again);
        Assert.Equal("MEDIUM", Value.Content);
        // From MEDIUM to LOW, then wrapping below the lowest level to ULTRA, level 3.
        Click("Previous");
        Click("Previous");
        Assert.Equal("ULTRA", Value.Content);
        Assert.Equal(3, Prefs.GetInt(QualityManager.QualityKey));
    }
}
