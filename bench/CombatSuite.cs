using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Effects;

namespace Bench;

/// <summary>
/// One blast of the city's explosion among 20 standing NPCs of three colliders each (a body and two body parts)
/// and 20 loose street props, with the pools, the fireball and the sounds warm: the time of the blast itself and
/// what it allocates.
/// </summary>
public static class CombatSuite
{
    const int Npcs = 20;
    const int Props = 20;
    const int Warmup = 200;
    const int Samples = 1000;
    const float Step = 0.02f;

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        host.Runtime.Install(BuiltInScenes.Catalogue);
        new GameObject("Pool").AddComponent<PoolManager>();
        new GameObject("Factions").AddComponent<FactionsManager>();
        _ = SoundManager.instance;
        CombatEffects.Place();
        var npcs = new HitEntity[Npcs];
        for (int i = 0; i < Npcs; i++) npcs[i] = Npc(Ring(i, Npcs, 6f));
        var props = new (Rigidbody Body, Vector3 At)[Props];
        for (int i = 0; i < Props; i++) props[i] = Prop(Ring(i, Props, 8f) + new Vector3(0f, 0.5f, 0f));
        host.Frame(Step);

        var template = Templates.Get(CombatEffects.ExplosionTemplate);
        var pool = PoolManager.Instance;
        var fireballs = new Transform[64];
        var at = new Vector3(0f, 1f, 0f);

        void Blast() => pool.GetFromPool(template, at, Quaternion.Identity).GetComponent<Explosion>()!.Init(null);

        // Every blast finds the same street: the NPCs healed, the props back, the effects given back to their pools.
        void Reset()
        {
            foreach (var npc in npcs) npc.Health.Setup();
            foreach (var (body, start) in props)
            {
                body.Position = start;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            int n = pool.GetItemInUse(fireballs);
            for (int i = 0; i < n; i++)
                if (fireballs[i].GameObject.GetComponent<Explosion>() == null) pool.ReturnToPool(fireballs[i].GameObject);
            host.Frame(Step);
        }

        // A blast that reached nothing would measure nothing.
        Blast();
        host.Frame(Step);
        foreach (var npc in npcs)
            if (npc.Health.Current >= npc.Health.Max) throw new InvalidOperationException("the blast missed an NPC");
        foreach (var (body, _) in props)
            if (body.Velocity.LengthSquared() < 0.01f) throw new InvalidOperationException("the blast missed a prop");
        Reset();

        double ns = Measure.MedianNs(Blast, Warmup, Samples, Reset);
        report.Figure("blast_ms", ns / 1e6, "ms");

        long bytes = 0;
        for (int i = 0; i < Samples; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Blast();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Reset();
        }
        report.Figure("blast_alloc_bytes", (double)bytes / Samples, "B");
    }

    static Vector3 Ring(int i, int count, float radius)
    {
        float a = i * MathF.Tau / count;
        return new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
    }

    /// <summary>A standing NPC: a capsule body and two body parts (head and chest) that send their hits to it.</summary>
    static HitEntity Npc(Vector3 at)
    {
        var go = new GameObject("Npc", active: false) { Layer = Layers.Character };
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var npc = go.AddComponent<HitEntity>();
        npc.Faction = Faction.Civilian;
        npc.Health.Setup(100000f, 100000f);
        foreach (var (name, y) in new[] { ("Head", 1.65f), ("Chest", 1.25f) })
        {
            var part = new GameObject(name) { Layer = Layers.Character };
            part.Transform.SetParent(go.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.15f;
            part.AddComponent<BodyPartDamageReciever>().RerouteEntity = npc;
        }
        go.SetActive(true);
        return npc;
    }

    /// <summary>A street prop, already knocked loose by an earlier blast, so every blast only pushes it.</summary>
    static (Rigidbody, Vector3) Prop(Vector3 at)
    {
        var go = new GameObject("Prop", active: false) { Layer = Layers.SmallDynamic };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        var pdo = go.AddComponent<PseudoDynamicObject>();
        pdo.BodyMass = 50;
        go.SetActive(true);
        pdo.ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
        pdo.OwnRigidbody!.UseGravity = false;
        return (pdo.OwnRigidbody, at);
    }
}
