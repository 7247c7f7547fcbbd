/*
 * Kills the hero twice in the city, once on land and once by water, and follows each death until
 * the hero wakes, checking where it stands and what it paid. The second death starts only when the
 * first one's message and screen are done.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Scenes;
using Game.Scenes.City;
using Game.Scenes.Hud;

namespace Game.Tests.Scenes;

public class GameSceneDeathTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ADeathInTheCity_WakesTheHeroAtTheHospital_ForItsFee_AndDrowningAtTheNearestPort()
    {
        _host.PlayCity();
        var players = PlayerManager.Instance!;
        var plan = GameScene.Current!.Plan;
        var deaths = PlayerDieManager.Instance!;

        _host.Step("the hero dies with 700 in its pocket", () =>
        {
            // Set just before the death so the fee can be read off: 700 - 500 = 200.
            PlayerInfoManager.Money = 700;
            players.PlayerAsTarget!.Die();
        });
        _host.UntilStep("it wakes", () => !players.Player!.Dead, maxFrames: 60);
        _host.AssertStep("at the hospital, 500 poorer", () =>
            Vector3.Distance(players.Player!.Transform.Position, plan.GetPlace("Hospital").Position) < 0.5f && PlayerInfoManager.Money == 200);
        _host.UntilStep("the message is typed", () => deaths.Links.DeadMessageText!.Content == DeathPanel.DeadMessage, maxFrames: 200);
        _host.UntilStep("the death screen is gone", () => !deaths.Links.DeadPanel!.GameObject.ActiveSelf, maxFrames: 400);

        _host.Step("it drowns by the central port", () =>
        {
            // Starting 20 m from the port, the hero can be found within half a metre of it only if
            // waking moved it there.
            players.Player!.Transform.Position = plan.GetPlace("PortCentral").Position + new Vector3(20f, 0f, 0f);
            players.Player.OnHit(Game.Combat.DamageType.Water, null, 1000f, Vector3.Zero, Vector3.Zero);
        });
        _host.UntilStep("it wakes again", () => !players.Player!.Dead, maxFrames: 60);
        // The money is still the 200 left by the first death, which shows that nothing was charged
        // this time.
        _host.AssertStep("at that port, free", () =>
            Vector3.Distance(players.Player!.Transform.Position, plan.GetPlace("PortCentral").Position) < 0.5f && PlayerInfoManager.Money == 200);
        Assert.Empty(_host.Warnings);
    }
}
