using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;
using Game.Tests.Player;

namespace Game.Tests.Citylife;

/// <summary>Records what the dead leave behind.</summary>
public sealed class DropRecorder : PickUpManager
{
    public readonly List<string> Drops = new();
    public readonly List<Vector3> Points = new();
    public override void GenerateMoneyOnPoint(Vector3 position) => Add("money", position);
    public override void GenerateHealthPackOnPoint(Vector3 position, int type) => Add($"health {type}", position);
    public override void GenerateEnergyOnPoint(Vector3 position) => Add("energy", position);

    void Add(string what, Vector3 at)
    {
        Drops.Add(what);
        Points.Add(at);
    }
}

/// <summary>The hero on a street with the game's NPC templates, its relation tables, the pool and the player manager.</summary>
public abstract class NpcFixture : PlayerFixture
{
    protected readonly FactionsManager Factions;
    protected readonly PoolManager Pool;

    protected NpcFixture()
    {
        Host.WithBuiltInScenes();
        Factions = FactionsManager.Instance;
        Factions.m_RelationManager = RelationTables.Create();
        Pool = PoolManager.Instance;
    }

    protected float Police => Factions.GetPlayerRelationsValue(Faction.Police);

    /// <summary>An NPC of the kind from the pool, facing the hero at the origin.</summary>
    protected HumanoidStatusNPC Spawn(string kind, Vector3 at)
    {
        var look = -at with { Y = 0f };
        var rotation = look.LengthSquared() > 0f ? Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up) : Quaternion.Identity;
        return Pool.GetFromPool(Templates.Get(kind), at, rotation).GetComponent<HumanoidStatusNPC>()!;
    }

    protected static BaseNPC Npc(HitEntity status) => status.GetComponent<BaseNPC>()!;

    /// <summary>A wall of the city's buildings' layer.</summary>
    protected static GameObject Wall(Vector3 center, Vector3 size)
    {
        var wall = new GameObject("Wall", active: false) { Layer = Layers.SimpleStaticObject };
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
        wall.SetActive(true);
        return wall;
    }

    /// <summary>The copies of the kind's body in the street.</summary>
    protected int BodiesInUse(string kind) => Pool.GetConfig(kind + "Ragdoll")?.ItemsInUse ?? 0;
}
