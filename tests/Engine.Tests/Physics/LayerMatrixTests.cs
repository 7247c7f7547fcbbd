/*
 * Checks which layers the physics lets meet, both by what triggers report in a stepped scene and
 * by what the ignore table answers. Each test places gravity-free bodies at hand-worked overlaps,
 * hangs trigger boxes on them with Sensor, runs three steps and reads the names each Witness
 * gathered. Names must differ within a scene, because they are the only identity recorded.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class LayerMatrixTests : PhysicsTestBase
{
    /// <summary>Names every collider that stays in its trigger.</summary>
    sealed class Witness : Behaviour, ITriggerStayHandler
    {
        /// <summary>
        /// A set, because a stay can be reported again on later steps and the tests ask only who
        /// was met, not how often.
        /// </summary>
        public readonly HashSet<string> Seen = new();
        public void OnTriggerStay(Collider other) => Seen.Add(other.GameObject.Name);
    }

    static Rigidbody Floating(Rigidbody rb, int layer)
    {
        // Without gravity the bodies hold their places through the steps; one gap in the scenes is
        // only 0.1 wide.
        rb.UseGravity = false;
        rb.GameObject.Layer = layer;
        return rb;
    }

    static Witness Sensor(string name, Transform on, Vector3 local, Vector3 size)
    {
        var go = new GameObject(name) { Layer = Layers.CollisionSensor };
        go.Transform.SetParent(on, false);
        go.Transform.LocalPosition = local;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go.AddComponent<Witness>();
    }

    [Fact]
    public void AStopBox_MeetsOnlySensors_AndSensorsDoNotMeetEachOther()
    {
        var stop = Box("stop", Vector3.Zero, new Vector3(6f, 2f, 1f), Layers.TrafficPseudoObstacles);
        stop.GetComponent<BoxCollider>()!.IsTrigger = true;
        var atStop = stop.AddComponent<Witness>();
        // A car just short of the stop box, its front box reaching over it and over a second car's back.
        var car = Floating(DynamicBox("car", new Vector3(-2f, 0f, -1f), Vector3.One), Layers.BigDynamic);
        // Spans z -1 to 3, so it also overlaps its own car, which ends at z -0.5; the set expected
        // below leaves that car out.
        var front = Sensor("front", car.Transform, new Vector3(0f, 0f, 2f), new Vector3(1f, 1f, 4f));
        // Stands inside the stop box's x and z range, so only the layers can keep it out of
        // atStop.Seen.
        Floating(DynamicSphere("walker", new Vector3(2f, 0f, 0f)), Layers.Character);
        var other = Floating(DynamicBox("other", new Vector3(-2f, 0f, 2.5f), Vector3.One), Layers.BigDynamic);
        // Spans z 0.6 to 1.4: within the front box, yet 0.1 clear of the stop box, which ends at z
        // 0.5.
        var rear = Sensor("rear", other.Transform, new Vector3(0f, 0f, -1.5f), new Vector3(1f, 1f, 0.8f));
        Steps(3);

        Assert.Equal(new HashSet<string> { "front" }, atStop.Seen);
        // The front box sees the stop box and the car ahead's body, never that car's own sensor.
        Assert.Equal(new HashSet<string> { "stop", "other" }, front.Seen);
        Assert.Empty(rear.Seen);
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(Layers.TrafficPseudoObstacles, Layers.BigDynamic));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(Layers.BigDynamic, Layers.CollisionSensor));
    }

    [Theory]
    [InlineData(Layers.BigDynamic, true)]
    [InlineData(Layers.Vehicle, true)]
    [InlineData(Layers.Character, true)]
    [InlineData(Layers.Ragdoll, true)]
    [InlineData(Layers.PlayerRagdoll, true)]
    [InlineData(Layers.TrafficPseudoObstacles, true)]
    [InlineData(Layers.SimpleStaticObject, false)]
    [InlineData(Layers.ComplexStaticObject, false)]
    [InlineData(Layers.SmallDynamic, false)]
    [InlineData(Layers.Terrain, false)]
    [InlineData(Layers.Default, false)]
    [InlineData(Layers.CollisionSensor, false)]
    [InlineData(Layers.TrafficSensor, false)]
    public void ATrafficCarsFrontBox_MeetsWhatStandsInALane_NotTheKerbsPolesAndLamps(int layer, bool meets)
    {
        // A pole at the kerb corner that the box sweeps over in a turn, or whatever stands there on the layer.
        var thing = Floating(DynamicBox("thing", new Vector3(0f, 0f, 2f), Vector3.One), layer);
        var car = Floating(DynamicBox("car", new Vector3(0f, 0f, -1f), Vector3.One), Layers.BigDynamic);
        var front = Sensor("front", car.Transform, new Vector3(0f, 0f, 2f), new Vector3(1f, 1f, 4f));
        front.GameObject.Layer = Layers.TrafficSensor;
        Steps(3);

        Assert.Equal(meets, front.Seen.Contains("thing"));
        // Asked in both argument orders, since the table must give a pair the same answer either
        // way round.
        Assert.Equal(meets, !Engine.Physics.GetIgnoreLayerCollision(layer, Layers.TrafficSensor));
        Assert.Equal(meets, !Engine.Physics.GetIgnoreLayerCollision(Layers.TrafficSensor, layer));
    }
}
