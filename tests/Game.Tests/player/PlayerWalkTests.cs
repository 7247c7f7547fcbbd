/*
 * Drives the hero through the fixture's simulated axes and buttons and checks two results: the
 * length of the move vector with the walk key up or held, and the direction of LookVector as the
 * camera turns or is missing.
 */
using Engine;

namespace Game.Tests.Player;

public class PlayerWalkTests : PlayerFixture
{
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(true, false, 0.5f)]
    [InlineData(true, true, 1f)]
    public void TheWalkInput_HalvesTheMove_OrWithWalkByDefaultRestoresIt(bool walkByDefault, bool walkHeld, float length)
    {
        Body.WalkByDefault = walkByDefault;
        Keys.SetAxis("Vertical", 1f);
        Keys.SetAxis("Horizontal", 1f);
        Keys.SetButton("Walk", walkHeld);
        Host.Seconds(0.1f);
        // The diagonal is normalised before the walk halves it.
        Assert.Equal(length, Body.move.Length(), 3);
    }

    [Fact]
    public void TheLookVector_IsTheCameraForward_MirroredToTheFrontWhenItLooksBehind()
    {
        var camera = new GameObject("Cam").Transform;
        Body.cam = camera;
        camera.Rotation = Quaternions.Euler(0, 90, 0);
        Assert.Equal(1f, Body.LookVector.X, 4);
        // A yaw of 135 degrees gives a forward of about (0.707, 0, -0.707). The expected look
        // keeps X and turns Z positive, so just the backward part is mirrored.
        camera.Rotation = Quaternions.Euler(0, 135, 0);
        var look = Body.LookVector;
        Assert.Equal(MathF.Sqrt(0.5f), look.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), look.Z, 4);
        Body.cam = null;
        Assert.Equal(Hero.Transform.Forward, Body.LookVector);
    }
}
