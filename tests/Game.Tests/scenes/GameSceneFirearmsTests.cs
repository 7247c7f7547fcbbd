using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Weapons;
using Game.Weapons;

namespace Game.Tests.Scenes;

/// <summary>The hero's pistol in the city: drawn at the start, fired through the crosshair, counted on the HUD.</summary>
public class GameSceneFirearmsTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    static WeaponController Hands => PlayerManager.Instance!.Player!.weaponController!;

    [Fact]
    public void TheHeroStartsWithThePistol_ShootsAnNpcUnderTheCrosshair_AndCyclesItsSlots()
    {
        _host.PlayCity();
        var targets = TargetManager.Instance!;
        var ammo = WeaponHudLinks.Instance!.AmmoText!;
        HumanoidStatusNPC npc = null!;

        // The shop's first weapon comes with two boxes of 9 mm on top of the store's first stock.
        _host.AssertStep("the pistol is drawn with a full cartridge", () =>
            Hands.CurrentWeapon is RangedWeapon { Name: "Pistol" } && ammo.GameObject.ActiveSelf && ammo.Content == "12 / 168");
        // A pedestrian 8 m out, put back under the crosshair just before the shot: the street's life may have
        // moved it meanwhile, and the shot's scatter is 1°.
        var at = Vector3.Zero;
        _host.Step("a pedestrian stands under the crosshair 8 m away", () =>
        {
            var ray = targets.GetCameraScreenPointToRay();
            at = ray.Origin + ray.Direction * 8f;
            var hero = PlayerManager.Instance!.Player!.Transform.Position;
            at.Y = hero.Y;
            npc = PoolManager.Instance.GetFromPool(Templates.Get("NpcCivilian"), at, Quaternion.Identity).GetComponent<HumanoidStatusNPC>()!;
        });
        _host.Frames(30);
        _host.Step("fire is held for one shot", () =>
        {
            npc.Transform.Position = at;
            Engine.Input.SetButton("Fire", true);
        });
        _host.UntilStep("the counter reads 11", () => ammo.Content.StartsWith("11 / "), maxFrames: 60);
        _host.Step("fire is let go", () => Engine.Input.SetButton("Fire", false));
        _host.Frames(10);
        _host.AssertStep("the pedestrian was hit", () => npc.Health.Current < npc.Health.Max || npc.Dead);

        _host.Step("the next slot is the fists", () => WeaponSlots.Next(Hands));
        _host.AssertStep("the fists are drawn and the counter is hidden", () => Hands.CurrentWeapon is MeleeWeapon && !ammo.GameObject.ActiveSelf);
        _host.Step("and after them the pistol again", () => WeaponSlots.Next(Hands));
        // Put away, the cartridge went back to the store; taken up, it fills again at once.
        _host.AssertStep("with the 179 bullets it had", () => Hands.CurrentWeapon is RangedWeapon && ammo.Content == "12 / 167");
        Assert.Empty(_host.Warnings);
    }

    // Frames of 1/30 s run two physics steps each, and most frames of 1/120 s run none.
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void TheNextWeaponKey_DrawsOneSlotPerPress_AtAnyFrameRate(float frame)
    {
        _host.PlayCity();
        for (int press = 1; press <= 4; press++)
        {
            _host.Step($"press {press} of the next-weapon key", () => Engine.Input.SetButton(Game.Character.Player.NextWeaponButton, true));
            _host.Frames(3, frame);
            _host.Step("the key is let go", () => Engine.Input.SetButton(Game.Character.Player.NextWeaponButton, false));
            _host.Frames(3, frame);
            // The pistol and the fists take turns.
            bool fists = press % 2 == 1;
            _host.AssertStep(fists ? "the fists are drawn" : "the pistol is drawn", () => fists ? Hands.CurrentWeapon is MeleeWeapon : Hands.CurrentWeapon is RangedWeapon);
        }
    }

    [Fact]
    public void TheLastBullet_ShowsTheOutOfBulletsPanelOnce()
    {
        _host.PlayCity();
        var ammo = WeaponHudLinks.Instance!.AmmoText!;
        var panel = Game.UI.UIGame.Instance!.bulletsUI!;
        _host.Step("one bullet left in all", () =>
        {
            AmmoManager.Instance!.GetContainer(AmmoTypes.mm9)!.ammoCount = 0;
            ((RangedWeapon)Hands.CurrentWeapon!).AmmoInCartridgeCount = 1;
            Hands.UpdateAmmoText();
            Engine.Input.SetButton("Fire", true);
        });
        _host.UntilStep("the counter reads 0 / 0", () => ammo.Content == "0 / 0", maxFrames: 60);
        _host.AssertStep("the panel is up and the game stopped", () => panel.ActiveSelf && Time.TimeScale == 0f);
        _host.Step("it is closed with fire still held", () => panel.SetActive(false));
        _host.Frames(20);
        _host.AssertStep("and stays closed while the counter is read", () => !panel.ActiveSelf && ammo.Content == "0 / 0");
        Engine.Input.SetButton("Fire", false);
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void TheHerosShots_AlarmCowardsWithin10m()
    {
        _host.PlayCity();
        var hero = PlayerManager.Instance!.Player!.Transform;
        BaseNPC near = null!, far = null!;
        _host.Step("the street is emptied; the civilians fear the hero; one stands 6 m to the side, another 25 m", () =>
        {
            // A shot that hits somebody alarms around the victim instead, and the alarm of one disturber is paced.
            foreach (var other in EngineObject.FindObjectsOfType<HumanoidStatusNPC>())
                PoolManager.Instance.ReturnToPool(other.GameObject);
            // A civilian friendly with the hero ignores an alarm it raises.
            FactionsManager.Instance.ChangePlayerRelations(Faction.Civilian, -1000f);
            near = PoolManager.Instance.GetFromPool(Templates.Get("NpcCivilian"), hero.Position + hero.Right * 6f, Quaternion.Identity).GetComponent<BaseNPC>()!;
            far = PoolManager.Instance.GetFromPool(Templates.Get("NpcCivilian"), hero.Position + hero.Right * 25f, Quaternion.Identity).GetComponent<BaseNPC>()!;
        });
        _host.Frames(10);
        var quiet = far.CurrentControllerType;
        _host.Step("one shot down the street", () => Engine.Input.SetButton("Fire", true));
        _host.UntilStep("it is fired", () => WeaponHudLinks.Instance!.AmmoText!.Content.StartsWith("11 / "), maxFrames: 60);
        Engine.Input.SetButton("Fire", false);
        _host.Frames(2);
        _host.UntilStep("the near one takes to its wits", () => near.CurrentControllerType == BaseNPC.NPCControllerType.Smart, maxFrames: 60);
        _host.AssertStep("the far one did not hear it", () => far.CurrentControllerType == quiet);
    }
}
