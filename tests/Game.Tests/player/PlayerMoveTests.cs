/*
 * Moves the hero with held keys and reads back its state, position and stamina. A test sets axes
 * or buttons on Keys, lets the host run for some seconds and then compares; a key stays down until
 * the test clears it, so the order of presses and waits matters. Distances and sprint costs are
 * checked as ranges, not as exact values.
 */
using MoveState = Game.Character.Player.MoveState;

namespace Game.Tests.Player;

public class PlayerMoveTests : PlayerFixture
{
    [Fact]
    public void HoldingForward_WalksTheHeroAlongTheStreet_AndSprintGoesFaster_AndCostsStamina()
    {
        Keys.SetAxis("Vertical", 1f);
        Host.Seconds(2f);
        // Serves as the length of the first two seconds and as the start of the sprint, which must
        // cover more ground in the same time.
        float run = Hero.Transform.Position.Z;
        Assert.True(run > 2f, $"ran {run}");
        Assert.Equal(MoveState.Default, Body.state);
        Assert.Equal(100f, Body.stats.stamina.Current);

        Keys.SetButton("Sprint", true);
        Host.Seconds(2f);
        Assert.Equal(MoveState.Sprint, Body.state);
        Assert.True(Hero.Transform.Position.Z - run > run, $"sprinted {Hero.Transform.Position.Z - run} after running {run}");
        // Two seconds of sprinting cost between 0.4 and 1.5 points, while running before it cost
        // none.
        Assert.InRange(Body.stats.stamina.Current, 98.5f, 99.6f);

        // Regeneration waits 1.5 s after the last sprint step, and never while pushing forward.
        Keys.SetButton("Sprint", false);
        Keys.SetAxis("Vertical", 0f);
        Host.Seconds(0.1f);
        float stamina = Body.stats.stamina.Current;
        // This makes 1.1 s since the sprint ended, still inside the wait, so the value must not
        // move; three seconds later it must have risen.
        Host.Seconds(1f);
        Assert.Equal(stamina, Body.stats.stamina.Current, 3);
        Host.Seconds(3f);
        Assert.True(Body.stats.stamina.Current > stamina);
    }

    [Fact]
    public void SprintThatStaminaCannotPay_IsRefused_AndDoesNotPushForward()
    {
        Body.stats.stamina.Current = 0.3f;
        Keys.SetButton("Sprint", true);
        Host.Seconds(0.5f);
        Assert.NotEqual(MoveState.Sprint, Body.state);
        // No axis is pressed, so forward input could only come from the sprint button, and a
        // refused sprint must add none.
        Assert.Equal(0f, Body.inputs.moveInput.Y);
        Assert.InRange(Hero.Transform.Position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void SprintWithFly_IsNoSprint_AndCrouchIsCrouch()
    {
        Keys.SetButton("Sprint", true);
        Keys.SetButton("Fly", true);
        Host.Seconds(0.2f);
        Assert.Equal(MoveState.Default, Body.state);
        // Both keys are let go first, so that crouching is judged on its own.
        Keys.SetButton("Sprint", false);
        Keys.SetButton("Fly", false);
        Keys.SetButton("Crouch", true);
        Host.Seconds(0.2f);
        Assert.Equal(MoveState.Crouch, Body.state);
    }

    [Theory]
    [InlineData(false, 1.2f, 2.2f)]  // the full stick: about a metre a second
    [InlineData(true, 0.5f, 1.2f)]   // with the walk key, half that
    public void Crouched_TheStickMovesTheHeroSlowly_StillCrouched(bool walk, float least, float most)
    {
        Keys.SetButton("Crouch", true);
        Keys.SetButton("Walk", walk);
        // The hero is given time to settle into the crouch before the start is read, so the
        // distance covers crouched movement only.
        Host.Seconds(0.5f);
        float start = Hero.Transform.Position.Z;
        Keys.SetAxis("Vertical", 1f);
        Host.Seconds(2f);

        Assert.Equal(MoveState.Crouch, Body.state);
        Assert.Equal(Game.Character.CharacterController.AnimState.Crouch, Motor.CurAnimState);
        Assert.InRange(Hero.Transform.Position.Z - start, least, most);
        Assert.Equal(0.6f * Game.Scenes.Hero.HeroBody.Height, Motor.capsule!.Height, 2);
    }

    [Fact]
    public void WhileTheArenaFighterTakesABlow_TheMotorIsNotDriven()
    {
        // The same key carries the hero more than 2 units in two seconds otherwise, so staying
        // within 0.05 shows that the input is held back.
        Hero.GetComponent<Game.Arena.CombatScript>()!.isBeingHit = true;
        Keys.SetAxis("Vertical", 1f);
        Host.Seconds(1f);
        Assert.InRange(Hero.Transform.Position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void Jumping_CostsStamina()
    {
        Host.Seconds(0.5f);
        Keys.SetButton("Jump", true);
        Host.Seconds(0.1f);
        Keys.SetButton("Jump", false);
        Host.Seconds(0.3f);
        Assert.False(Motor.AnimOnGround);
        // A jump takes 5 of the 100 points, and nothing has grown back in the 0.4 s since the
        // press.
        Assert.Equal(95f, Body.stats.stamina.Current, 2);
    }
}
