/*
 * Checks that CloakResetter switches a cloth off when its object is enabled and back on after a
 * set number of frames, and that enabling it again restarts the wait.
 */
using Engine;
using Engine.Hosting;
using Game.Character;

namespace Game.Tests.Player;

public class CloakResetterTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Cloth : Behaviour, ICloth { }

    [Fact]
    public void EnablingTheHero_RestartsItsClothAfterTheFramesToWait()
    {
        var hero = new GameObject("Hero", active: false);
        var cloth = hero.AddComponent<Cloth>();
        var resetter = hero.AddComponent<CloakResetter>();
        resetter.Frames = 3;
        resetter.cloak = cloth;
        hero.SetActive(true);
        Assert.False(cloth.Enabled);
        // With Frames = 3 the cloth is still off after three frames and comes on in the fourth.
        _host.Frames(3);
        Assert.False(cloth.Enabled);
        _host.Frame();
        Assert.True(cloth.Enabled);
        Assert.True(resetter.reseted);

        hero.SetActive(false);
        hero.SetActive(true);
        Assert.False(cloth.Enabled);
        Assert.False(resetter.reseted);
    }
}
