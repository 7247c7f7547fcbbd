/*
 * Builds the small world that the player tests run in. The host is a field initializer, so it
 * exists before the constructor body creates the first object; the constructor then adds the
 * services, the ground, the hero and, if asked, the player manager. Tests write to Keys, advance
 * time through Host and read the results from Body, Motor and Manager. xUnit makes a new instance
 * for each test case and disposes it afterwards, so no test inherits another's world.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Cameras;
using Game.Character;
using Game.Character.CharacterController;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

/// <summary>Refreshes the input table once a frame, as the player camera does.</summary>
public sealed class InputPump : Behaviour
{
    protected override void Update() => InputManager.Instance.GameUpdate();
}

/// <summary>A street-sized ground, the whole hero driven by the input table, and the scene's player manager.</summary>
public abstract class PlayerFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected GameObject Hero = null!;
    protected Character.Player Body = null!;
    protected AnimationController Motor = null!;
    protected PlayerManager Manager = null!;

    protected static InputState Keys => Engine.Input.State;

    protected PlayerFixture(Vector3? start = null, bool manager = true)
    {
        new GameObject("Factions").AddComponent<FactionsManager>();
        new GameObject("Pool").AddComponent<PoolManager>();
        new GameObject("Input").AddComponent<InputPump>();
        // Inactive until its collider has its size. The slab is 1 high and centred at -0.5, so its
        // top lies at y = 0, where the hero stands by default.
        var ground = new GameObject("Street", active: false);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 400);
        ground.SetActive(true);

        Hero = HeroTemplate.Spawn(start ?? Vector3.Zero);
        Body = Hero.GetComponent<Character.Player>()!;
        Motor = Hero.GetComponent<AnimationController>()!;
        // Without a manager the Manager field stays null and no frame has run yet.
        if (!manager) return;
        // Must be stored before the manager starts: with 1 it takes the later-start path instead
        // of playing the intro.
        Prefs.SetInt(PlayerManager.CutSceneKey, 1);
        Manager = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        Host.Frame();
    }

    /// <summary>
    /// A civilian target standing with its feet at the given point: the capsule is 1.8 high and
    /// centred 0.9 above it.
    /// </summary>
    protected HitEntity Dummy(Vector3 at)
    {
        var go = new GameObject("Dummy", active: false);
        go.Transform.Position = at;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.35f;
        c.Height = 1.8f;
        c.Center = new Vector3(0, 0.9f, 0);
        var e = go.AddComponent<HitEntity>();
        e.Faction = Faction.Civilian;
        go.SetActive(true);
        return e;
    }

    public void Dispose() => Host.Dispose();
}
