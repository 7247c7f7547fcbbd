/*
 * Builds a street with a hero and a dummy that can be hurt, then brings the hero to it by feeding
 * the input registry rather than moving the hero directly. Build creates the hero, dummy, HUD,
 * camera rig and player manager, and last the HeroDemoScript that works on them. Each frame the
 * script turns the horizontal gap to the dummy into axes and buttons, first to approach and then,
 * for good, to face it and jab. HealthBar3D works apart from this: it polls the dummy's health and
 * resizes its fill.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Hero;
using Game.Scenes.Hud;

namespace Game.Scenes;

/// <summary>
/// The hero on foot in a short street: the real hero under the orbit camera and the HUD's controls, and a training
/// dummy with a health bar at the far end. With "scripted" on, a short run walks, sprints and jumps the hero to the
/// dummy and punches it, holding the keys through the input registry.
/// </summary>
public static class HeroDemoScene
{
    public const string SceneName = "HeroDemo";
    public const int BuildIndex = 17;
    public const float StreetLength = 60f;
    public static readonly Vector3 DummyPosition = new(0f, 0f, 40f);

    public static void Register(Catalogue.Builder catalogue) => catalogue.Scene(SceneName, BuildIndex, Build);

    /// <summary>
    /// The order follows the references: the HUD yields the drag panel for the camera rig, the rig
    /// takes the hero's transform, and the script takes the dummy and the HUD's manager.
    /// </summary>
    static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.Skybox = SkyMaterial.Create(new Color(0.22f, 0.4f, 0.72f), new Color(0.78f, 0.82f, 0.9f), new Color(0.3f, 0.3f, 0.3f));
        DemoContent.Sun(Quaternions.Euler(50f, -30f, 0f));
        Street();

        new GameObject("Factions").AddComponent<FactionsManager>();
        new GameObject("Pool").AddComponent<PoolManager>();
        var hero = HeroTemplate.Spawn(new Vector3(0f, 0f, 0f));
        // The demo's hero lands like a superhero: its high jump never hurts it.
        hero.GetComponent<Character.CharacterController.AnimationController>()!.useSuperheroLandings = true;
        hero.GetComponent<Player>()!.UpdateOnFallImpact();
        var dummy = Dummy(DummyPosition);

        var manager = ControlsHud.Build(out var dragPanel);
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var cam = PlayerCamera.CreateRig(hero.Transform, dragPanel, Layers.Mask(Layers.Default));
        DesktopLook.Apply(cam);
        new GameObject("CameraEffects").AddComponent<EffectManager>();

        var spawn = new GameObject("Spawn0").Transform;
        // Created inactive so that spawnPoints is filled before the manager goes live.
        var players = new GameObject("PlayerManager", active: false).AddComponent<PlayerManager>();
        players.spawnPoints = [spawn];
        players.GameObject.SetActive(true);

        var script = new GameObject("HeroDemo").AddComponent<HeroDemoScript>();
        script.Dummy = dummy;
        script.Keys = new GameObject("ControlsDemo").AddComponent<ControlsDebugKeys>();
        script.Keys.Manager = manager;
    }

    /// <summary>
    /// Road and pavements are centred at z = 20 and 60 long, so they reach from -10 to 50 and hold
    /// both the hero at 0 and the dummy at 40. The road's top lies at y = 0, the pavements' at 0.1.
    /// </summary>
    static void Street()
    {
        var road = DemoContent.Box(new Vector3(0f, -0.5f, StreetLength / 2f - 10f), new Vector3(10f, 1f, StreetLength), new Color(0.25f, 0.25f, 0.28f), 0f);
        road.AddComponent<BoxCollider>();
        road.Layer = Layers.Terrain;
        for (int side = -1; side <= 1; side += 2)
        {
            var walk = DemoContent.Box(new Vector3(side * 7f, -0.4f, StreetLength / 2f - 10f), new Vector3(4f, 1f, StreetLength), new Color(0.55f, 0.55f, 0.52f), 0f);
            walk.AddComponent<BoxCollider>();
            for (int i = 0; i < 6; i++)
            {
                // The remainder gives uneven but repeatable heights: for i = 1 it is 6 + 7 = 13 at
                // side -1, and 6 + (7 + 6) % 13 = 6 at side 1.
                float h = 6f + (i * 7 + (side + 1) * 3) % 13;
                var b = DemoContent.Box(new Vector3(side * 14f, h / 2f, i * 10f - 5f), new Vector3(9f, h, 8f),
                    new Color(0.45f + i * 0.05f, 0.48f, 0.55f - i * 0.03f), 0f);
                b.AddComponent<BoxCollider>();
            }
        }
    }

    static HitEntity Dummy(Vector3 at)
    {
        var body = DemoContent.Box(at + new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 0.6f), new Color(0.85f, 0.7f, 0.2f), 0f);
        body.Name = "Dummy";
        // Kept inactive until the collider, faction and mortality are set, so the entity goes live
        // fully configured.
        body.SetActive(false);
        body.AddComponent<BoxCollider>();
        var entity = body.AddComponent<HitEntity>();
        entity.Faction = Faction.Civilian;
        entity.Immortal = false;
        body.SetActive(true);
        HealthBar3D.Attach(entity, 1.4f);
        return entity;
    }
}

/// <summary>A health bar floating above an entity: a dark back and a red fill that shrinks with the health.</summary>
public sealed class HealthBar3D : Behaviour
{
    public const float Width = 1.2f;
    public HitEntity? Entity;
    public Transform? Fill;

    public static HealthBar3D Attach(HitEntity entity, float height)
    {
        var root = new GameObject("HealthBar");
        root.Transform.SetParent(entity.Transform, false);
        // Local units, which the entity's scale multiplies again: with a Y scale of 1.8 and height
        // 1.4 this is 0.489, or 0.88 world units above the entity's origin.
        root.Transform.LocalPosition = new Vector3(0f, height / entity.Transform.LossyScale.Y * 0.5f + 0.1f, 0f);
        var back = Primitives.Create(PrimitiveType.Cube, "Back", new Material("BarBack") { Color = new Color(0.1f, 0.1f, 0.1f) });
        back.Transform.SetParent(root.Transform, false);
        var fill = Primitives.Create(PrimitiveType.Cube, "Fill", new Material("BarFill") { Color = new Color(0.9f, 0.1f, 0.1f) });
        fill.Transform.SetParent(root.Transform, false);
        var bar = root.AddComponent<HealthBar3D>();
        bar.Entity = entity;
        bar.Fill = fill.Transform;
        bar.Layout(back.Transform, 1f);
        bar.Layout(fill.Transform, 1f, front: true);
        return bar;
    }

    // Sizes are in world units whatever the entity's scale.
    void Layout(Transform part, float fraction, bool front = false)
    {
        // The bar's root keeps a local scale of 1, so dividing by the parent's scale cancels it.
        // The root must already be parented, and no axis of that scale may be zero.
        var s = Transform.Parent!.LossyScale;
        part.LocalScale = new Vector3(Width * fraction / s.X, 0.15f / s.Y, (front ? 0.06f : 0.05f) / s.Z);
        // Moving the part by half the missing width pins its -X end. At fraction 0.25 the width is
        // 0.3 and the offset -0.45, so that end stays at -0.6, as on a full bar. The front part
        // also shifts toward -Z to stand clear of the back.
        part.LocalPosition = new Vector3(-(Width * (1f - fraction)) / 2f / s.X, 0f, front ? -0.03f / s.Z : 0f);
    }

    protected override void LateUpdate()
    {
        if (Entity == null || Fill == null) return;
        // A maximum of zero shows an empty bar instead of dividing by zero.
        float f = Entity.Health.Max > 0f ? Mathf.Clamp01(Entity.Health.Current / Entity.Health.Max) : 0f;
        Layout(Fill, f, front: true);
        // The bar faces the camera around the vertical axis.
        var cam = Camera.Main;
        if (cam == null) return;
        var to = cam.Transform.Position - Transform.Position;
        to.Y = 0f;
        // Forward points away from the camera, which turns the fill's -Z side toward it. With the
        // camera almost straight above or below there is no usable direction, so the last rotation
        // stays.
        if (to.LengthSquared() > 0.0001f) Transform.Rotation = Quaternions.LookRotation(-Vector3.Normalize(to));
    }
}

/// <summary>
/// The scripted run: skips the intro, walks, sprints and jumps toward the dummy steering by the camera's axes, then
/// stops in front of it and punches. Keys are held through the input registry, as the desktop bindings would.
/// </summary>
public sealed class HeroDemoScript : Behaviour
{
    /// <summary>
    /// WalkUntil, SprintFrom and JumpAt count seconds from the end of the intro, PunchFor seconds
    /// from the first punching frame; the distances are horizontal world units.
    /// </summary>
    public const float WalkUntil = 3f, SprintFrom = 3.5f, JumpAt = 4f, StopDistance = 1f, SlowDistance = 6f, WalkDistance = 3f, PunchFor = 4f;

    public HitEntity? Dummy;
    public ControlsDebugKeys? Keys;
    /// <summary>
    /// Negative means not yet: Update idles until started is set, and approaches until punchStart
    /// is.
    /// </summary>
    [NonSerialized] float started = -1f, punchStart = -1f;
    [NonSerialized] bool jumped;

    protected override void Start()
    {
        var players = PlayerManager.Instance;
        if (players == null) return;
        players.CutSceneEnd();
        started = Time.Elapsed;
    }

    protected override void Update()
    {
        var hero = PlayerManager.Instance?.Player;
        if (started < 0f || hero == null || Dummy == null) return;
        float t = Time.Elapsed - started;
        if (t < 0.5f) return;
        var to = Dummy.Transform.Position - hero.Transform.Position;
        to.Y = 0f;
        float d = to.Length();
        // The distance exceeds StopDistance here, so to / d cannot divide by zero.
        if (punchStart < 0f && d > StopDistance)
        {
            Steer(to / d, hero);
            Engine.Input.SetButton("Walk", t < WalkUntil || d < WalkDistance);
            Engine.Input.SetButton("Sprint", t >= SprintFrom && d > SlowDistance);
            // Jump is held for about 0.1 s: pressed from t = 4, still down on the first frame at
            // or past 4.1, and released on the next because jumped is then set.
            bool jump = !jumped && t >= JumpAt;
            Engine.Input.SetButton("Jump", jump);
            if (jump && t >= JumpAt + 0.1f) jumped = true;
            return;
        }
        if (punchStart < 0f)
        {
            // Ends the approach for good, even if the gap grows again. The keys held on the way
            // must be let go here, since the branch that updates them no longer runs.
            punchStart = t;
            Engine.Input.SetAxis("Horizontal", 0f);
            Engine.Input.SetAxis("Vertical", 0f);
            Engine.Input.SetButton("Sprint", false);
            Engine.Input.SetButton("Walk", false);
            Engine.Input.SetButton("Jump", false);
        }
        // A hero that came to rest facing away turns back to the dummy before punching.
        bool facing = Vector3.Dot(hero.Transform.Forward, d > 0.001f ? to / d : hero.Transform.Forward) > 0.8f;
        // Facing means within about 37 degrees, the angle whose cosine is 0.8. The factor 0.3
        // turns the hero with a slight push instead of a full stride.
        if (!facing) Steer(to / System.MathF.Max(d, 0.001f) * 0.3f, hero);
        else
        {
            Engine.Input.SetAxis("Horizontal", 0f);
            Engine.Input.SetAxis("Vertical", 0f);
        }
        Engine.Input.SetButton("Jab", facing && t - punchStart < PunchFor);
    }

    /// <summary>
    /// Splits a world direction into the camera's ground axes and keeps its length. With the camera
    /// looking along +X, right is -Z, so a direction of +Z gives Horizontal -1 and Vertical 0. A
    /// missing or vertical camera falls back to the world's forward.
    /// </summary>
    static void Steer(Vector3 direction, Character.Player hero)
    {
        var cam = PlayerCamera.instance?.Transform;
        var forward = cam?.Forward ?? Vectors.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 0.0001f ? Vector3.Normalize(forward) : Vectors.Forward;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Engine.Input.SetAxis("Horizontal", Vector3.Dot(direction, right));
        Engine.Input.SetAxis("Vertical", Vector3.Dot(direction, forward));
    }
}
