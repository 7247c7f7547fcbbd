/*
 * Checks the damage that vehicles take from collisions, using real physics steps instead of calls
 * to the handlers. Launch gives a driven car a speed once it has settled and attaches an
 * ImpactRecorder, which keeps the signed impact speeds against one layer. The tests then compare
 * the health lost with those recorded speeds. A recorder with entries also proves that contact
 * took place, so a result of no damage means something.
 */
using System.Numerics;
using Engine;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>Records the signed impact speed of each contact its object hears.</summary>
public sealed class ImpactRecorder : Behaviour, ICollisionEnterHandler
{
    /// <summary>
    /// In order of contact, so index 0 is the first blow, before any rebound.
    /// </summary>
    public readonly List<float> Impacts = new();
    /// <summary>Contacts with this layer only (the street under the car is not what a test runs into).</summary>
    public int Layer = -1;

    public void OnCollisionEnter(Collision collision)
    {
        // A collision without contacts has no normal to read. A negative Layer accepts every
        // layer.
        if (collision.ContactCount == 0 || (Layer >= 0 && collision.GameObject.Layer != Layer)) return;
        Impacts.Add(ContactSign.ImpactSpeed(collision.RelativeVelocity, collision.GetContact(0).Normal));
    }
}

/// <summary>What contacts deal: by impact speed, to whom, and read with one sign convention.</summary>
public sealed class VehicleContactTests : VehicleFixture
{
    static GameObject Block(Vector3 at, int layer, Vector3 size)
    {
        // Inactive until placed and sized, so no contact arises at the origin or with a default
        // box.
        var go = new GameObject("Block", active: false) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        go.SetActive(true);
        return go;
    }

