using System.Numerics;
using Engine;
using Game.Combat;

namespace Game.Tests.Citylife;

/// <summary>What the hero sees, with the player manager's own mask, from a street of the city's terrain layer.</summary>
public class PlayerSightLineTests : NpcFixture
{
    public PlayerSightLineTests()
    {
        var street = new GameObject("Terrain", active: false) { Layer = Layers.Terrain };
        street.Transform.Position = new Vector3(0f, -0.25f, 0f);
        street.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.5f, 400f);
        street.SetActive(true);
        Host.Frame();
    }

    [Fact]
    public void TheHeroSeesAnNpcInPlainView_AndNotOneBehindAWall()
    {
        var inView = Spawn("NpcCivilian", new Vector3(0f, 0f, 12f));
        var hidden = Spawn("NpcPolice", new Vector3(8f, 0f, 12f));
        Wall(new Vector3(6f, 2f, 8f), new Vector3(0.3f, 4f, 4f));
        Host.Frame();

        Assert.True(Manager.OnPlayerSignline(inView));
        Assert.False(Manager.OnPlayerSignline(hidden));
        // Beyond the wall's reach the line is cut short, and nothing blocks what is left of it.
        Assert.True(Manager.OnPlayerSignline(hidden, 5f));
    }

    [Fact]
    public void ABodyWithoutAnAimPoint_IsSeenAtEyeHeight_NotAtItsFeetInTheStreet()
    {
        var dummy = Dummy(new Vector3(3f, 0f, 20f));
        Assert.Equal(Vector3.Zero, dummy.NPCShootVectorOffset);
        Assert.True(Manager.OnPlayerSignline(dummy));

        // A kerb-high wall hides nothing at eye height.
        Wall(new Vector3(1.5f, 0.25f, 10f), new Vector3(4f, 0.5f, 0.3f));
        Host.Frame();
        Assert.True(Manager.OnPlayerSignline(dummy));
    }
}
