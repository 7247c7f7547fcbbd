using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Weapons;
using Game.Weapons;

namespace Bench;

/// <summary>
/// Firearms in the city: the hero's 8-pellet shotgun shot through the target manager into a crowd of 40 NPCs,
/// with the hit effects, sounds and tracer, after the pools and effects are warm: its time and what it allocates.
/// </summary>
public static class WeaponsSuite
{
    const int Npcs = 40;
    const int Warmup = 100;
    const int Samples = 400;
    const float Step = 0.02f;

    public static void Run(Report report) => ShotgunShot(report);

    static void ShotgunShot(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        host.Runtime.Install(BuiltInScenes.Catalogue);
        host.LoadScene(GameScene.SceneName);
        host.Frames(3, Step);
        PlayerManager.Instance!.CutSceneEnd();
        host.Frames(3, Step);

        var hero = PlayerManager.Instance.Player!;
        var hands = hero.weaponController!;
        var slot = hands.WeaponSet.GetFirstSlotOfType(WeaponSlotTypes.Main)!;
        int index = Array.IndexOf(hands.WeaponSet.Slots, slot);
        slot.WeaponPrefab = Templates.Get("Shotgun").GetComponent<RangedWeapon>();
        hands.UpdateWeaponSlotPlaceholder(index);
        hands.ChooseSlot(index);
        var gun = (RangedWeapon)hands.CurrentWeapon!;
        // A lent gun never runs dry, and a scratch leaves every NPC standing for the next shot.
        gun.IsFiniteAmmo = false;
        gun.Damage = 0.01f;
        host.Frames(2, Step);

        // The crowd in a fan before the hero, all within the scatter's reach of some pellet or other.
        var from = hero.Transform.Position;
        var forward = hero.Transform.Forward;
        var right = hero.Transform.Right;
        var npcs = new HitEntity[Npcs];
        var template = Templates.Get("NpcGang");
        for (int i = 0; i < Npcs; i++)
        {
            var at = from + forward * (6f + (i / 8) * 1.5f) + right * ((i % 8) - 3.5f) * 0.8f;
            npcs[i] = PoolManager.Instance.GetFromPool(template, at, Quaternion.Identity).GetComponent<HitEntity>()!;
        }
        host.Frames(5, Step);

        var owner = (HitEntity)hero;
        var direction = forward;
        void Shot()
        {
            gun.lastAttackTime = float.NegativeInfinity;
            gun.Attack(owner, direction);
        }

        // Between shots the city runs a few frames, so the point sounds of the hits end and go back to their pool.
        void Reset()
        {
            foreach (var npc in npcs) npc.Health.Setup();
            gun.ammoInCartridgeCount = gun.AmmoCartridgeCapacity;
            host.Frames(5, Step);
            // The frame moved the bodies: the first query after it brings physics up to date, whoever asks.
            Physics.Raycast(from, Vectors.Up, 0.1f);
        }

        // A shot that reached nobody would measure nothing.
        int hits = 0;
        Weapon.DamageEvent count = (w, o, v, p, d, r) => hits++;
        var holder = gun.InflictDamageEvent;
        gun.InflictDamageEvent = count + holder;
        Shot();
        gun.InflictDamageEvent = holder;
        if (hits == 0) throw new InvalidOperationException("the shotgun missed the crowd");
        Reset();

        double ns = Measure.MedianNs(Shot, Warmup, Samples, Reset);
        report.Figure("shot_ms", ns / 1e6, "ms");

        long bytes = 0;
        for (int i = 0; i < Samples; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Shot();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Reset();
        }
        report.Figure("shot_alloc_bytes", (double)bytes / Samples, "B");
        report.Figure("shot_pellets_hitting", hits, "");
    }
}