    /// <summary>A driven car rolling at the speed, without throttle, toward what stands ahead; its contacts with <paramref name="layer"/> recorded.</summary>
    (DrivableCar Car, ImpactRecorder Recorder) Launch(float speed, int layer, float yaw = 0f)
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f), yaw);
        Drive(car);
        // The car settles first, and the recorder is added only afterwards, so it hears nothing of
        // the settling.
        Host.Frames(5, Time.FixedDeltaTime);
        var recorder = car.GameObject.AddComponent<ImpactRecorder>();
        recorder.Layer = layer;
        // Set last and along the car's own forward axis, so the yaw decides where the car runs.
        car.MainRigidbody!.Velocity = car.Transform.Forward * speed;
        return (car, recorder);
    }

    [Fact]
    public void ACarRunningIntoAWall_ReadsAPositiveImpact_OfItsSpeed()
    {
        Block(new Vector3(0f, 1f, 8f), Layers.SimpleStaticObject, new Vector3(8f, 2f, 1f));
        var (_, recorder) = Launch(10f, Layers.SimpleStaticObject);
        Host.Seconds(1f, Time.FixedDeltaTime);
        Assert.NotEmpty(recorder.Impacts);
        // Launched at 10 m/s, the car may lose a little on the way to the wall. A value near -10
        // would mean that the normal or the relative velocity was read the other way round.
        Assert.InRange(recorder.Impacts[0], 9f, 10.5f);
    }

    /// <summary>
    /// The first three cases are static layers at a speed above seven. The fourth has the right
    /// layer but only 6 m/s, and the last two have the speed but a layer that does no harm.
    /// </summary>
    [Theory]
    [InlineData(Layers.SimpleStaticObject, 10f, true)]
    [InlineData(Layers.ComplexStaticObject, 10f, true)]
    [InlineData(Layers.Terrain, 10f, true)]
    [InlineData(Layers.SimpleStaticObject, 6f, false)]
    [InlineData(Layers.SmallDynamic, 10f, false)]
    [InlineData(Layers.Default, 10f, false)]
    public void AWallTerrainOrStatic_HurtsTheCar_TenPerMetreASecond_FromSeven(int layer, float speed, bool hurts)
    {
        Block(new Vector3(0f, 1f, 8f), layer, new Vector3(8f, 2f, 1f));
        var (car, recorder) = Launch(speed, layer);
        var status = car.GetVehicleStatus()!;
        Host.Seconds(1f, Time.FixedDeltaTime);
        // Needed for the harmless cases: without it, a car that never reached the block would pass
        // too.
        Assert.NotEmpty(recorder.Impacts);
        float lost = status.Health.Max - status.Health.Current;
        // Damage follows the speed measured at contact, not the launch speed: at ten per metre a
        // second, 9.8 m/s costs 98. Only the first impact is counted, so further damage from a
        // rebound would fail the test.
        if (hurts) Assert.Equal(recorder.Impacts[0] * car.DamagePerSpeed, lost, 1);
        else Assert.Equal(0f, lost);
    }

    [Fact]
    public void TwoCars_HurtEachOther_ThroughTheirOwnHandlers()
    {
        var parked = Car(CarModels.Taxi, new Vector3(0f, 0.1f, 9f));
        var (car, recorder) = Launch(12f, Layers.BigDynamic);
        Host.Seconds(1f, Time.FixedDeltaTime);
        Assert.NotEmpty(recorder.Impacts);
        var hit = parked.GetVehicleStatus()!;
        var own = car.GetVehicleStatus()!;
        // A lower bound rather than an exact price, because the parked car can move and so takes
        // up part of the blow.
        Assert.True(hit.Health.Current < hit.Health.Max - 50f, $"the parked car lost {hit.Health.Max - hit.Health.Current}");
        Assert.True(own.Health.Current < own.Health.Max - 50f, $"the moving car lost {own.Health.Max - own.Health.Current}");
        Assert.True(hit.Health.Current >= 0f && own.Health.Current <= own.Health.Max);
    }

    [Fact]
    public void ACharacter_HurtsNoCar()
    {
        var person = Block(new Vector3(0f, 1f, 6f), Layers.Character, new Vector3(0.6f, 1.8f, 0.6f));
        // The rigidbody turns the static block into an 80 kg body that the car can push aside.
        var body = person.AddComponent<Rigidbody>();
        body.Mass = 80f;
        var (car, recorder) = Launch(12f, Layers.Character);
        Host.Seconds(1f, Time.FixedDeltaTime);
        Assert.NotEmpty(recorder.Impacts);
        Assert.Equal(car.GetVehicleStatus()!.Health.Max, car.GetVehicleStatus()!.Health.Current);
    }

    [Fact]
    public void ADrivenCarGrazingAWall_ThrowsAScratch_ThatGoesBackASecondLater()
    {
        // The wall's near face is at x 1.9 and it runs from z -10 to 50. At a yaw of 6 degrees, 12
        // m/s gives about 1.25 m/s toward it, enough to touch while the car keeps sliding.
        Block(new Vector3(2.4f, 1f, 20f), Layers.SimpleStaticObject, new Vector3(1f, 2f, 60f));
        // Heading a few degrees into the wall: the corner meets it and slides along.
        Launch(12f, Layers.SimpleStaticObject, yaw: 6f);
        var scratch = Templates.Get(VehicleEffects.Scratch);
        GameObject? taken = null;
        // Steps one frame at a time and stops at the first scratch, because the effect returns to
        // the pool after about a second. The 150 frames bound the wait if none appears.
        for (int i = 0; i < 150 && taken == null; i++)
        {
            Host.Frame(Time.FixedDeltaTime);
            taken = FindInUse(scratch);
        }
        Assert.NotNull(taken);
        Host.Seconds(1.1f, Time.FixedDeltaTime);
        Assert.False(Pool.IsInUse(taken!));
    }

    /// <summary>
    /// Pooled copies are separate objects, so a copy is recognised by the template it came from.
    /// Looks through no more than the 64 entries of the buffer and returns null when none matches.
    /// </summary>
    GameObject? FindInUse(GameObject template)
    {
        var found = new Transform[64];
        int n = Pool.GetItemInUse(found);
        for (int i = 0; i < n; i++)
            if (Pool.TemplateOf(found[i].GameObject) == template) return found[i].GameObject;
        return null;
    }
}
