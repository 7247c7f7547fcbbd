using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes.City;
using Game.Scenes.Combos;
using Game.Scenes.Effects;
using Game.Scenes.Hero;
using Game.Scenes.Hud;
using Game.Scenes.Npc;

namespace Game.Scenes;

/// <summary>
/// The "Game" scene: the city built from its plan, the world sectors with the props and respawners stashed by
/// sector, day and night, the pool, the combat effects, the camera rig and the HUD controls, the hero with its manager, spawn points and the first start's intro,
/// and the hero's death and resurrection at the city's hospital, police station and ports.
/// "GameRoofView" and "GameHighView" build the same scene with the camera on a roof or high above (for pictures);
/// "GameRoofJump" starts the hero at a roof's edge above the street, for checking falls; "GameRocket" fires the
/// hero's rocket at a wall with NPCs beside it, for checking blasts; "GameGunfight" a policeman in front of the hero's
/// fists and a pedestrian aside, for checking fighting NPCs; "GameCombo" puts three weakened pedestrians
/// in front of the hero's fists, for checking the combo meter; "GameChase" two stars on a standing hero, for checking
/// a police chase to its end; "GameSnap" stands the hero on a tall roof facing a zip point, for checking the snap move.
/// </summary>
public static class GameScene
{
    public const string SceneName = "Game";
    public const int BuildIndex = 2;
    public const string RoofViewName = "GameRoofView";
    public const string HighViewName = "GameHighView";
    public const string NightViewName = "GameNightView";
    public const string RoofJumpName = "GameRoofJump";
    /// <summary>The roof the jump starts from is at least this high.</summary>
    public const float RoofJumpMinHeight = 12f;
    public const int Seed = 1;
    public const int SectorLineCount = 16;
    public static readonly Vector3 SectorCenter = new(-20f, 0f, 325f);
    public const float SecondsInDay = 600f;
    public const float PropDrawDistance = 250f;
    /// <summary>The gameplay camera's far plane (a hero switch puts it back there) and the fog that hides its edge.</summary>
    public const float FarClip = 1000f, FogStart = 300f, FogEnd = FarClip;
    /// <summary>The picture views look across the whole city.</summary>
    public const float ViewFarClip = 3000f, ViewFogStart = 400f, ViewFogEnd = 2600f;

    static readonly RuntimeLocal<CityWorld?> _current = new(default(CityWorld));
    static readonly RuntimeLocal<CityPlan?> _plan = new(default(CityPlan));

    /// <summary>The last city this runtime built, for the viewpoints and tests.</summary>
    public static CityWorld? Current => _current.Value;

