/*
 * Tests of small vehicle components, each independent of the others: the swinging door part,
 * PoliceSiren, SimpleWheelController, HideMe and VehicleSelected. Each test builds its own car or
 * bare object, changes the state the component watches, steps the host, and reads the component's
 * fields and the objects it switches. The timed checks pass Time.FixedDeltaTime so that frames can
 * be counted as physics steps. Components that need fields set first are added to an inactive
 * object, which is activated afterwards.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>The siren, the door part's rest pose, the wheel radius, the seated-hero hiding and the selection marker.</summary>
public sealed class SmallVehiclePartsTests : VehicleFixture
{
    [Fact]
    public void AReturnedDoorPart_ComesBackWithItsDoorsShut()
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        car.OpenVehicleDoor(VehicleDoor.LeftDoor, true);
        var part = (CarSpecific)car.vehicleSpecific!;
        // Time for the door to swing; by then the car's simple model is hidden and the door part
        // is shown in its place.
        Host.Seconds(0.7f);
        var door = part.Transform.Find("LeftDoor")!;
        Assert.True(door.LocalEulerAngles.Y > 30f, $"the door swung open ({door.LocalEulerAngles.Y})");
        Assert.False(car.SimpleModel!.ActiveSelf);
        // The part goes back with its door still open, so the return itself has to reset the
        // angle, show the simple model and release the door lock. Otherwise the next car to take
        // the part would get an open door.
        Pool.ReturnToPool(part.GameObject);
        Assert.Equal(0f, door.LocalEulerAngles.Y, 3);
        Assert.True(car.SimpleModel.ActiveSelf);
        Assert.False(car.whileDoorOpenLock);
    }

    [Fact]
    public void ThePoliceSiren_StaysDarkWithoutADriver_AndFlashesLampsAndMarksOnTheirOwnClocks()
    {
        var car = Car(CarModels.PoliceCar, new Vector3(0f, 0.1f, 0f));
        var siren = car.GetComponent<PoliceSiren>()!;
        Host.Seconds(1f);
        Assert.False(siren.working);
        Assert.False(siren.BlueLight!.ActiveSelf || siren.RedLight!.ActiveSelf);

        Pool.ReturnToPool(car.GameObject);
        // A bare template holding only DummyDriver is enough, because the siren looks for that
        // component among the car's children.
        var driverTemplate = new GameObject("SeatedDriver", active: false);
        driverTemplate.AddComponent<DummyDriver>();
        car = Car(CarModels.PoliceCar, new Vector3(0f, 0.1f, 0f));
        var driver = Pool.GetFromPool(driverTemplate).GetComponent<DummyDriver>()!;
        driver.Transform.SetParent(car.Transform, false);
        siren = car.GetComponent<PoliceSiren>()!;
        // The driver is attached after the car is live, so the siren needs some steps to notice
        // it.
        Host.Seconds(0.25f, Time.FixedDeltaTime);
        Assert.True(siren.working);
        Assert.Same(driver, siren.CurrentDummyDriver);
        Assert.NotNull(siren.SirenAudioSource!.Clip);

        var lights = new List<bool>();
        // 100 steps of 0.02 s are 2 s, which holds four flips 25 steps apart.
        for (int i = 0; i < 100; i++)
        {
            Host.Frame(Time.FixedDeltaTime);
            lights.Add(siren.activeRedLight);
        }
        // A flip every 0.5 s of physics steps: 25 steps each way.
        int flips = 0;
        for (int i = 1; i < lights.Count; i++) if (lights[i] != lights[i - 1]) flips++;
        Assert.Equal(4, flips);
        Assert.Equal(siren.activeRedLight, siren.RedLight!.ActiveSelf);
        Assert.Equal(!siren.activeRedLight, siren.BlueLight!.ActiveSelf);

        bool mark = siren.activeRedMark;
        // 15 steps are 0.3 s, less than the 25 steps of a lamp flip, yet the marks must have
        // changed: they run on a shorter clock.
        Host.Frames(15, Time.FixedDeltaTime);
        Assert.NotEqual(mark, siren.activeRedMark);
        Assert.Equal(siren.activeRedMark, siren.RedMark!.ActiveSelf);

        // Raises the driver's exit event by hand; the siren must switch off at once, without a
        // further frame.
        driver.DummyExitEvent!();
        Assert.False(siren.working);
        Assert.False(siren.RedLight.ActiveSelf || siren.BlueLight.ActiveSelf || siren.RedMark.ActiveSelf || siren.BlueMark!.ActiveSelf);
        Assert.Null(siren.SirenAudioSource.Clip);
    }

    [Fact]
    public void AWheelInTheAir_GrowsByTheStepEveryTenthOfASecond_ToHalfAgainItsSize_AndShrinksBackOnTheGround()
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        Drive(car);
        var wheel = car.Wheels!.GetComponentInChildren<SimpleWheelController>()!;
        float start = wheel.startWheelRadius;
        Assert.Equal(CarModels.Sedan.WheelRadius, start);
        // Lifted 30 m with gravity and speed removed, the car hangs still and its wheels touch
        // nothing while the radius grows.
        car.MainRigidbody!.Position += new Vector3(0f, 30f, 0f);
        car.MainRigidbody.UseGravity = false;
        car.MainRigidbody.Velocity = Vector3.Zero;
        Host.Frames(6, Time.FixedDeltaTime);
        float grown = wheel.Wheel!.Radius;
        // Five steps are a tenth of a second, so exactly one growth step of 0.02 falls within
        // them.
        Host.Frames(5, Time.FixedDeltaTime);
        Assert.Equal(grown + 0.02f, wheel.Wheel.Radius, 4);
        Host.Frames(200, Time.FixedDeltaTime);
        // Growth goes in whole steps, so the last one may pass the limit of 1.5 times the start by
        // up to 0.02.
        Assert.InRange(wheel.Wheel.Radius, 1.5f * start, 1.5f * start + 0.02f);

        car.MainRigidbody.UseGravity = true;
        // Six seconds cover both the fall and the shrinking, which must end on the starting
        // radius.
        Host.Seconds(6f, Time.FixedDeltaTime);
        Assert.Equal(start, wheel.Wheel.Radius, 4);
        // The model follows the collider's pose.
        wheel.Wheel.GetWorldPose(out var pose, out _);
        Host.Frame(Time.FixedDeltaTime);
        Assert.True(Vector3.Distance(wheel.WheelModel!.Position, pose) < 0.2f);
    }

    [Fact]
    public void HideMe_HidesItsModelsWhileTheHeroIsSeated()
    {
        var go = new GameObject("Hat", active: false);
        var model = new GameObject("Brim");
        var hide = go.AddComponent<HideMe>();
        // Models is filled before the object is activated, so the component never runs without its
        // list.
        hide.Models = [model];
        go.SetActive(true);
        // The flag is written directly, and the component picks it up on the next frame.
        Interactions.sitInVehicle = true;
        Host.Frame();
        Assert.False(model.ActiveSelf);
        Assert.True(hide.isHiden);
        Interactions.sitInVehicle = false;
        Host.Frame();
        Assert.True(model.ActiveSelf);
    }

    [Fact]
    public void VehicleSelected_WritesItsMarkerOnce_AndAgainWhenDisabled()
    {
        var go = new GameObject("Selected", active: false);
        var marker = go.AddComponent<VehicleSelected>();
        marker.vehicleCategory = "Cars";
        go.SetActive(true);
        Assert.Equal("selected", Prefs.GetString("VehicleSelectedCars"));
        // Overwriting the marker shows that the later "selected" comes from the disabling and is
        // not left over from the enabling.
        Prefs.SetString("VehicleSelectedCars", "other");
        go.SetActive(false);
        Assert.Equal("selected", Prefs.GetString("VehicleSelectedCars"));
    }
}
