/*
 * Tests the hero's super kick against a 40 kg crate placed in front of him, and the fry pan
 * counter on the HUD. The constructor equips the powers, finds the SuperKick among the hero's
 * children, builds the crate and lets the scene run so the kick can pick its target. Tests then
 * set Stamina, call PressKick and read the static isInKickState, the stamina left or the crate's
 * speed. A kick depends on having a target, enough stamina, a finished transformation and an
 * expired cooldown.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Character;
using Game.Character.CharacterController;
using Game.Scenes.Hero;
using Game.Scenes.Hud;

namespace Game.Tests.Player;

public class SuperKickTests : HeroFixture
{
    readonly SuperKick _kick;
    readonly Rigidbody _target;

    public SuperKickTests()
    {
        // Equip has to come first: the SuperKick looked up on the next line is part of what it
        // adds.
        HeroPowers.Equip(Hero);
        _kick = Hero.GetComponentInChildren<SuperKick>()!;
        var crate = Box("Crate", new Vector3(0, 0.5f, 2f), new Vector3(1, 1, 1), Layers.SmallDynamic);
        _target = crate.AddComponent<Rigidbody>();
        _target.Mass = 40f;
        Stamina = 100f;
        Host.Seconds(0.3f);
    }

    float Stamina
    {
        get => Body.stats.stamina.Current;
        set
        {
            Body.stats.stamina.Max = 100f;
            // With regeneration off, stamina changes by the kick's cost alone, so the tests can
            // compare exact values such as 50 falling to 0.
            Body.stats.stamina.RegenPerSecond = 0f;
            Body.stats.stamina.Current = value;
        }
    }

    void PressKick()
    {
        Engine.Input.SetButton(SuperKick.SuperKickAxisName, true);
        Host.Frame();
        // The button is released for a frame of its own, so a later PressKick counts as a new
        // press and not as one long hold.
        Engine.Input.SetButton(SuperKick.SuperKickAxisName, false);
        Host.Frame();
    }

    [Fact]
    public void ARobotHero_KicksInEitherForm_ButNotHalfwayBetween()
    {
        var robot = Hero.AddComponent<Game.Vehicle.Transformer>();
        Body.IsTransformer = true;
        Body.Transformer = robot;
        Host.Frame();
        Assert.True(_kick.KickConditions);
        // The same robot could kick a moment ago; just the transformation in progress turns the
        // conditions off.
        robot.transformating = true;
        Assert.False(_kick.KickConditions);
    }

    [Theory]
    [InlineData(49f, false)]
    [InlineData(50f, true)]
    public void TheKick_Needs50Stamina_AndTakesThem(float stamina, bool kicks)
    {
        Stamina = stamina;
        Host.Frame();
        PressKick();
        Assert.Equal(kicks, SuperKick.isInKickState);
        Assert.Equal(kicks ? 0f : stamina, Stamina);
    }

    [Fact]
    public void TheBlow_LandsHalfASecondAfterThePress_NoFasterThan30_AndASecondPressWaits3s()
    {
        Assert.Same(_target.GameObject, _kick.lastTarget);
        PressKick();
        Host.Seconds(0.4f);
        // Still at rest 0.4 s after the press, so the blow is tied to the later moment and not to
        // the key.
        Assert.True(_target.Velocity.Length() < 0.5f);
        float fastest = 0f;
        for (int i = 0; i < 20; i++)
        {
            Host.Frame();
            // The peak is kept because the crate slows down after the blow. The lower bound of 10
            // proves that it was hit, and the extra 0.5 above MaxLaunchSpeed is tolerance.
            fastest = MathF.Max(fastest, _target.Velocity.Length());
        }
        Assert.InRange(fastest, 10f, SuperKick.MaxLaunchSpeed + 0.5f);
        Assert.False(SuperKick.isInKickState);

        // Back in front of the hero, still within the cooldown.
        _target.IsKinematic = true;
        _target.Transform.Position = new Vector3(0, 0.5f, 2f);
        _target.IsKinematic = false;
        Host.Seconds(1f);
        // Under two seconds have passed since the first kick, so this press is refused. The two
        // seconds that follow take the total past the three-second cooldown.
        PressKick();
        Assert.False(SuperKick.isInKickState);
        Host.Seconds(2f);
        PressKick();
        Assert.True(SuperKick.isInKickState);
    }

    [Fact]
    public void ATargetMovedBeyond5m_IsDropped()
    {
        Assert.NotNull(_kick.lastTarget);
        // Left kinematic, so the crate stays where it is put while the kick re-examines its
        // target.
        _target.IsKinematic = true;
        _target.Transform.Position = new Vector3(0, 0.5f, 5.2f);
        Host.Frames(3);
        Assert.Null(_kick.lastTarget);
        Assert.False(_kick.KickConditions);
    }

    [Theory]
    [InlineData(2, "2", false)]
    [InlineData(0, "Spin", true)]
    public void TheFryPanCounter_ShowsTheCount_OrSpinWithTheWheelSign(int count, string text, bool spin)
    {
        var hud = PowerButtonsHud.Build(RectTransform.Create("HUD", new GameObject("Canvas").AddComponent<Canvas>()));
        Host.Frame();
        AnimationController.fryPanQuantity = count;
        AnimationController.FrypanCounter();
        Assert.Equal(text, hud.FryPanText!.Content);
        Assert.Equal(spin, hud.FryPanToSpin!.ActiveSelf);

        // A negative count leaves the label as it was, so the previous text is expected again.
        AnimationController.fryPanQuantity = -1;
        AnimationController.FrypanCounter();
        Assert.Equal(text, hud.FryPanText.Content);
    }
}