    /// <summary>The city and its picture views; the city needs <see cref="HeroTemplate"/> in the same catalogue.</summary>
    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue
        .Scene(SceneName, BuildIndex, s => Build(s, CityViewpoints.Street, night: false))
        .Scene(RoofViewName, 14, s => Build(s, CityViewpoints.Roof, night: false))
        .Scene(HighViewName, 15, s => Build(s, CityViewpoints.High, night: false))
        .Scene(NightViewName, 16, s => Build(s, CityViewpoints.Roof, night: true))
        .Scene(RoofJumpName, 18, s => Build(s, CityViewpoints.Street, night: false, roofJump: true))
        .Scene(RocketRange.SceneName, RocketRange.BuildIndex, s => Build(s, CityViewpoints.Street, night: false, intro: false, extra: RocketRange.Place))
        .Scene(ComboRange.SceneName, ComboRange.BuildIndex, s => Build(s, CityViewpoints.Street, night: false, intro: false, extra: ComboRange.Place))
        .Scene(Npc.GunfightRange.SceneName, Npc.GunfightRange.BuildIndex, s => Build(s, CityViewpoints.Street, night: false, intro: false, extra: Npc.GunfightRange.Place))
        .Scene(Npc.ChaseRange.SceneName, Npc.ChaseRange.BuildIndex, s => Build(s, CityViewpoints.Street, night: false, intro: false, extra: Npc.ChaseRange.Place));
        Vehicles.RideRange.Register(catalogue, place => s => Build(s, CityViewpoints.Street, night: false, intro: false, extra: place));
        Sound.SoundRange.Register(catalogue, place => s => Build(s, CityViewpoints.Street, night: false, intro: false, extra: place));
        SnapRange.Register(catalogue, place => s => Build(s, CityViewpoints.Street, night: false, intro: false, extra: place));
        HubRange.Register(catalogue, place => s => Build(s, CityViewpoints.Street, night: false, intro: false, extra: place));
    }

    /// <summary>The plan is the same for the same seed: the runtime keeps it across reloads of the scene.</summary>
    public static CityPlan Plan => _plan.Value ??= CityPlan.Generate(Seed);

    /// <summary>Drops the kept plan, so the next load generates it again (build-time measurements).</summary>
    public static void ForgetPlan() => _plan.Value = null;

    static void Build(Scene scene, int viewpoint, bool night, bool roofJump = false, bool intro = true, Action? extra = null)
    {
        var plan = Plan;
        Environment();
        var sun = Sun();
        var world = CityBuilder.Build(plan);
        _current.Value = world;
        NavigationSystem.Of(EngineRuntime.Current!).Mesh = world.NavMesh;

        new GameObject("PoolManager").AddComponent<PoolManager>();
        // The counters and the levels they feed: experience from kills and quest rewards raises the hero's level.
        new GameObject("PlayerInfo").AddComponent<Game.Character.PlayerInfoManager>().GameObject.AddComponent<Game.Character.Stats.LevelManager>();
        _ = SoundManager.instance;
        CombatEffects.Place();
        DayNight(world, sun, night);
        Traffic.CityTrafficLights.Build(plan, world.Root.Transform);

        var heroStart = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        var roofEdge = roofJump ? RoofEdge(plan) : ((Vector3 Position, Vector3 Facing)?)null;
        if (roofEdge != null) heroStart = roofEdge.Value.Position;
        var factions = new GameObject("Factions").AddComponent<FactionsManager>();
        factions.m_RelationManager = RelationTables.Shared;
        factions.m_RelationChangeEvent = RelationTables.RelationChangeEvent;
        StreetNpcs.Place(plan, heroStart, world.Props.Transform);
        var hero = HeroTemplate.Spawn(heroStart);
        // The first start's hero looks down the street, and so does the camera that starts behind it.
        hero.Transform.Rotation = Quaternions.LookRotation(roofEdge?.Facing ?? OpenDirection(plan, heroStart), Vectors.Up);

        var manager = ControlsHud.Build(out var dragPanel);
        var flightHud = FlightHud.Build(manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, manager.GameObject);
        hero.GetComponent<Game.Character.CharacterController.AnimationController>()!.FlyInputs = FlightHud.FlyButtons(manager.GameObject);
        WantedStarsHud.Build(manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, RelationTables.RelationChangeEvent);
        Vehicles.VehiclesInCity.Build(plan, heroStart, world.Props.Transform, hero.Transform, manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        Economy.EconomySetup.Build(plan, manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        VehicleButtonsHud.Build(manager);
        // The powers row belongs to the on-foot controls: it goes away with them in a vehicle.
        PowerButtonsHud.Build(manager.activePanel!.GameObject.GetComponent<RectTransform>()!);
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var cam = PlayerCamera.CreateRig(hero.Transform, dragPanel, Layers.Mask(Layers.Default, Layers.SimpleStaticObject, Layers.Terrain), camera =>
        {
            camera.FarClipPlane = FarClip;
            // Props are small: past a couple of hundred metres they cost draws and show nothing.
            camera.LayerCullDistances[Layers.SmallDynamic] = PropDrawDistance;
        });
        DesktopLook.Apply(cam);
        var cameraTransform = cam.Transform.GetChild(0).GetChild(0);
        KillCombos.Place(manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, cameraTransform);

        // The sectors start around the camera, so the rig stands at the hero before they wake.
        var sectors = new GameObject("SectorManager", active: false);
        sectors.Transform.Position = SectorCenter;
        var sm = sectors.AddComponent<SectorManager>();
        sm.SectorLineCount = SectorLineCount;
        sm.SectorSize = 100f;
        sectors.SetActive(true);

        var stash = new GameObject("StashManager", active: false);
        var sh = stash.AddComponent<StashManager>();
        sh.RootCity = world.Props;
        stash.AddComponent<StashHelper>();
        sh.UpdateObjects();
        stash.SetActive(true);

        var effects = new GameObject("CameraEffects").AddComponent<EffectManager>();
        effects.Create<CameraShakeMild>().Size = 1.5f;
        Players(plan, manager, cam, cameraTransform, intro: intro && viewpoint == CityViewpoints.Street && !roofJump, roofEdge, flightHud);
        Deaths(plan, manager);
        Weapons.WeaponsInCity.Place(cameraTransform.GetComponent<Camera>()!, WeaponsHud.Build(manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!));
        SwingButtonsHud.Build(manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        DialogsHud.Tooltip(manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        HubPanels.Build(manager.GetComponent<Game.UI.MenuPanelManager>()!, DialogsHud.YesNoDialog(manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!));
        var views = new GameObject("CityViewpoints").AddComponent<CityViewpoints>();
        views.Configure(world, cam, cameraTransform, viewpoint);
        MapHud.Build(manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, plan, hero, cameraTransform);
        Traffic.CityTraffic.Place(plan);
        QuestUi.QuestHud.Build(Quests.QuestsInCity.Build(), manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, manager.GetComponent<Game.UI.MenuPanelManager>()!, cameraTransform.GetComponent<Camera>()!);
        new GameObject("FPS").AddComponent<FpsText>();
        new GameObject("ControlsDebugKeys").AddComponent<ControlsDebugKeys>().Manager = manager;
        // Last, so the heavy vehicles' templates take their random streams after everything the city had before.
        Vehicles.HeavyVehiclesInCity.Place(plan, world.Props.Transform);
        Sound.CitySound.Place(plan, manager.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, cameraTransform.GetComponent<Camera>()!);
        extra?.Invoke();
    }

    /// <summary>
    /// Where the hero appears: point 0 on the first start (after the intro), point 1 on an arena day, and from point 2
    /// on one of the city's well-known places, kept clear of buildings by the plan.
    /// </summary>
    public static Vector3[] SpawnPositions(CityPlan plan)
    {
        var start = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        var points = new List<Vector3> { start, start };
        foreach (var kind in SpawnPlaces)
            foreach (var place in plan.PlacesOf(kind))
                points.Add(place.Position);
        return points.ToArray();
    }

    /// <summary>
    /// Half a metre inside the roof edge of the flat roof of 12 m or more nearest the hero's start, on the side
    /// toward the start, and the way out over the street.
    /// </summary>
    public static (Vector3 Position, Vector3 Facing) RoofEdge(CityPlan plan)
    {
        var start = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        Building? roof = null;
        float best = float.MaxValue;
        foreach (var b in plan.Buildings)
        {
            if (!b.FlatRoof || b.Height < RoofJumpMinHeight || b.Footprint.Width < 6f || b.Footprint.Depth < 6f) continue;
            float d = b.Footprint.DistanceTo(start.X, start.Z);
            if (d < best) { best = d; roof = b; }
        }
        if (roof == null) throw new InvalidOperationException($"the city has no flat roof of {RoofJumpMinHeight} m or more");
        var f = roof.Footprint;
        var c = f.Center;
        float dx = start.X - c.X, dz = start.Z - c.Y;
        float top = CityPlan.GroundHeight + roof.Height;
        const float inside = 0.5f;
        if (MathF.Abs(dx) / f.Width >= MathF.Abs(dz) / f.Depth)
        {
            float side = MathF.Sign(dx);
            var at = new Vector3(c.X + side * (f.Width / 2f - inside), top, System.Math.Clamp(start.Z, f.MinZ + 2f, f.MaxZ - 2f));
            return (at, new Vector3(side, 0f, 0f));
        }
        float sideZ = MathF.Sign(dz);
        var atZ = new Vector3(System.Math.Clamp(start.X, f.MinX + 2f, f.MaxX - 2f), top, c.Y + sideZ * (f.Depth / 2f - inside));
        return (atZ, new Vector3(0f, 0f, sideZ));
    }

    // Not the garage: its car is put right there.
    static readonly PlaceKind[] SpawnPlaces = [PlaceKind.Hospital, PlaceKind.Police, PlaceKind.Port, PlaceKind.MetroStation];

    static void Players(CityPlan plan, ControlsPanelManager hud, PlayerCamera cam, Transform cameraTransform, bool intro, (Vector3 Position, Vector3 Facing)? roofEdge = null, FlyingUI? flightHud = null)
    {
        var spawns = new GameObject("SpawnPoints");
        var positions = roofEdge != null ? [roofEdge.Value.Position] : SpawnPositions(plan);
        var points = new Transform[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = new GameObject("Spawn" + i).Transform;
            p.SetParent(spawns.Transform, false);
            p.Position = positions[i];
            p.Rotation = Quaternions.LookRotation(roofEdge?.Facing ?? OpenDirection(plan, positions[i]), Vectors.Up);
            points[i] = p;
        }

        var go = new GameObject("PlayerManager", active: false);
        var players = go.AddComponent<PlayerManager>();
        players.playerProperties = [new PlayerProperties { playerName = HeroTemplate.TemplateName, player = Templates.Get(HeroTemplate.TemplateName) }];
        players.spawnPoints = points;
        players.flyingUI = flightHud;
        players.Water = Current?.Materials.Water;
        var hudRoot = hud.Transform.Parent!.GameObject;
        players.CutSceneNotRequiredItems = [hudRoot];
        if (intro)
        {
            var canvas = hudRoot.GetComponentInParent<Canvas>()!;
            var centre = new Vector3(plan.Bounds.Center.X, CityPlan.GroundHeight, plan.Bounds.Center.Y);
            var introCut = GameIntro.Create(canvas, cameraTransform, cam, positions[0], centre);
            players.CutSceneRequiredItems = [introCut.GameObject];
            var ui = new GameObject("UIGame").AddComponent<Game.UI.UIGame>();
            ui.skipButton = introCut.SkipButton;
            ui.GameplayComtrols = [hud.GameObject];
        }
        go.SetActive(true);
        // The picture views have no intro: they start as a later start would, at the first point.
        if (!intro) go.AddComponent<SkipIntro>();
    }

    /// <summary>
    /// The death screen, the HUD's message log, where a dead hero wakes (the hospital, the police station, the ports)
    /// and the development kill key.
    /// </summary>
    static void Deaths(CityPlan plan, ControlsPanelManager hud)
    {
        var game = hud.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var links = DeathPanel.Build(game, hud.GetComponent<Game.UI.MenuPanelManager>()!);
        QuestUi.MessageLogHud.Build(game);

        var points = new GameObject("ResurrectionPoints");
        Transform Point(Place place)
        {
            var t = new GameObject(place.Name).Transform;
            t.SetParent(points.Transform, false);
            t.Position = place.Position;
            t.Rotation = Quaternions.LookRotation(OpenDirection(plan, place.Position), Vectors.Up);
            return t;
        }

        var go = new GameObject("PlayerDieManager", active: false);
        var deaths = go.AddComponent<PlayerDieManager>();
        // Deaths by explosion and energy leave a charred body.
        Ragdolls.RagdollTemplates.AddDeathRagdolls(deaths);
        deaths.Links = links;
        deaths.DeadMessage = DeathPanel.DeadMessage;
        deaths.HospitalRessurectPoint = Point(plan.PlacesOf(PlaceKind.Hospital).First());
        deaths.PoliceRessurectPoint = Point(plan.PlacesOf(PlaceKind.Police).First());
        deaths.Ports = plan.PlacesOf(PlaceKind.Port).Select(Point).ToArray();
        go.AddComponent<PlayerKiller>();
        go.SetActive(true);
    }

    static readonly Vector3[] AxisDirections = [Vectors.Forward, Vectors.Right, -Vectors.Forward, -Vectors.Right];

    /// <summary>Streets run along the axes: a spawned hero looks along the one with the longest clear view.</summary>
    public static Vector3 OpenDirection(CityPlan plan, Vector3 at)
    {
        var best = AxisDirections[0];
        float bestRun = -1f;
        foreach (var d in AxisDirections)
        {
            float run = 0f;
            while (run < 120f && !InsideBuilding(plan, at + d * (run + 2f))) run += 2f;
            if (run > bestRun) { bestRun = run; best = d; }
        }
        return best;
    }

    static bool InsideBuilding(CityPlan plan, Vector3 p)
    {
        foreach (var b in plan.Buildings)
            if (b.Footprint.Contains(p.X, p.Z)) return true;
        return false;
    }

    static void Environment()
    {
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.Skybox = SkyMaterial.Create(new Color(0.22f, 0.42f, 0.75f), new Color(0.78f, 0.84f, 0.92f), new Color(0.3f, 0.3f, 0.32f));
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.74f, 0.8f, 0.88f);
        RenderSettings.FogStartDistance = FogStart;
        RenderSettings.FogEndDistance = FogEnd;
    }

    static Light Sun()
    {
        var go = new GameObject("Sun");
        // Yaw 0: the sun's angle in the day cycle is its pitch.
        go.Transform.Rotation = Quaternions.Euler(DayNightManager.StartAngle, 0f, 0f);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        RenderSettings.Sun = light;
        return light;
    }

    static void DayNight(CityWorld world, Light sun, bool night)
    {
        var go = new GameObject("DayNight", active: false);
        go.AddComponent<MaterialModifier>().Mats = world.Materials.NightEmission();
        go.AddComponent<LightMapsManager>().Infos =
        [
            new LightMapInfo { Light = [null], Tint = Color.White },
            new LightMapInfo { Light = [null], Tint = new Color(0.32f, 0.35f, 0.5f) },
            new LightMapInfo { Light = [null], Tint = new Color(0.85f, 0.7f, 0.62f) },
        ];
        var dn = go.AddComponent<DayNightManager>();
        dn.DirLight = sun;
        dn.RefPoint = world.Root.Transform;
        dn.secondsInDay = SecondsInDay;
        go.AddComponent<CitySky>();
        if (night) go.AddComponent<NightPreview>();
        go.SetActive(true);
    }
}

/// <summary>The sky and the fog follow the day cycle's phase: a dark sky at night, a warm one at dawn and dusk.</summary>
public sealed class CitySky : Behaviour
{
    public Color DayTint = Color.White;
    public Color DawnDuskTint = new(1f, 0.7f, 0.55f);
    public Color NightTint = new(0.12f, 0.14f, 0.25f);

    [NonSerialized] LightingModes shown = (LightingModes)(-1);
    [NonSerialized] Color dayFog;

    protected override void Start() => dayFog = RenderSettings.FogColor;

    protected override void LateUpdate()
    {
        var dn = DayNightManager.Instance;
        if (dn == null) return;
        var phase = DayNightManager.PhaseAt(dn.SunAngle);
        if (phase == shown) return;
        shown = phase;
        var tint = phase switch { LightingModes.Night => NightTint, LightingModes.DawnDusk => DawnDuskTint, _ => DayTint };
        RenderSettings.Skybox?.SetColor("_Tint", tint);
        RenderSettings.FogColor = new Color(dayFog.R * tint.R, dayFog.G * tint.G, dayFog.B * tint.B, 1f);
    }
}

/// <summary>Jumps the day cycle to the middle of the night once, for the night picture.</summary>
public sealed class NightPreview : Behaviour
{
    protected override void Update()
    {
        var dn = GetComponent<DayNightManager>();
        if (dn != null) dn.Advance(270f - dn.SunAngle);
        Enabled = false;
    }
}
