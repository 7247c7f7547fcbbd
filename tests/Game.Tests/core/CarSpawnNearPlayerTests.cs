/*
 * Checks where CarSpawnNearPlayer puts its anchor: at a random point near the player that is clear
 * of buildings, or at the garage when there is no such point. Anchor builds the player, the garage
 * and the component, and Building adds box obstacles. Buildings are placed before SpawnCar is
 * called, as the search has to find them through physics.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;

namespace Game.Tests.Core;

public class CarSpawnNearPlayerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static GameObject Building(Vector3 centre, Vector3 size)
    {
        // The layer matters: the clearance check below looks only at this one.
        var go = new GameObject("Building") { Layer = Layers.SimpleStaticObject };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    CarSpawnNearPlayer Anchor(Vector3 player, Vector3 garage)
    {
        var p = new GameObject("Player") { Layer = Layers.Character };
        p.Transform.Position = player;
        var g = new GameObject("GarageSensor");
        g.Transform.Position = garage;
        var anchor = new GameObject("Anchor").AddComponent<CarSpawnNearPlayer>();
        anchor.playerPos = p;
        anchor.garageSensor = g.Transform;
        anchor.spawnRadius = 30f;
        anchor.y_Offset = 2.4f;
        // A fixed seed gives the same points on each run.
        anchor.Random = new Random(3);
        _host.Frame();
        return anchor;
    }

    [Fact]
    public void OnOpenGround_TheAnchorLandsNearThePlayer_ClearOfBuildings_AtTheSetHeight()
    {
        // Covers x from 13 to 17 and z from -2 to 2, well inside the 30 unit radius, so a search
        // that ignored buildings could land on it.
        Building(new Vector3(15f, 5f, 0f), new Vector3(4f, 10f, 4f));
        var anchor = Anchor(Vector3.Zero, new Vector3(500f, 0f, 500f));
        for (int i = 0; i < 20; i++)
        {
            anchor.SpawnCar();
            var at = anchor.Transform.Position;
            Assert.Equal(2.4f, at.Y);
            // Measured on the ground plane, as the height is set separately.
            Assert.InRange(new Vector2(at.X, at.Z).Length(), 0f, 30f);
            Assert.False(Physics.CheckSphere(new Vector3(at.X, at.Y, at.Z), 7f, Layers.Mask(Layers.SimpleStaticObject)), $"{at} is by the building");
        }
    }

    [Fact]
    public void WithNoFreePointInReach_TheSearchStops_AndTheAnchorStaysAtTheGarage()
    {
        // Reaches 100 units each way from the player, so it covers the whole search radius.
        Building(Vector3.Zero, new Vector3(200f, 200f, 200f));
        var garage = new Vector3(500f, 0f, 500f);
        var anchor = Anchor(Vector3.Zero, garage);
        anchor.SpawnCar();
        // The anchor object was created without a position, so this shows it was moved to the
        // garage and not just left where it was.
        Assert.Equal(garage, anchor.Transform.Position);
    }
}
