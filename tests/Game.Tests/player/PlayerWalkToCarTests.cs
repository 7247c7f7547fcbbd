/*
 * Exercises the hero's walk to a car door. StartWalk sets the door point and raises MoveToCar,
 * RunFor steps frames with the car pinned at a chosen speed, and the tests then read how the walk
 * ended: at the door, after a long wait, on move input or through distance. The Interactions
 * double counts get-ins and obstacle removals, and decides whether the vehicle may be used.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class PlayerWalkToCarTests : PlayerFixture
{
    sealed class Interactions : Game.Vehicle.PlayerInteractionsManager
    {
        public bool Allowed = true;
        public int GotIn, ObstaclesRemoved;
        public override bool IsAbleToInteractWithVehicle() => Allowed;
        public override void InteractionWithVehicle() => GotIn++;
        public override void RemoveObstacles() => ObstaclesRemoved++;
    }

    readonly Interactions _manager;
    readonly Game.Vehicle.DrivableVehicle _car;
    readonly Rigidbody _carBody;
    readonly Vector3 _carAt = new(4f, 1f, 0f);

    public PlayerWalkToCarTests()
    {
        _manager = new GameObject("Vehicles").AddComponent<Interactions>();
        // The car stays inactive until its Rigidbody is set up and DrivableVehicle is added, so
        // whatever runs on activation meets a complete car.
        var car = new GameObject("Car", active: false);
        car.Transform.Position = _carAt;
        _carBody = car.AddComponent<Rigidbody>();
        _carBody.UseGravity = false;
        _car = car.AddComponent<Game.Vehicle.DrivableVehicle>();
        car.SetActive(true);
        _manager.LastDrivableVehicle = _car;
    }

    void StartWalk(Vector3 door)
    {
        Body.CarToMove = door;
        Body.MoveToCar = true;
    }

    /// <summary>Runs with the car held in place at a steady speed along its forward.</summary>
    void RunFor(float seconds, float kmh)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            // Position and velocity are rewritten before each frame, or physics would carry the
            // car away and change the distance as well as the speed. Dividing by 3.6 turns km/h
            // into m/s, so 9 becomes 2.5.
            _car.Transform.Position = _carAt;
            _carBody.Velocity = _car.Transform.Forward * (kmh / 3.6f);
            Host.Frame();
        }
    }

    /// <summary>
    /// Forward at 9 km/h keeps the timer near zero, so the hero does not get in. Standing still and
    /// reversing at 20 km/h both let the wait run out.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(0f, true)]
    [InlineData(-20f, true)]
    public void BesideACarThatDoesNotDriveOff_TheHeroGetsInAfterTenSeconds(float kmh, bool getsIn)
    {
        StartWalk(new Vector3(4f, 0f, 3f));
        // The two runs, 9.5 s and then 1 s more, stand on either side of the ten-second mark.
        RunFor(9.5f, kmh);
        Assert.Equal(0, _manager.GotIn);
        Assert.True(Body.MoveToCar);
        RunFor(1f, kmh);
        Assert.Equal(getsIn ? 1 : 0, _manager.GotIn);
        Assert.Equal(!getsIn, Body.MoveToCar);
        if (!getsIn) Assert.True(Body.MoveToCarTimer < 0.1f, $"timer {Body.MoveToCarTimer}");
        // No steering agent: the hero waits where it is.
        Assert.InRange(Hero.Transform.Position.Z, -0.1f, 0.1f);
    }

    [Fact]
    public void AnyMoveInput_CancelsTheWalk_AndClearsItsObstacles()
    {
        StartWalk(new Vector3(4f, 0f, 3f));
        RunFor(0.2f, 0f);
        Keys.SetAxis("Horizontal", -1f);
        RunFor(0.1f, 0f);
        Assert.False(Body.MoveToCar);
        Assert.Equal(1, _manager.ObstaclesRemoved);
        Assert.Equal(0, _manager.GotIn);
        Assert.Equal(0f, Body.MoveToCarTimer);
        Assert.True(Body.move.X < 0f);
    }

    [Fact]
    public void MoreThan15FromTheCar_TheWalkEnds()
    {
        // From x = -12 to the car at x = 4 is 16 m, just over the limit. Unlike a cancel by input,
        // this ending removes no obstacles.
        Hero.Transform.Position = new Vector3(-12f, 0f, 0f);
        StartWalk(new Vector3(4f, 0f, 3f));
        RunFor(0.1f, 0f);
        Assert.False(Body.MoveToCar);
        Assert.Equal(0, _manager.ObstaclesRemoved);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AtTheDoor_TheHeroGetsIn_WhenTheVehicleMayBeUsed(bool allowed, int gotIn)
    {
        _manager.Allowed = allowed;
        StartWalk(new Vector3(0.3f, 0f, 0.3f));
        RunFor(0.1f, 0f);
        Assert.Equal(gotIn, _manager.GotIn);
        Assert.Equal(!allowed, Body.MoveToCar);
    }

    [Fact]
    public void WhileWalkingToACar_NoJumpReachesTheMotor()
    {
        StartWalk(new Vector3(4f, 0f, 3f));
        Keys.SetButton("Jump", true);
        RunFor(0.3f, 0f);
        Assert.True(Motor.AnimOnGround);
        // Stamina is checked beside ground contact, so a jump that was charged for but not
        // performed would fail too.
        Assert.Equal(100f, Body.stats.stamina.Current);
    }
}
