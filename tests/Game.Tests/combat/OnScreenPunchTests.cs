/*
 * Drives a scripted finger through the input system, the HUD and the hero until a dummy loses
 * health. The constructor adds the finger as an input source and builds the HUD and its
 * EventSystem, and the test then presses the centre of a button found by its label. The dummy
 * records the damage type and the hitter, which shows that the blow came from the hero's melee
 * attack.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Combat;
using Game.Scenes.Hud;
using Game.Tests.Player;

namespace Game.Tests.Combat;

/// <summary>The whole road of a punch from a finger on the HUD's on-screen button to the dummy's health.</summary>
public class OnScreenPunchTests : PlayerFixture
{
    readonly ScriptedPointer _finger = new();

    public OnScreenPunchTests()
    {
        InputSystem.Of(Host.Runtime).State.ScreenSize = new Vector2(1920, 1080);
        InputSystem.Of(Host.Runtime).Sources.Add(_finger);
        ControlsHud.Build(out _);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Host.Seconds(0.5f); // the control panel opens
    }

    Vector2 ButtonCentre(string label)
    {
        var button = GameObject.Find("UI/Canvas/Game/Controls/Character/Walking/Buttons/" + label)!;
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// The label is the last step of the button's path in the HUD, so it must match the object's
    /// name exactly. The press is held for 2 s, and one more second lets a blow already begun land.
    /// </summary>
    [Theory]
    [InlineData("PUNCH")]
    [InlineData("KICK")]
    public void HoldingTheAttackButton_MakesTheHeroHitTheDummyInFront(string label)
    {
        var dummy = Dummy(new Vector3(0, 0, 0.75f));

        _finger.Press(ButtonCentre(label));
        Host.Seconds(2f);
        _finger.Release();
        Host.Seconds(1f);

        Assert.True(dummy.Health.Current < 100f, $"health {dummy.Health.Current}");
        Assert.Equal(DamageType.MeleeHit, dummy.LastDamageType);
        Assert.Same(Body, dummy.LastHitOwner);
    }
}
